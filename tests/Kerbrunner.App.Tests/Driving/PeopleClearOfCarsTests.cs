using System.Numerics;
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Packages.Pedestrians;
using Kerbrunner.Packages.Roads;
using Kerbrunner.Packages.Traffic;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.App.Tests.Driving;

/// <summary>
/// Nobody ends up inside a car, in the real gameplay scene of level 1: the two ways it happened
/// round a standing taxi. A car that stands on its turn out of a junction, beside the kerb where
/// somebody waits to cross, must not be shoved onto them by the next car out of its lane; and
/// nobody is put down on a crossing or at a car when people are put back round the taxi.
/// </summary>
public sealed class PeopleClearOfCarsTests
{
    /// <summary>
    /// The first car stops on its turn (held where it stands, some metres in); the second, out of
    /// the same lane straight on, passes the turning car's tail: it stops short of it instead of
    /// scraping it, and both go on once the first is let go.
    /// </summary>
    [Theory]
    [InlineData(TurnKind.Right, 0.55f)]
    [InlineData(TurnKind.Right, 0.65f)]
    public void A_car_out_of_the_same_lane_stops_short_of_one_standing_on_its_turn_beside_it(TurnKind kind, float into)
    {
        using var run = GameRun.Driving((Kerbrunner.Game.State.PrefKeys.LevelToPlay, 0), (Kerbrunner.Game.State.PrefKeys.ModeToPlay, 0));
        var host = run.Host;
        var traffic = host.Components.Live<TrafficManager>().First();
        var roads = traffic.Graph!;
        var (turn, straight) = Ways(roads, kind);
        var lane = roads.TurnFromLane(turn);
        Quiet(host, traffic);

        // The taxi stands in the lane some way back, so that the traffic round it is the traffic by this junction.
        var direction = roads.LaneDirection(lane);
        var taxi = VehicleController.Driven?.Body ?? throw new InvalidOperationException("no taxi to put down");
        taxi.Velocity = Vector3.Zero;
        taxi.MoveTo(GroundPlane.ToWorld(roads.LaneStart(lane) + (direction * (roads.LaneLength(lane) - 40f))) + new Vector3(0f, taxi.Transform.Position.Y, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Y)));
        host.RunFrames(30);

        var (first, second) = (traffic.Cars[0], traffic.Cars[1]);
        first.SceneObject.SetActive(true);
        Send(traffic, first, roads.PointOnLane(lane, roads.LaneLength(lane) - 14f), turn);
        var stopAt = roads.Pieces.Length(roads.PieceOfTurn(turn)) * into;
        for (var frame = 0; frame < 20 * 60 && !(first.Piece == roads.PieceOfTurn(turn) && first.S >= stopAt); frame++)
        {
            host.RunFrames(1);
        }

        Assert.True(first.Piece == roads.PieceOfTurn(turn), $"the first car came onto its turn (piece {first.Piece} at {first.S:0.0}, {first.StoppedFor}, speed {first.Speed:0.0}; lane {lane}, turn piece {roads.PieceOfTurn(turn)} of {roads.Pieces.Length(roads.PieceOfTurn(turn)):0.0} m)");
        first.Body.Velocity = Vector3.Zero;
        first.Body.IsKinematic = true;
        host.RunFrames(1);

        second.SceneObject.SetActive(true);
        Send(traffic, second, roads.PointOnLane(lane, roads.LaneLength(lane) - 22f), straight);
        var stood = first.Transform.Position;
        var closest = float.PositiveInfinity;
        for (var frame = 0; frame < 15 * 60; frame++)
        {
            host.RunFrames(1);
            closest = MathF.Min(closest, Clearance(first, second));
        }

        Assert.True(closest > 0f, $"the second car ran into the one standing on its turn ({closest:0.00} m)");
        Assert.Equal(stood, first.Transform.Position);

        first.Body.IsKinematic = false;
        for (var frame = 0; frame < 20 * 60 && (first.Piece == roads.PieceOfTurn(turn) || second.Piece == lane); frame++)
        {
            host.RunFrames(1);
        }

