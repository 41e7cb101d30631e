/*
 * Moves its object along the child objects of a parent, in child order. Create fills the list and
 * starts a short routine that picks the nearest waypoint and then switches movement on. From then
 * on PhysicsStep steers towards the current index, while the trigger callbacks alone advance it,
 * so waypoints need trigger contact and the right tag.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>Walks the route of waypoints under <see cref="WayPointsParent"/>, starting at the nearest one.</summary>
public sealed class WalkPatrol : Behaviour
{
    public float MovementSpeed = 1;
    public float TurningSpeed = 3;
    public SceneObject? WayPointsParent;
    public string WpTag = "WalkWp";
    public bool isLoop;

#pragma warning disable IDE1006 // state named as the game's design names it
    private bool IsMoving;
    private readonly List<SceneObject> Wps = [];
    private int nextWp;
    /// <summary>
    /// Latch for one waypoint contact: set on entering, cleared on leaving, so the index moves once
    /// per visit.
    /// </summary>
    private bool WpReached;
#pragma warning restore IDE1006

    private readonly MissingSettings _missing = new();

    public bool Moving => IsMoving;
    public int NextWaypoint => nextWp;

    protected override void Create()
    {
        // Begun before the list is filled; its first wait comes before it reads the list.
        StartRoutine(Patrol());
        IsMoving = false;
        WpReached = false;
        if (WayPointsParent is null)
        {
            _missing.Report(this, "WayPointsParent");
            return;
        }
        foreach (var child in WayPointsParent.Transform.Children)
            Wps.Add(child.Object);
    }

    private IEnumerator Patrol()
    {
        yield return Wait.Seconds(0.1f);
        // The index is chosen before IsMoving is set, because PhysicsStep uses it as soon as that
        // flag is true.
        nextWp = FindClosestPoint();
        IsMoving = true;
    }

    /// <summary>
    /// Returns a child index, which fits Wps only while both keep the same order. On a tie the
    /// earlier child wins; without a parent or children the result is 0, so PhysicsStep checks the
    /// range.
    /// </summary>
    public int FindClosestPoint()
    {
        var p = Transform.Position;
        float best = float.PositiveInfinity;
        int result = 0;
        int i = 0;
        if (WayPointsParent is not null)
        {
            foreach (var child in WayPointsParent.Transform.Children)
            {
                float d = Vector3.DistanceSquared(p, child.Position);
                if (d < best)
                {
                    best = d;
                    result = i;
                }
                i++;
            }
        }
        World.Log.Log("Closest point is: " + result.ToString(CultureInfo.InvariantCulture));
        return result;
    }

    protected override void PhysicsStep()
    {
        if (!IsMoving)
            return;
        if (nextWp < 0 || nextWp >= Wps.Count)
        {
            _missing.Report(this, "WayPointsParent", "has no waypoint to walk to");
            return;
        }
        float dt = World.Clock.FixedDeltaTime;
        var w = Wps[nextWp].Transform.Position;
        var here = Transform.Position;
        // Height is left out, so the object turns level towards a waypoint above or below it.
        var dir = new Vector3(w.X - here.X, 0, w.Z - here.Z);
        var look = Rotations.LookRotation(dir, Vector3.UnitY);
        // Turns by a share of the remaining angle: a 0.02 s step at speed 3 gives 0.06. The cap at
        // 1 prevents overshoot.
        var turned = Quaternion.Slerp(Transform.Rotation, look, MathF.Min(dt * TurningSpeed, 1f));
        Transform.Rotation = turned;
        Transform.Position = here + Rotations.Forward(Transform.Rotation) * (dt * MovementSpeed);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(WpTag) || WpReached)
            return;
        WpReached = true;
        // With three waypoints, reaching index 1 leads to 2; reaching 2 leads back to 0 when
        // looping, otherwise walking ends.
        if (nextWp == Wps.Count - 1)
        {
            if (isLoop)
                nextWp = 0;
            else
                IsMoving = false;
        }
        else
        {
            nextWp++;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.CompareTag(WpTag) && WpReached)
            WpReached = false;
    }
}
