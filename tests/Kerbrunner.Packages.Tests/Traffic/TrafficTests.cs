/*
 * Drives cars on grid roads through TrafficFixture and checks how they keep to lanes, follow,
 * stop, yield control and get recycled. Most tests put cars at a known point with PlaceCar, run
 * the host for some seconds and read the car's state. A car's place is its Piece, a lane or a
 * turn, together with S, the distance along it, so S values are comparable only on the same piece.
 * The longer runs assert on every frame, because a brief overlap or a lost car would not show at
 * the end.
 */
using System.Numerics;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Packages.Pedestrians;
using Kerbrunner.Packages.Roads;
using Kerbrunner.Packages.Tests.Roads;
using Kerbrunner.Packages.Traffic;

namespace Kerbrunner.Packages.Tests.Traffic;

public class TrafficTests
{
    [Fact]
    public void Cars_drive_along_the_lanes_through_junctions_without_closing_up()
    {
        using var f = new TrafficFixture(GridRoads.Build(4, 4), cars: 16);
        var start = f.Traffic.Cars.Select(TrafficFixture.At).ToArray();
        var turns = 0;
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            f.Host.RunFrame();
            foreach (var car in f.Traffic.Cars)
            {
                var p = TrafficFixture.At(car);
                Assert.True(GridRoads.DistanceToLanes(f.Graph, p) < 0.8f, $"{car.SceneObject.Name} off its lane at {p}");
                turns += f.Graph.IsTurnPiece(car.Piece) ? 1 : 0;
            }

            // The shapes are taken afresh each frame after the cars have moved. Starting k at i +
            // 1 tests each pair once, which is 120 pairs for 16 cars.
            var bodies = f.Traffic.Cars.Select(c => c.GetComponent<BoxCollider>()!.WorldShape()).ToArray();
            for (var i = 0; i < bodies.Length; i++)
            {
                for (var k = i + 1; k < bodies.Length; k++)
                {
                    Assert.False(bodies[i].Overlaps(bodies[k]), $"cars {i} and {k} ran into each other at frame {frame}");
                }
            }
        }

