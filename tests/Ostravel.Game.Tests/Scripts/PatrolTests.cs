using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Scripts;

public sealed class PatrolTests
{
    private static readonly Vector3[] Square = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10)];

    private static GameHost Route(Vector3 walkerAt, bool loop, params Vector3[] points)
    {
        var host = new GameHost();
        var route = Obj("Route");
        for (int i = 0; i < points.Length; i++)
            route.Child(Obj("Wp" + i, "WalkWp", points[i]));
        host.Start("Scene", route, Obj("Walker", position: walkerAt).With<WalkPatrol>(w => w.isLoop = loop));
        host.Live("Walker").GetBehaviour<WalkPatrol>()!.WayPointsParent = host.Live("Route");
        return host;
    }

    private static WalkPatrol Walker(GameHost host) => host.Live("Walker").GetBehaviour<WalkPatrol>()!;

    private static void Reach(GameHost host, int waypoint)
    {
        var zone = host.Live("Route/Wp" + waypoint);
        Contacts.TriggerEnter(host.Live("Walker"), zone);
        Contacts.TriggerExit(host.Live("Walker"), zone);
    }

    [Fact]
    public void The_walk_starts_after_a_tenth_of_a_second_at_the_nearest_waypoint()
    {
        var host = Route(new Vector3(9, 0, 11), false, Square);
        host.Step();
        Assert.False(Walker(host).Moving);
        host.RunFor(0.12f);
        Assert.True(Walker(host).Moving);
        Assert.Equal(2, Walker(host).NextWaypoint);
        Assert.Contains(host.Log.Lines, l => l.Message == "Closest point is: 2");
        Reach(host, 2);
        Assert.Equal(3, Walker(host).NextWaypoint);
    }

    [Fact]
    public void The_walker_turns_towards_its_waypoint_ignoring_height_and_gets_nearer()
    {
        var host = Route(new Vector3(0, 0, -20), false, new Vector3(20, 50, 0));
        host.RunFor(0.2f);
        var start = Vector2.Distance(new Vector2(0, -20), new Vector2(20, 0));
        host.RunFor(5);
        var at = host.Live("Walker").Transform.Position;
        Assert.Equal(0f, at.Y, 3);
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(20, 0)) < start - 3);
    }

    [Fact]
    public void A_tie_goes_to_the_earlier_waypoint()
    {
        var host = Route(new Vector3(5, 0, 0), false, Square);
        host.RunFor(0.2f);
        Assert.Equal(0, Walker(host).NextWaypoint);
        Assert.Contains(host.Log.Lines, l => l.Message == "Closest point is: 0");
    }

    [Theory]
    [InlineData(false, 3, false)]
    [InlineData(true, 0, true)]
    public void At_the_last_waypoint_the_walk_stops_or_starts_again(bool loop, int next, bool moving)
    {
        var host = Route(new Vector3(0, 0, 9), loop, Square);
        host.RunFor(0.2f);
        Assert.Equal(3, Walker(host).NextWaypoint);
        Reach(host, 3);
        Assert.Equal((next, moving), (Walker(host).NextWaypoint, Walker(host).Moving));
        var at = host.Live("Walker").Transform.Position;
        host.RunFor(0.5f);
        Assert.Equal(!moving, at == host.Live("Walker").Transform.Position);
    }

    [Fact]
    public void Any_waypoint_zone_advances_and_overlapping_zones_count_once()
    {
        var host = Route(new Vector3(0, 0, 0), false, Square);
        host.RunFor(0.2f);
        var walker = host.Live("Walker");
        Reach(host, 3);
        Assert.Equal(1, Walker(host).NextWaypoint);

        Contacts.TriggerEnter(walker, host.Live("Route/Wp1"));
        Contacts.TriggerEnter(walker, host.Live("Route/Wp2"));
        Assert.Equal(2, Walker(host).NextWaypoint);
        Contacts.TriggerExit(walker, host.Live("Route/Wp2"));
        Contacts.TriggerEnter(walker, host.Live("Route/Wp2"));
        Assert.Equal(3, Walker(host).NextWaypoint);
    }

    [Fact]
    public void A_route_without_waypoints_logs_once_and_never_throws()
    {
        var host = Route(Vector3.Zero, false);
        host.RunFor(1);
        Assert.Equal(["WalkPatrol on \"Walker\": setting \"WayPointsParent\" has no waypoint to walk to."], host.Errors);

        var noParent = new GameHost();
        noParent.Start("Scene", Obj("Walker").With<WalkPatrol>());
        noParent.RunFor(1);
        Assert.Equal(["WalkPatrol on \"Walker\": setting \"WayPointsParent\" is empty."], noParent.Errors);
    }
}
