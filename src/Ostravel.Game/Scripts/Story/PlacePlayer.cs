using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Puts the player at the start point of the story step it belongs to, facing the way the point faces,
/// and brings the camera along at once, so that a resumed game goes on where its checkpoint is.
/// </summary>
public sealed class PlacePlayer : Behaviour
{
    public SceneObject? startPoint;

    protected override void Create()
    {
        if (startPoint is null)
        {
            World.Log.LogError($"PlacePlayer on \"{Object.Path}\": setting \"startPoint\" is empty.");
            return;
        }
        var player = PlayerFinder.Find(World);
        if (player is null)
            return;
        var forward = startPoint.Transform.Forward;
        player.Transform.Position = startPoint.Transform.Position;
        player.Transform.Rotation = Rotations.Euler(0, MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg, 0);
        SnapCamera(World);
    }

    /// <summary>Puts the following camera onto its goal at once, instead of letting it glide across the island.</summary>
    public static void SnapCamera(World world)
    {
        var camera = Engine.Rendering.Camera.FindMain(world);
        var follow = camera?.Object.GetBehaviour<SmoothFollow>();
        if (camera is null || follow?.target is null)
            return;
        camera.Transform.Position = follow.target.Transform.Position + follow.offset;
        if (follow.lookTarget is { IsDestroyed: false } look)
            camera.Transform.LookAt(look.Transform.Position, Vector3.UnitY);
    }
}
