/*
 * Turns its object toward the target anew in each Update, with world Y as up; while the target is
 * empty or destroyed, it reports the setting and leaves the rotation as it is.
 */
using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.MoreScripts;

/// <summary>Keeps its object facing <see cref="looktarget"/>.</summary>
public sealed class CamLookAt : Behaviour
{
    public SceneObject? looktarget;

    private readonly MissingSettings _missing = new();

    protected override void Update()
    {
        if (looktarget is null || looktarget.IsDestroyed)
            _missing.Report(this, "looktarget");
        else
            Transform.LookAt(looktarget.Transform.Position, Vector3.UnitY);
    }
}
