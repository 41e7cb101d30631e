using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Keeps its object at the point of an upright box (centre <see cref="area"/>'s position, half sizes
/// <see cref="halfSize"/> across and along) nearest to the player, <see cref="inset"/> metres inside it: a
/// place for a pointer to show the shortest way back into that box.
/// </summary>
public sealed class NearestPointOf : Behaviour
{
    public SceneObject? area;
    public Vector2 halfSize = new(40, 40);
    public float inset = 2f;

    protected override void Update()
    {
        var player = PlayerFinder.Find(World);
        if (player is null || area is null || area.IsDestroyed)
            return;
        var centre = area.Transform.Position;
        var p = player.Transform.Position;
        float hx = MathF.Max(0, halfSize.X - inset), hz = MathF.Max(0, halfSize.Y - inset);
        Transform.Position = new Vector3(Math.Clamp(p.X, centre.X - hx, centre.X + hx), p.Y, Math.Clamp(p.Z, centre.Z - hz, centre.Z + hz));
    }
}
