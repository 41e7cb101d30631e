using Ostravel.Engine;
using Ostravel.Game.Toolkit.Ads;

namespace Ostravel.Game.Scripts;

/// <summary>Marks the story step it sits in as one where the player has to act at once: no full-screen ad opens just after it began.</summary>
public sealed class HandsOnStep : Behaviour
{
    protected override void Create() => AdPacing.HandsOnStepBegan();
}
