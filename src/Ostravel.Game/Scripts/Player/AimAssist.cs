using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Firing;

namespace Ostravel.Game.Scripts;

/// <summary>
/// On the player, with the aim assist setting on: while <see cref="gun"/> fires, turns the player gently
/// towards the nearest live sea monster (tag "GameOver") that is within <see cref="reach"/> and no more than
/// <see cref="cone"/> degrees to either side of where the player faces. It never turns faster than
/// <see cref="turnRate"/>, so the player's own turning always wins. On a phone the touch aim help
/// (<see cref="TouchAimHelp"/>) aims instead, so this one stays still there.
/// </summary>
public sealed class AimAssist : Behaviour
{
    public SceneObject? gun;
    public float reach = 40f;

    // degrees to either side of straight ahead
    public float cone = 20f;

    // degrees per second
    public float turnRate = 45f;

    private FiringSystem? _firing;

    protected override void Create() => _firing = gun?.GetBehaviour<FiringSystem>();

    protected override void Update()
    {
        if (!GameSettings.For(World).AimAssist || _firing is not { IsFiring: true } || OnScreenControls.IsPhone(World.App.Platform))
            return;
        var here = Transform.Position;
        var forward = Transform.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z);
        float best = reach * reach;
        float? turn = null;
        var threats = World.Index.WithTag(DangerSignal.DeadlyTag);
        for (int i = 0; i < threats.Count; i++)
        {
            var to = threats[i].Transform.Position - here;
            float d = to.X * to.X + to.Z * to.Z;
            if (d >= best || d < 1e-4f)
                continue;
            float off = Normalize(MathF.Atan2(to.X, to.Z) - heading) * 180f / MathF.PI;
            if (MathF.Abs(off) > cone)
                continue;
            best = d;
            turn = off;
        }
        if (turn is not { } degrees)
            return;
        float step = turnRate * World.Clock.DeltaTime;
        Transform.Rotate(Vector3.UnitY, Math.Clamp(degrees, -step, step));
    }

    private static float Normalize(float radians)
    {
        while (radians > MathF.PI)
            radians -= 2 * MathF.PI;
        while (radians < -MathF.PI)
            radians += 2 * MathF.PI;
        return radians;
    }
}
