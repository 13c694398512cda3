using System.Numerics;
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Packages.Pedestrians;
using Kerbrunner.Packages.Roads;
using Kerbrunner.Packages.Traffic;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.App.Tests.Driving;

/// <summary>
/// The taxi in a junction's order, in the real gameplay scene: the taxi put down by a junction of
/// level 1's city and a line of three cars sent at it on a way that crosses the taxi's, the rest of
/// the traffic parked out of the way.
/// </summary>
public sealed class TaxiJunctionOrderTests
{
    public enum Stand
    {
        /// <summary>Standing at its stop line, before the cars came.</summary>
        AtLine,

        /// <summary>The same place, but pulled over to the kerb.</summary>
        AtKerb,

        /// <summary>In its lane, 20 m short of the line.</summary>
        ShortOfLine,

        /// <summary>Inside the junction, on its way straight on.</summary>
        InJunction,
    }

    /// <summary>
    /// At its line or inside the junction the taxi has its turn and no crossing car is let in over
    /// it (the cars of the line wait at theirs); until, standing there with its turn unused, it goes
    /// to the back of the order and the line goes through. Anywhere else it holds nothing: the line
    /// goes through at once. The taxi never holds a car with its volume.
    /// </summary>
    [Theory]
    [InlineData(Stand.AtLine, true)]
    [InlineData(Stand.InJunction, true)]
    [InlineData(Stand.AtKerb, false)]
    [InlineData(Stand.ShortOfLine, false)]
    public void A_taxi_at_its_line_or_inside_the_junction_is_not_driven_across_by_later_cars_elsewhere_it_holds_nothing(Stand stand, bool holds)
    {
        using var run = GameRun.Driving((Kerbrunner.Game.State.PrefKeys.LevelToPlay, 0), (Kerbrunner.Game.State.PrefKeys.ModeToPlay, 0));
        var host = run.Host;
        var traffic = host.Components.Live<TrafficManager>().First();
        var roads = traffic.Graph!;

        // A junction with a straight way through for the taxi and a long lane into it whose way across crosses it.
        var (ours, theirs) = Ways(roads);
        var approach = roads.TurnFromLane(ours);
        var from = roads.TurnFromLane(theirs);
        foreach (var car in traffic.Cars)
        {
            car.SceneObject.SetActive(false);
        }

        // Nobody on foot either: people crossing would hold the line up on their own.
        host.Components.Live<PopulationGenerator>().First().Enabled = false;
        foreach (var person in Pedestrian.Live.ToList())
        {
            person.SceneObject.SetActive(false);
        }

        var direction = roads.LaneDirection(approach);
        var s = stand switch
        {
            Stand.ShortOfLine => roads.LaneLength(approach) - 22.5f,
            Stand.InJunction => roads.LaneLength(approach) + 1.5f,
            _ => roads.LaneLength(approach) - 2.5f,
        };
        var place = roads.LaneStart(approach) + (direction * s) + (stand == Stand.AtKerb ? GroundPlane.RightOf(direction) * 1.9f : Vector2.Zero);
        var taxi = VehicleController.Driven?.Body ?? throw new InvalidOperationException("no taxi to put down");
        taxi.Velocity = Vector3.Zero;
        taxi.MoveTo(GroundPlane.ToWorld(place) + new Vector3(0f, taxi.Transform.Position.Y, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Y)));
        host.RunFrames(30);

        Assert.Equal(holds ? roads.TurnJunction(ours) : -1, traffic.TargetJunction);
        Assert.Equal(stand == Stand.InJunction, traffic.TargetInJunction);
        Assert.Equal(holds, traffic.IsTargetsTurn(ours));

        // The line: three cars on the crossing way, the first 14 m short of its line.
        var line = traffic.Cars.Take(3).ToList();
        for (var k = 0; k < line.Count; k++)
        {
            line[k].SceneObject.SetActive(true);
            for (var tries = 0; line[k].NextTurn != theirs && tries < 200; tries++)
            {
                traffic.PlaceCar(line[k], roads.PointOnLane(from, roads.LaneLength(from) - 14f - (9f * k)));
            }

            Assert.Equal(theirs, line[k].NextTurn);
        }

        var firstIn = float.NaN;
        var held = false;
        for (var frame = 0; frame < 30 * 60 && line.Any(c => c.Piece == from); frame++)
        {
            host.RunFrames(1);
            held |= line.Any(c => c.Held);
            if (float.IsNaN(firstIn) && line.Any(c => c.GrantedTurn >= 0 || c.Piece != from))
            {
                firstIn = frame / 60f;
            }
        }

        Assert.False(held, "the taxi held a car of the line with its volume");
        Assert.False(float.IsNaN(firstIn), "no car of the line was let across the junction in 30 s");
        Assert.True(line.All(c => c.Piece != from), "the whole line went across within 30 s");
        if (holds)
        {
            Assert.True(firstIn > 4f, $"a car of the line was let in over the taxi after {firstIn:0.0} s");
        }
        else
        {
            Assert.True(firstIn < 4f, $"the line waited {firstIn:0.0} s for a taxi that holds nothing");
        }
    }

    /// <summary>A straight way across a four-way junction out of a long lane, and a way across it out of another long lane.</summary>
    private static (int Ours, int Theirs) Ways(RoadGraph roads)
    {
        for (var ours = 0; ours < roads.TurnCount; ours++)
        {
            var approach = roads.TurnFromLane(ours);
            if (roads.TurnKindOf(ours) != TurnKind.Straight || roads.LaneLength(approach) < 40f)
            {
                continue;
            }

            for (var theirs = 0; theirs < roads.TurnCount; theirs++)
            {
                if (roads.TurnJunction(theirs) == roads.TurnJunction(ours) && roads.TurnKindOf(theirs) == TurnKind.Straight
                    && roads.TurnFromLane(theirs) != approach && roads.TurnsConflict(ours, theirs) && roads.LaneLength(roads.TurnFromLane(theirs)) > 40f)
                {
                    return (ours, theirs);
                }
            }
        }

        throw new InvalidOperationException("the city has no four-way junction with long lanes");
    }
}