        Assert.True(turns > 0, "cars crossed junctions");
        var moved = f.Traffic.Cars.Select((c, i) => Vector2.Distance(TrafficFixture.At(c), start[i])).ToArray();
        // Distance is measured straight from the start, so a car waiting at a junction or circling
        // back may fall short; four of the 16 are allowed to.
        Assert.True(moved.Count(d => d > 30f) >= 12, "most cars got somewhere: " + string.Join(", ", moved.Select(d => d.ToString("0"))));
    }

    [Fact]
    public void A_car_follows_the_car_ahead_at_a_distance()
    {
        using var f = new TrafficFixture(GridRoads.Build(6, 1), cars: 2);
        var lane = f.Lane(0, 1);
        var leader = f.Traffic.Cars[0];
        var follower = f.Traffic.Cars[1];
        f.Traffic.PlaceCar(leader, f.Graph.PointOnLane(lane, 20f));
        f.Traffic.PlaceCar(follower, f.Graph.PointOnLane(lane, 5f));
        // The follower wants to go 7 m/s faster than the leader and starts 15 m behind, so it must
        // slow down to keep its gap.
        leader.Cruise = 5f;
        follower.Cruise = 12f;
        var gaps = new List<float>();
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            f.Host.RunFrame();
            // Frames in which either car has left the lane are skipped, as S would then be
            // measured along different pieces.
            if (leader.Piece == lane && follower.Piece == lane)
            {
                // S refers to the middle of a car, so half a length comes off for each of the two
                // to give the gap between bumpers.
                gaps.Add(leader.S - follower.S - (2f * TrafficCar.HalfLength));
            }
        }

        // More than a second of samples is required, so the minimum below is taken over a real
        // stretch of following and never over an empty list.
        Assert.True(gaps.Count > 60);
        Assert.True(gaps.Min() > 1.5f, $"bumpers within {gaps.Min()} m");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_stops_for_the_player_or_a_person_ahead_and_goes_on_when_the_way_clears(bool person)
    {
        var graph = GridRoads.Build(3, 1);
        // The lane is searched for here because the blocker's position must be known before the
        // fixture, with its Lane method, exists.
        var lane = Enumerable.Range(0, graph.LaneCount).Single(l => graph.LaneFrom(l) == 0 && graph.LaneTo(l) == 1);
        var ahead = GroundPlane.ToWorld(graph.PointOnLane(lane, 30f).Position);
        // With a person as blocker the target is put about 700 m away, so it cannot be what stops
        // the car. The large despawn distance keeps the car from being recycled for being that far
        // from the target.
        using var f = new TrafficFixture(graph, cars: 1, target: person ? new Vector3(500f, 0f, 500f) : ahead, extra: b =>
        {
            if (person)
            {
                var walker = b.Object("Walker");
                walker.Transform.LocalPosition = ahead;
                b.Add<Pedestrian>(walker);
            }
        }, configure: t => t.DespawnDistance = 10000f);
        var car = f.Traffic.Cars[0];
        f.Traffic.PlaceCar(car, f.Graph.PointOnLane(lane, 2f));
        f.Host.RunSeconds(8);

        Assert.True(car.Speed < 0.05f, $"still doing {car.Speed} m/s");
        // A standing player is given a few metres more, room for a car to pull out round it.
        var bumperGap = 28f - car.S - TrafficCar.HalfLength;
        // The lower bound rules out touching the blocker, the upper one stopping needlessly far
        // short of it.
        Assert.InRange(bumperGap, 0.5f, person ? 5f : 10f);

        var blocker = person ? f.Host.World.FindPath("Walker")! : f.Player!;
        blocker.Transform.Position = new Vector3(-300f, 0f, -300f);
        var stoppedAt = car.S;
        f.Host.RunSeconds(2);
        Assert.True(car.S > stoppedAt + 3f, "set off again");
    }

    [Fact]
    public void A_car_made_kinematic_by_someone_else_holds_still_until_released()
    {
        using var f = new TrafficFixture(GridRoads.Build(3, 1), cars: 1);
        var car = f.Traffic.Cars[0];
        f.Traffic.PlaceCar(car, f.Graph.PointOnLane(f.Lane(0, 1), 2f));
        f.Host.RunSeconds(2);
        // Makes sure the car was really driving; otherwise standing still while held would prove
        // nothing.
        Assert.True(car.Speed > 3f);

        car.Body.IsKinematic = true;
        var held = car.Transform.Position;
        var heading = car.Transform.Rotation;
        f.Host.RunSeconds(3);
        // Position and rotation are compared exactly, so even a slight drift over the three
        // seconds fails.
        Assert.Equal(held, car.Transform.Position);
        Assert.Equal(heading, car.Transform.Rotation);
        Assert.True(car.Held);

        car.Body.IsKinematic = false;
        f.Host.RunSeconds(2);
        Assert.False(car.Held);
        Assert.True(Vector3.Distance(held, car.Transform.Position) > 4f, "drove on once released");
    }

    [Fact]
    public void Cars_are_kept_round_a_moving_player_and_their_number_never_drops()
    {
        using var f = new TrafficFixture(GridRoads.Build(10, 10), cars: 30, target: new Vector3(30f, 0f, 2f));
        var player = f.Player!;
        // A quarter turn about the vertical axis takes +z to +x, so the player faces the way it
        // travels.
        player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            // Eastward along the southern road at 12 m/s, then back up the next one.
            var x = 30f + ((frame / 60f) * 12f);
            // X grows by 0.2 m a frame and ends near 510, while z stays at 2.
            player.Transform.Position = new Vector3(x, 0f, 2f);
            f.Host.RunFrame();
            // Checked on every frame, so a recycled car must be back on a piece and active by the
            // end of the frame in which it was taken away.
            Assert.All(f.Traffic.Cars, c => Assert.True(c.Piece >= 0 && c.SceneObject.ActiveInHierarchy));
        }

        var at = GroundPlane.ToPlane(player.Transform.Position);
        Assert.True(f.Traffic.Cars.Sum(c => c.Respawns) > 10, "cars were recycled");
        Assert.All(f.Traffic.Cars, c => Assert.True(Vector2.Distance(TrafficFixture.At(c), at) < f.Traffic.DespawnDistance + 20f));
    }
}
