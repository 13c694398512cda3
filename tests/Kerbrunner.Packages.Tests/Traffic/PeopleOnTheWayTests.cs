using System.Numerics;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Packages.Pedestrians;
using Kerbrunner.Packages.Roads;
using Kerbrunner.Packages.Tests.Roads;
using Kerbrunner.Packages.Traffic;

namespace Kerbrunner.Packages.Tests.Traffic;

/// <summary>Cars and people sharing the road at a junction of a three-junction street: nobody is driven into, and neither holds the other up for good.</summary>
public class PeopleOnTheWayTests
{
    /// <summary>The middle junction, which the street's east-bound lane runs into.</summary>
    private const int Junction = 1;

    [Fact]
    public void A_car_stops_for_somebody_walking_onto_its_path_before_they_step_onto_it()
    {
        var graph = GridRoads.Build(3, 1);
        using var f = new TrafficFixture(graph, cars: 1, extra: b => b.Add<Pedestrian>(b.Object("Walker")), configure: t => t.DespawnDistance = 10000f);
        var car = f.Traffic.Cars[0];
        var lane = f.Lane(0, Junction);
        f.Traffic.PlaceCar(car, graph.PointOnLane(lane, 2f));
        f.Host.RunSeconds(2);

        // Somebody on the kerb walks across, timed to come within a car's width of its path when
        // its bumper is 4 m from them: too late to stop for them once they are on it.
        var meet = graph.PointOnLane(lane, car.S + 18f);
        var across = GroundPlane.RightOf(graph.LaneDirection(lane));
        var walker = f.Host.World.FindPath("Walker")!;
        var person = walker.GetComponent<Pedestrian>()!;
        var untilBeside = (18f - TrafficCar.HalfLength - 4f) / car.Speed;
        var start = meet.Position + (across * (1.6f + (person.WalkSpeed * untilBeside)));
        walker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-across.X, -across.Y));
        var body = car.GetComponent<BoxCollider>()!;
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            var at = start - (across * MathF.Min(person.WalkSpeed * frame / 60f, 12f));
            walker.Transform.Position = GroundPlane.ToWorld(at);
            f.Host.RunFrame();
            Assert.False(body.WorldShape().Overlaps(ColliderShape.Circle(at, 0.05f, 0.1f, 1.7f)), $"drove into the walker at frame {frame}");
        }

        Assert.True(car.S > meet.S + 3f || car.Piece != lane, "went on once they were across");
    }

    [Fact]
    public void A_car_waits_at_its_line_holding_no_grant_while_somebody_stands_on_its_way_across()
    {
        var graph = GridRoads.Build(3, 1);
        using var f = new TrafficFixture(graph, cars: 1, extra: b => b.Add<Pedestrian>(b.Object("Walker")), configure: t => t.DespawnDistance = 10000f);
        var lane = f.Lane(0, Junction);
        var car = f.Traffic.Cars[0];
        f.Traffic.PlaceCar(car, graph.PointOnLane(lane, graph.LaneLength(lane) - 12f));

        // Standing on the crossing just into the lane beyond the junction.
        var walker = f.Host.World.FindPath("Walker")!;
        walker.Transform.Position = GroundPlane.ToWorld(graph.PointOnLane(graph.TurnToLane(car.NextTurn), 2f).Position);
        f.Host.RunSeconds(5);

        Assert.Equal(lane, car.Piece);
        Assert.Equal(-1, car.GrantedTurn);
        Assert.True(car.Speed < 0.1f, $"still doing {car.Speed} m/s");
        Assert.Equal(TrafficStop.Junction, car.StoppedFor);

        walker.Transform.Position = new Vector3(-500f, 0f, -500f);
        f.Host.RunSeconds(5);
        Assert.NotEqual(lane, car.Piece);
    }

    [Fact]
    public void People_streaming_over_the_crossings_at_a_junction_hold_back_for_a_car_waiting_at_its_line()
    {
        var graph = GridRoads.Build(3, 1);
        var into = Enumerable.Range(0, graph.LaneCount).Single(l => graph.LaneFrom(l) == 0 && graph.LaneTo(l) == Junction);
        var outOf = Enumerable.Range(0, graph.LaneCount).Single(l => graph.LaneFrom(l) == Junction && graph.LaneTo(l) == 2);

        // A loop round the junction: a crossing just past the east-bound lane's line and one just
        // before the lane out of it, joined by the pavements on both sides, so that it is always being crossed.
        var near = graph.PointOnLane(into, graph.LaneLength(into)).Position.X + 2f;
        var far = graph.PointOnLane(outOf, 0f).Position.X - 2f;
        var b = new WalkGraphBuilder();
        var nearSouth = b.AddNode(new Vector2(near, -6f));
        var nearNorth = b.AddNode(new Vector2(near, 6f));
        var farNorth = b.AddNode(new Vector2(far, 6f));
        var farSouth = b.AddNode(new Vector2(far, -6f));
        b.AddCrossing(nearSouth, nearNorth, new Crossing(new Vector2(near, 0f), Vector2.UnitY, 12f, 3f, 0));
        b.AddEdge(nearNorth, farNorth, WalkEdgeKind.Pavement);
        b.AddCrossing(farNorth, farSouth, new Crossing(new Vector2(far, 0f), -Vector2.UnitY, 12f, 3f, 0));
        b.AddEdge(farSouth, nearSouth, WalkEdgeKind.Pavement);
        var walks = b.Build();

        using var f = new TrafficFixture(graph, cars: 1, extra: s => s.Add<PopulationGenerator>(s.Object("Population"), p =>
        {
            p.Walks = walks;
            p.Count = 16;
            p.DespawnDistance = 10000f;
        }), configure: t => t.DespawnDistance = 10000f);
        var car = f.Traffic.Cars[0];
        f.Host.RunSeconds(10);
        f.Traffic.PlaceCar(car, graph.PointOnLane(into, graph.LaneLength(into) - 30f));
        var through = false;
        for (var frame = 0; frame < 60 * 30 && !through; frame++)
        {
            f.Host.RunFrame();
            through = car.Piece != into && !graph.IsTurnPiece(car.Piece);
        }

        Assert.True(through, $"the car stands at the junction, for {car.StoppedFor}");
    }
}
