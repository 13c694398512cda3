/*
 * Checks that a route planned over a grid of roads keeps to the lanes, takes in a roadside stop,
 * measures progress along itself and tells when the car has left it. Start gives each test its own
 * graph and guide, with a car position and a goal. Plan comes first, since the points, the lengths
 * and Follow all refer to the way it laid. No host runs here: the tests pass Follow the position,
 * velocity and time step themselves.
 */
using System.Numerics;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Packages.Tests.Roads;

public class RouteGuideTests
{
    /// <summary>A grid of 4 × 3 junctions; the car on the south street heading east, the goal on the north one.</summary>
    private static (RoadGraph Roads, RouteGuide Guide, Vector2 At, RoadPoint Goal) Start()
    {
        var roads = GridRoads.Build(4, 3);
        // The heading goes in with the point so that the snap lands on the eastbound lane of the
        // street; the goal on the north street is found with a westward heading.
        var at = roads.Nearest(new Vector2(30f, 0f), Vector2.UnitX).Position;
        var goal = roads.Nearest(new Vector2(150f, 120f), -Vector2.UnitX);
        return (roads, new RouteGuide(roads), at, goal);
    }

    [Fact]
    public void The_way_runs_on_the_lanes_from_the_car_to_the_goal_and_through_a_stop_off_the_road_when_given()
    {
        var (roads, guide, at, goal) = Start();
        Assert.True(guide.Plan(at, Vector2.UnitX, goal));
        Assert.Equal(at, guide.Points[0]);
        Assert.All(guide.Points, p => Assert.True(GridRoads.DistanceToLanes(roads, p) < 0.05f, $"{p} is off the lanes"));
        Assert.Equal(goal.Position, guide.Points[^1]);
        // The length is compared with one the guide works out separately from the same two lane
        // points, to one decimal place.
        Assert.Equal(guide.DriveLength(roads.Nearest(at, Vector2.UnitX), goal), guide.Length, 1);
        Assert.Equal(-1f, guide.ToStop);

        // A stop 10 m off the south street's eastbound lane, between two points of it.
        var entry = roads.Nearest(new Vector2(80f, 0f), Vector2.UnitX);
        var exit = roads.Nearest(new Vector2(100f, 0f), Vector2.UnitX);
        var side = -10f * Vector2.UnitY;
        var stop = new RoadsideStop(entry, [entry.Position + side, new Vector2(90f, entry.Position.Y) + side, exit.Position + side], exit, new Vector2(90f, entry.Position.Y) + side);
        Assert.True(guide.Plan(at, Vector2.UnitX, goal, stop));
        Assert.Contains(stop.Stop, guide.Points);
        Assert.Equal(goal.Position, guide.Points[^1]);
        // Along the street to the entry, 10 m sideways, then along to beside the stop. If the
        // snaps keep x at 30 and 80, that is 50 + 10 + 10 = 70 m.
        var toStop = Vector2.Distance(at, entry.Position) + 10f + Vector2.Distance(entry.Position, stop.Stop - side);
        Assert.Equal(toStop, guide.StopAt, 1);
        Assert.True(guide.Length > guide.StopAt);

        guide.Follow(guide.PointAt(20f, out _), Vector2.UnitX * 10f, 1f / 60f);
        Assert.Equal(20f, guide.Progress, 1);
        Assert.Equal(guide.StopAt - 20f, guide.ToStop, 1);
    }

    public static TheoryData<float, float, bool> Leaving => new()
    {
        // metres aside of the way, speed along it (negative: against it), whether the car has left it
        { 0f, 12f, false },
        { 5f, 12f, false },
        { 12f, 12f, true },
        { 0f, -10f, true },
        { 0f, -1f, false },
    };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void A_car_has_left_the_way_once_it_is_well_off_it_or_drives_against_it_for_a_moment(float aside, float speed, bool left)
    {
        var (_, guide, at, goal) = Start();
        guide.Plan(at, Vector2.UnitX, goal);
        var point = guide.PointAt(15f, out var direction);
        // The car stays at this one spot while Follow is told a speed, so time is the only thing
        // that changes between calls.
        var car = point + (GroundPlane.RightOf(direction) * aside);

        var seconds = 0f;
        var told = false;
        while (seconds < 0.5f)
        {
            // Any true answer is kept, so a report made in a single frame is not lost. None may
            // come in the first half second; by the end of the full second the answer must match
            // the row.
            told |= guide.Follow(car, direction * speed, 1f / 60f);
            seconds += 1f / 60f;
        }

        Assert.False(told, "told at once: a wide corner or a glance back would re-plan");
        while (seconds < 1f)
        {
            told |= guide.Follow(car, direction * speed, 1f / 60f);
            seconds += 1f / 60f;
        }

        Assert.Equal(left, told);
    }
}
