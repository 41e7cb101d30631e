using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// On the following camera, after its follow and before its clearance: swings the camera round
/// <see cref="player"/> so that it never trails the player's heading by more than <see cref="maxLag"/>
/// degrees. The follow's glide still smooths the camera's distance and height; only its turn is kept with
/// the player, so the view, the pointer and the danger marker (all read from the player's heading) agree
/// while the player turns.
/// </summary>
public sealed class TurnWithPlayer : Behaviour
{
    public SceneObject? player;
    public SceneObject? lookTarget;

    // degrees the camera's bearing from the player may trail the player's own
    public float maxLag = 2f;

    /// <summary>Degrees between the camera's bearing from the player and the player's back, before this frame's swing.</summary>
    public float Lag { get; private set; }

    protected override void AfterUpdate()
    {
        Lag = 0;
        if (player is null || player.IsDestroyed || !player.ActiveInHierarchy)
            return;
        var centre = player.Transform.Position;
        var camera = Transform.Position;
        var away = new Vector2(camera.X - centre.X, camera.Z - centre.Z);
        var forward = player.Transform.Forward;
        var back = new Vector2(-forward.X, -forward.Z);
        if (away.LengthSquared() < 1e-4f || back.LengthSquared() < 1e-6f)
            return;
        float have = MathF.Atan2(away.X, away.Y);
        float want = MathF.Atan2(back.X, back.Y);
        float lag = Wrap(have - want);
        Lag = lag * Rotations.Rad2Deg;
        float allowed = MathF.Max(0, maxLag) * Rotations.Deg2Rad;
        if (MathF.Abs(lag) <= allowed)
            return;
        float swing = -(lag - MathF.CopySign(allowed, lag));
        float c = MathF.Cos(swing), s = MathF.Sin(swing);
        // a turn about the up axis by swing (clockwise seen from above for a positive angle)
        var turned = new Vector2(away.X * c + away.Y * s, -away.X * s + away.Y * c);
        Transform.Position = new Vector3(centre.X + turned.X, camera.Y, centre.Z + turned.Y);
        if (lookTarget is { IsDestroyed: false } look)
            Transform.LookAt(look.Transform.Position, Vector3.UnitY);
    }

    private static float Wrap(float radians)
    {
        while (radians > MathF.PI)
            radians -= 2 * MathF.PI;
        while (radians < -MathF.PI)
            radians += 2 * MathF.PI;
        return radians;
    }
}
