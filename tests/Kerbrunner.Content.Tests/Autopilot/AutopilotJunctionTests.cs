using System.Numerics;
using Kerbrunner.Automation.Pilot;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Game.Play;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;
using Kerbrunner.Packages.Roads;
using Kerbrunner.Packages.Traffic;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Content.Tests.Autopilot;

/// <summary>The autopilot at junctions with traffic, in the real gameplay scene: it gives way, and it never stands deadlocked.</summary>
public sealed class AutopilotJunctionTests
{
    /// <summary>
    /// Level 1 in the cab on the traffic's first draw at a player's pace, seated as the levels
    /// figure seats its runs: it used to nose into the side of a car crossing a junction, hold it
    /// there with its volume, with a car right behind, and stand 100 s with the accelerator down.
    /// </summary>
    [Fact]
    public void On_the_level_it_once_deadlocked_a_junction_in_it_never_stands_long_nor_pushes_and_finishes()
    {
        using var host = new GameHost(new HostOptions { Scenes = GameScenes.All(), Clock = new DrivenClock(1.0 / 60.0), Seed = 1 });
        AutopilotSeat.Install(host, autoplay: true, AutopilotPace.Human);
        host.Prefs.writeInt(PrefKeys.LevelToPlay, 0);
        host.Prefs.writeInt(PrefKeys.ModeToPlay, 0);
        host.Prefs.writeInt(PrefKeys.BusToPlayInGame, 0);
        host.Prefs.writeInt(PrefKeys.TotalCash, 5000);
        host.Start(GameScenes.Gameplay);
        host.RunFrame();
        var pilot = host.World.FindComponent<Kerbrunner.Automation.Pilot.Autopilot>()!;

        var (stand, longestStand, push, longestPush) = (0f, 0f, 0f, 0f);
        while (!pilot.Finished && host.Clock.ScaledTime < 500)
        {
            host.RunFrame();
            if (TimeManager.Live is not { istimerstart: true } || VehicleController.Driven is not { } car)
            {
                continue;
            }

            var standing = MathF.Abs(car.ForwardSpeed) < 0.3f;
            stand = standing ? stand + (1f / 60f) : 0f;
            push = standing && car.Throttle > 0.5f ? push + (1f / 60f) : 0f;
            longestStand = MathF.Max(longestStand, stand);
            longestPush = MathF.Max(longestPush, push);
        }

        Assert.Null(pilot.Failure);
        Assert.True(longestStand < 20f, $"stood {longestStand:0.0} s in one go ({pilot.Report})");
        Assert.True(longestPush < 3f, $"held the accelerator {longestPush:0.0} s against something ({pilot.Report})");
    }

