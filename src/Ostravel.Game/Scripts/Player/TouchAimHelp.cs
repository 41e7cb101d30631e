using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Firing;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Aim help for a touch player, who has no mouse to aim with: while the gun fires on a phone, the player
/// turns toward the nearest monster within <see cref="range"/> metres and <see cref="cone"/> degrees either
/// side of straight ahead, at most <see cref="turnSpeed"/> degrees a second, so that firing at a monster
/// roughly in view hits it. Nothing changes on the desktop.
/// </summary>
public sealed class TouchAimHelp : Behaviour
{
    public FiringSystem? gun;
    public string targetTag = "GameOver";
    public float range = 45;
    public float cone = 80;
    public float turnSpeed = 140;

    /// <summary>The monster aimed at in the last frame, or null.</summary>
    public SceneObject? Target { get; private set; }

    protected override void Update()
    {
        Target = null;
        if (gun is not { IsFiring: true } || !OnScreenControls.IsPhone(World.App.Platform) || World.Clock.Paused)
            return;
        var position = Transform.Position;
        var inverse = Quaternion.Inverse(Transform.Rotation);
        float best = float.MaxValue, bearing = 0;
        foreach (var monster in World.Index.WithTag(targetTag))
        {
            var offset = monster.Transform.Position - position;
            offset.Y = 0;
            float distance = offset.Length();
            if (distance < 0.01f || distance > range)
                continue;
            var local = Vector3.Transform(offset, inverse);
            float angle = MathF.Atan2(local.X, local.Z) * 180 / MathF.PI;
            if (MathF.Abs(angle) > cone)
                continue;
            // The nearest counts most; one far off to the side counts as further away.
            float score = distance * (1 + MathF.Abs(angle) / 90);
            if (score < best)
            {
                best = score;
                bearing = angle;
                Target = monster;
            }
        }
        if (Target is null)
            return;
        float step = turnSpeed * World.Clock.DeltaTime;
        Transform.Rotate(Vector3.UnitY, Math.Clamp(bearing, -step, step));
    }
}
