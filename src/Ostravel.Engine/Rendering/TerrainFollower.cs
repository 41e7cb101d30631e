using System.Numerics;

namespace Ostravel.Engine.Rendering;

/// <summary>
/// Keeps its object standing on a drawn terrain: after each frame's movement its height becomes the
/// ground's plus <see cref="heightOffset"/>, and a step onto ground lower than <see cref="lowestGround"/>
/// (into the sea) or off the terrain is taken back. For walkers that no physics body holds up.
/// </summary>
public sealed class TerrainFollower : Behaviour
{
    public TerrainRenderer? terrain;
    public float heightOffset;
    public float lowestGround = float.NegativeInfinity;

    private Vector3? _lastGood;

    protected internal override void AfterUpdate()
    {
        if (terrain is null || terrain.Object.IsDestroyed)
            return;
        var p = Transform.Position;
        var ground = terrain.HeightAt(p.X, p.Z);
        if (ground is null || ground < lowestGround)
        {
            if (_lastGood is { } back)
                Transform.Position = back;
            return;
        }
        Transform.Position = p with { Y = ground.Value + heightOffset };
        _lastGood = Transform.Position;
    }
}