    /// <summary>
    /// A line of cars let across the first junction of level 1 one after another for longer than
    /// the autopilot's patience with a jam, on a way that crosses the taxi's, just as the taxi comes
    /// up to it, with the rest of the traffic parked out of the way: the taxi stops short of its
    /// stop line for the car crossing before it (it used to edge out into them), takes its own turn
    /// in the junction's order between the cars that came after it, never drives in with one of
    /// them inside the junction and near, touching none, then goes on and finishes.
    /// </summary>
    [Fact]
    public void Cars_crossing_the_junction_ahead_are_waited_for_at_the_stop_line_then_it_goes_and_finishes()
    {
        using var host = new GameHost(new HostOptions { Scenes = GameScenes.All(), Clock = new DrivenClock(1.0 / 60.0) });
        AutopilotSeat.Install(host);
        host.Start(GameScenes.Gameplay);
        host.RunFrame();
        var pilot = host.World.FindComponent<Kerbrunner.Automation.Pilot.Autopilot>()!;
        var traffic = host.World.FindComponent<TrafficManager>()!;
        var gm = GameManager.Live!;
        var roads = GameScenes.City.Roads;
        pilot.Engage(AutopilotGoal.LevelEnd);
        while (VehicleController.Driven is not { PlayerInput: true } || TimeManager.Live is not { istimerstart: true })
        {
            host.RunFrame();
        }

        // The taxi's first junction on the way to the pick-up, and a way across it that crosses the
        // taxi's. The rest of the traffic stands where it is, out of sight, until the line is through.
        var taxi = VehicleController.Driven!;
        var route = new List<int>();
        roads.FindRoute(roads.Nearest(GroundPlane.ToPlane(taxi.Transform.Position), GroundPlane.ToPlane(taxi.Transform.Forward)), roads.Nearest(GroundPlane.ToPlane(gm.firstTriggerCube[0].Transform.Position)), route);
        var ours = roads.TurnOfPiece(route.First(roads.IsTurnPiece));
        var junction = roads.TurnJunction(ours);
        var approach = roads.TurnFromLane(ours);
        var theirs = Enumerable.Range(0, roads.TurnCount).First(t => roads.TurnJunction(t) == junction && roads.TurnFromLane(t) != approach
            && roads.TurnsConflict(ours, t) && roads.LaneLength(roads.TurnFromLane(t)) > 20f);
        var from = roads.TurnFromLane(theirs);
        var half = taxi.GetComponent<Kerbrunner.Engine.Physics.BoxCollider>()!.Size.Z / 2f;
        float ToLine() => Vector2.Dot(roads.LaneEnd(approach) - GroundPlane.ToPlane(taxi.Transform.Position), roads.LaneDirection(approach)) - half;
        var stream = traffic.Cars.Take(6).ToList();
        foreach (var other in traffic.Cars)
        {
            other.SceneObject.SetActive(false);
        }

        // Each car of the line sets off toward the junction once the one before it is in it; the
        // first when the taxi is a few seconds short of its line.
        while (ToLine() > 12f && host.Clock.ScaledTime < 200)
        {
            host.RunFrame();
        }

        void LetGo(TrafficCar car)
        {
            car.SceneObject.SetActive(true);
            for (var tries = 0; car.NextTurn != theirs && tries < 200; tries++)
            {
                traffic.PlaceCar(car, roads.PointOnLane(from, roads.LaneLength(from) - 14f));
            }

            Assert.Equal(theirs, car.NextTurn);
        }

        var next = 0;
        LetGo(stream[next++]);
        var lastThrough = false;
        var waited = 0f;
        var nearest = float.PositiveInfinity;
        var touched = false;
        while (!pilot.Finished && host.Clock.ScaledTime < 500)
        {
            host.RunFrame();
            var inside = stream.Take(next).Count(c => c.Piece == roads.PieceOfTurn(theirs));
            if (next < stream.Count && stream[next - 1].Piece == roads.PieceOfTurn(theirs))
            {
                LetGo(stream[next++]);
            }

            if (!lastThrough && next == stream.Count && inside == 0 && stream[^1].Piece != from)
            {
                // Through: the rest of the traffic back on the roads, where it was.
                lastThrough = true;
                foreach (var other in traffic.Cars)
                {
                    other.SceneObject.SetActive(true);
                }
            }

            if (!lastThrough)
            {
                touched |= stream.Any(c => c.Held);
                // The taxi has its own place in the junction's order: it may take its turn between
                // the cars of the line, but never drives into the junction with one of them inside it and near.
                if (stream.Take(next).Any(c => c.Piece == roads.PieceOfTurn(theirs) && Vector3.Distance(c.Transform.Position, taxi.Transform.Position) < 8f))
                {
                    nearest = MathF.Min(nearest, ToLine());
                }

                waited += MathF.Abs(taxi.ForwardSpeed) < 0.5f ? 1f / 60f : 0f;
            }
        }

        Assert.True(lastThrough, "the line of cars went across the junction");
        Assert.False(touched, $"the taxi held a crossing car with its volume, its nose {-nearest:0.0} m past its stop line at the furthest");
        Assert.True(nearest > -0.5f, $"the taxi's nose was {-nearest:0.0} m over its stop line while a car of the line crossed");
        Assert.True(waited > 1f, $"the taxi waited {waited:0.0} s for them");
        Assert.Null(pilot.Failure);
        Assert.True(gm.levelCompletePanel!.ActiveInHierarchy, pilot.Report);
    }
}
