/*
 * Drives a WalkPatrol walker over a route of trigger zones and watches which waypoint index it
 * heads for. The Route helpers build the scene and hand the live route object to the walker;
 * RunUntilHeading then steps the host until the index changes or the walk stops. The tests cover
 * the choice of the first waypoint, the end of the route with and without looping, zones entered
 * out of turn or overlapping, and missing routes.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using static Ostravel.Game.Tests.Support.Physical;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Scripts;

public sealed class PatrolTests
{
    /// <summary>
    /// A square with sides of 10, indexed 0 to 3 in walking order. A walker at (7, 0, 13) is about
    /// 4.2 from index 2 and 7.6 from index 3, so it should begin at 2.
    /// </summary>
    private static readonly Vector3[] Square = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10)];

    private static GameHost Route(Vector3 walkerAt, bool loop, params Vector3[] points) =>
        Route(walkerAt, loop, points.Select((p, i) => Zone("Wp" + i, "WalkWp", p, size: 1)).ToArray());

    private static GameHost Route(Vector3 walkerAt, bool loop, SceneObject[] waypoints)
    {
        var host = new GameHost();
        var route = Obj("Route");
        foreach (var wp in waypoints)
            route.Child(wp);
        host.Start("Scene", route, Obj("Walker", position: walkerAt).Sphere(0.3f).Moving().With<WalkPatrol>(w => w.isLoop = loop));
        // The setting needs the live route object, which exists only after Start, so it is filled
        // in here, before the caller runs the first frame.
        host.Live("Walker").GetBehaviour<WalkPatrol>()!.WayPointsParent = host.Live("Route");
        return host;
    }

    private static WalkPatrol Walker(GameHost host) => host.Live("Walker").GetBehaviour<WalkPatrol>()!;

    private static Vector3 At(GameHost host) => host.Live("Walker").Transform.Position;

    /// <summary>Steps until the walker heads for <paramref name="waypoint"/> (or stops), and says where it was then.</summary>
    private static Vector3 RunUntilHeading(GameHost host, int waypoint, float limit = 30)
    {
        double end = host.World.Clock.Time + limit;
        // Stopping also ends the loop, so a caller can pass -1, which matches no waypoint, to run
        // until the walk is over. The time limit turns an endless walk into a failed assertion.
        while (Walker(host).NextWaypoint != waypoint && Walker(host).Moving)
        {
            Assert.True(host.World.Clock.Time < end, $"still heading for {Walker(host).NextWaypoint} at {At(host)}");
            host.Step();
        }
        return At(host);
    }

    [Fact]
    public void A_walker_nearest_the_third_waypoint_walks_there_first_then_on_along_the_route()
    {
        var host = Route(new Vector3(7, 0, 13), false, Square);
        host.Step();
        // The walker does not set off in its first frame; it has chosen its waypoint and is moving
        // once a further 0.12 s have passed.
        Assert.False(Walker(host).Moving);
        host.RunFor(0.12f);
        Assert.True(Walker(host).Moving);
        Assert.Equal(2, Walker(host).NextWaypoint);
        Assert.Contains(host.Log.Lines, l => l.Message == "Closest point is: 2");

        var reached = RunUntilHeading(host, 3);
        Assert.True(Vector3.Distance(Square[2], reached) < 1, $"advanced at {reached}");
        Assert.Equal(0f, reached.Y, 3);
    }

    [Fact]
    public void A_tie_goes_to_the_earlier_waypoint()
    {
        // Waypoints 0 and 1 are equally far from (5, 0, -3): both squared distances are 25 + 9 =
        // 34.
        var host = Route(new Vector3(5, 0, -3), false, Square);
        host.RunFor(0.2f);
        Assert.Equal(0, Walker(host).NextWaypoint);
        Assert.Contains(host.Log.Lines, l => l.Message == "Closest point is: 0");
    }

    [Fact]
    public void Without_loop_the_walk_stops_for_good_at_the_last_waypoint()
    {
        var host = Route(new Vector3(7, 0, 13), false, Square);
        host.RunFor(0.2f);
        RunUntilHeading(host, 3);
        RunUntilHeading(host, -1);
        Assert.False(Walker(host).Moving);
        // The index stays on the last waypoint after the stop, so Moving is what tells that the
        // walk has ended.
        Assert.Equal(3, Walker(host).NextWaypoint);
        var stopped = At(host);
        Assert.True(Vector3.Distance(Square[3], stopped) < 1);
        host.RunFor(2);
        // Exact equality is meant: two more seconds must not move the walker at all.
        Assert.Equal(stopped, At(host));
    }

    [Fact]
    public void With_loop_the_last_waypoint_leads_back_to_the_first()
    {
        var host = Route(new Vector3(7, 0, 13), true, Square);
        host.RunFor(0.2f);
        RunUntilHeading(host, 3);
        // The position is taken at the moment the index goes from 3 to 0, which shows that the
        // wrap happens at the last waypoint and not earlier.
        var atLast = RunUntilHeading(host, 0);
        Assert.True(Vector3.Distance(Square[3], atLast) < 1);
        var atFirst = RunUntilHeading(host, 1);
        Assert.True(Vector3.Distance(Square[0], atFirst) < 1);
        Assert.True(Walker(host).Moving);
    }

    [Fact]
    public void A_zone_other_than_the_target_still_advances_the_index()
    {
        // Waypoint 1's zone is a long strip across the way to waypoint 0, though its centre is farther off.
        var strip = Obj("Wp1", "WalkWp", new Vector3(3, 0, -7)).With<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(1, 2, 18); });
        // From the origin the distances are 6 to waypoint 0, about 7.6 to the strip's centre and
        // 20 to waypoint 2, so 0 is the target. The strip spans x 2.5 to 3.5 and z -16 to 2, so
        // the walker meets it first.
        var host = Route(Vector3.Zero, false, [Zone("Wp0", "WalkWp", new Vector3(6, 0, 0), size: 1), strip, Zone("Wp2", "WalkWp", new Vector3(20, 0, 0), size: 1)]);
        host.RunFor(0.2f);
        Assert.Equal(0, Walker(host).NextWaypoint);
        var advanced = RunUntilHeading(host, 1);
        Assert.InRange(advanced.X, 2, 3);
    }

    [Fact]
    public void Overlapping_zones_entered_one_after_the_other_advance_the_index_once()
    {
        // The first two centres are 0.6 apart, so the walker enters the second zone before it has
        // left the first. Counting both entries would put the index at 2.
        var host = Route(new Vector3(0, 0, -6), false, new Vector3(0, 0, 0), new Vector3(0, 0, 0.6f), new Vector3(0, 0, 30));
        host.RunFor(0.2f);
        Assert.Equal(0, Walker(host).NextWaypoint);
        RunUntilHeading(host, 1);
        // Well inside both zones now, with no exit in between.
        while (At(host).Z < 0.5f)
            host.Step();
        Assert.Equal(1, Walker(host).NextWaypoint);
    }

    [Fact]
    public void A_route_without_waypoints_logs_once_and_never_throws()
    {
        // The empty Vector3 array gives a route object with no children, which is a different
        // error from having no route object. A second of frames must still produce a single log
        // line.
        var host = Route(Vector3.Zero, false, Array.Empty<Vector3>());
        host.RunFor(1);
        Assert.Equal(["WalkPatrol on \"Walker\": setting \"WayPointsParent\" has no waypoint to walk to."], host.Errors);

        var noParent = new GameHost();
        noParent.Start("Scene", Obj("Walker").With<WalkPatrol>());
        noParent.RunFor(1);
        Assert.Equal(["WalkPatrol on \"Walker\": setting \"WayPointsParent\" is empty."], noParent.Errors);
    }
}
