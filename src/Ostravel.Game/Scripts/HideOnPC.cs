using Ostravel.Engine;
using Ostravel.Engine.Platform;

namespace Ostravel.Game.Scripts;

/// <summary>Hidden in the desktop Windows build only; every other platform leaves the object as the scene has it.</summary>
public sealed class HideOnPC : Behaviour
{
    protected override void Create()
    {
        if (World.App.Platform == RuntimePlatform.WindowsPlayer)
            Object.SetActive(false);
    }
}