        Assert.True(first.Piece != roads.PieceOfTurn(turn) && second.Piece != lane, "both cars went on once the first was let go");
    }

    /// <summary>
    /// With the taxi far out of town no place round it fits: the people far from it stay where they
    /// are until one does, and those made anew (after some were removed) go to a pavement clear of cars.
    /// Wherever somebody is put down, it is never on a crossing nor at a car.
    /// </summary>
    [Fact]
    public void People_put_back_round_the_taxi_are_never_put_down_on_a_crossing_or_at_a_car()
    {
        using var run = GameRun.Driving((Kerbrunner.Game.State.PrefKeys.LevelToPlay, 0), (Kerbrunner.Game.State.PrefKeys.ModeToPlay, 0));
        var host = run.Host;
        var walks = host.Components.Live<PopulationGenerator>().First().Walks!;
        var taxi = VehicleController.Driven?.Body ?? throw new InvalidOperationException("no taxi to move");
        taxi.Velocity = Vector3.Zero;
        taxi.MoveTo(new Vector3(5000f, taxi.Transform.Position.Y, 5000f), Quaternion.Identity);
        host.RunFrames(1);

        var removed = Pedestrian.Live.Take(30).ToList();
        var last = Pedestrian.Live.Skip(removed.Count).ToDictionary(p => p, p => p.PlanePosition);
        foreach (var person in removed)
        {
            Kerbrunner.Engine.Core.SceneObject.Destroy(person.SceneObject);
        }

        var putDown = 0;
        for (var frame = 0; frame < 3 * 60; frame++)
        {
            host.RunFrames(1);
            foreach (var person in Pedestrian.Live)
            {
                var at = person.PlanePosition;
                if (last.TryGetValue(person, out var was) && Vector2.Distance(was, at) < 1f)
                {
                    last[person] = at;
                    continue;
                }

                // Somebody new, or somebody who jumped: put down there.
                putDown++;
                Assert.False(walks.CrossingOf(person.Edge) >= 0, $"{person.SceneObject.Name} was put down on a crossing at ({at.X:0.0}, {at.Y:0.0})");
                Assert.False(TrafficManager.AnyCarCovers(ColliderShape.Circle(at, 1.5f, 0.1f, 1.7f)), $"{person.SceneObject.Name} was put down at a car at ({at.X:0.0}, {at.Y:0.0})");
                last[person] = at;
            }
        }

        Assert.True(putDown >= removed.Count, $"the removed people were replaced ({putDown} put down)");
    }

    /// <summary>Every car parked out of the way, and nobody on foot (people crossing would stop the cars on their own).</summary>
    private static void Quiet(Kerbrunner.Engine.Hosting.GameHost host, TrafficManager traffic)
    {
        foreach (var car in traffic.Cars)
        {
            car.SceneObject.SetActive(false);
        }

        host.Components.Live<PopulationGenerator>().First().Enabled = false;
        foreach (var person in Pedestrian.Live.ToList())
        {
            person.SceneObject.SetActive(false);
        }
    }

    /// <summary>Puts a car on a lane point until it has picked <paramref name="turn"/> for the junction ahead.</summary>
    private static void Send(TrafficManager traffic, TrafficCar car, RoadPoint at, int turn)
    {
        for (var tries = 0; car.NextTurn != turn && tries < 200; tries++)
        {
            traffic.PlaceCar(car, at);
        }

        Assert.Equal(turn, car.NextTurn);
    }

    /// <summary>How far apart two cars' bodies are, at least (0 or less once they touch), measured by growing one.</summary>
    private static float Clearance(TrafficCar a, TrafficCar b)
    {
        var shape = a.GetComponent<BoxCollider>()!.WorldShape();
        var other = b.GetComponent<BoxCollider>()!.WorldShape();
        for (var grow = 0f; grow < 1f; grow += 0.1f)
        {
            var grown = ColliderShape.Box(shape.Center, shape.HalfExtents + new Vector2(grow), shape.Heading, shape.MinY, shape.MaxY);
            if (grown.Overlaps(other))
            {
                return grow - 0.1f;
            }
        }

        return 1f;
    }

    /// <summary>A turn of <paramref name="kind"/> out of a long lane that also goes straight on.</summary>
    private static (int Turn, int Straight) Ways(RoadGraph roads, TurnKind kind)
    {
        for (var lane = 0; lane < roads.LaneCount; lane++)
        {
            if (roads.IsTurnPiece(lane) || roads.LaneLength(lane) < 40f)
            {
                continue;
            }

            var turns = roads.TurnsFrom(lane).ToArray();
            var turn = Array.FindIndex(turns, t => roads.TurnKindOf(t) == kind);
            var straight = Array.FindIndex(turns, t => roads.TurnKindOf(t) == TurnKind.Straight);
            if (turn >= 0 && straight >= 0)
            {
                return (turns[turn], turns[straight]);
            }
        }

        throw new InvalidOperationException($"the city has no long lane with a {kind} turn and a way straight on");
    }
}
