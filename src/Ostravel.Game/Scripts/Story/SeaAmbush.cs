using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// On a story step that brings sea monsters: when the step begins, its monsters are put out at sea in
/// front of the player, <see cref="distance"/> metres away on the line from the island's middle through the
/// player and <see cref="spread"/> degrees apart, facing the player. So they come from where the player
/// looks, near enough to chase at once and far enough to run from. Runs before the monsters' own
/// creation, so they keep these places as their starts. With <see cref="delay"/> the monsters stay out of
/// the world until then (the step's first moment belongs to something else) and surface in front of
/// wherever the player is by that time.
/// </summary>
public sealed class SeaAmbush : Behaviour
{
    public List<SceneObject> monsters = [];
    public Vector3 islandMiddle = Vector3.Zero;
    public float distance = 24f;
    public float spread = 28f;

    // world height of the monsters' middle on the water
    public float swimHeight = -0.6f;

    // seconds from the step's start before the monsters surface
    public float delay;

    protected override void Create()
    {
        if (delay <= 0)
        {
            PutOut();
            return;
        }
        foreach (var monster in monsters)
            monster?.SetActive(false);
        StartRoutine(Surface());
    }

    private System.Collections.IEnumerator Surface()
    {
        yield return Wait.Seconds(delay);
        PutOut();
        foreach (var monster in monsters)
        {
            if (monster is { IsDestroyed: false })
                monster.SetActive(true);
        }
    }

    private void PutOut()
    {
        var player = PlayerFinder.Find(World);
        if (player is null || monsters.Count == 0)
            return;
        var here = player.Transform.Position;
        var outward = new Vector3(here.X - islandMiddle.X, 0, here.Z - islandMiddle.Z);
        outward = outward.LengthSquared() < 1e-4f ? player.Transform.Forward with { Y = 0 } : outward;
        outward = Vector3.Normalize(outward);
        for (int i = 0; i < monsters.Count; i++)
        {
            var monster = monsters[i];
            if (monster is null || monster.IsDestroyed)
                continue;
            // 0, +1, -1, +2, -2 ... steps of spread either side of straight out
            int side = (i + 1) / 2 * (i % 2 == 1 ? 1 : -1);
            var way = Vector3.Transform(outward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * spread * Rotations.Deg2Rad));
            var at = new Vector3(here.X, swimHeight, here.Z) + way * distance;
            monster.Transform.Position = at;
            var back = here - at;
            monster.Transform.Rotation = Rotations.Euler(0, MathF.Atan2(back.X, back.Z) * Rotations.Rad2Deg, 0);
        }
    }
}
