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
        // The taxi's first junction on the way to the pick-up, and a way across it that crosses the
        // taxi's. The rest of the traffic stands where it is, out of sight, until the line is through.
        using var at = new FirstJunction(20f);
        var (host, pilot, traffic, taxi, theirs, from) = (at.Host, at.Pilot, at.Traffic, at.Taxi, at.Theirs, at.From);
        var gm = GameManager.Live!;
        var roads = GameScenes.City.Roads;
        float ToLine() => at.ToLine();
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

        void LetGo(TrafficCar car) => at.Send(car, 14f);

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

    /// <summary>
    /// The taxi standing at its first junction's line of level 1 while a car crosses, and a second
    /// car coming up on the same crossing way after the taxi took its place in the junction's order,
    /// the rest of the traffic parked: once the first is through, the order gives the taxi its
    /// turn, and it goes at once, ahead of the second car (which the traffic holds at its line),
    /// rather than wait for that car to stop first.
    /// </summary>
    [Fact]
    public void Given_its_turn_by_the_junctions_order_it_goes_at_once_ahead_of_a_car_coming_up_after_it()
    {
        using var at = new FirstJunction(40f);
        var (host, pilot, traffic, taxi, theirs) = (at.Host, at.Pilot, at.Traffic, at.Taxi, at.Theirs);
        var roads = GameScenes.City.Roads;
        float ToLine() => at.ToLine();
        var (first, second) = (traffic.Cars[0], traffic.Cars[1]);
        foreach (var other in traffic.Cars)
        {
            other.SceneObject.SetActive(false);
        }

        while (ToLine() > 12f && host.Clock.ScaledTime < 200)
        {
            host.RunFrame();
        }

        at.Send(first, 14f);
        var (sent, through, setOff, secondFirst) = (false, -1.0, -1.0, false);
        while (!pilot.Finished && host.Clock.ScaledTime < 500 && !(setOff >= 0 && ToLine() < -3f))
        {
            host.RunFrame();
            if (!sent && first.Piece == roads.PieceOfTurn(theirs) && MathF.Abs(taxi.ForwardSpeed) < 0.3f && ToLine() < 3f)
            {
                // The taxi has its place at the line: the second car comes up behind the first.
                sent = true;
                at.Send(second, 32f);
            }

            through = through < 0 && sent && first.Piece != roads.PieceOfTurn(theirs) ? host.Clock.ScaledTime : through;
            setOff = setOff < 0 && through >= 0 && taxi.ForwardSpeed > 1f ? host.Clock.ScaledTime : setOff;
            secondFirst |= second.Piece == roads.PieceOfTurn(theirs) && ToLine() > 0f;
        }

        Assert.True(sent, "the taxi stood at its line while the first car crossed");
        Assert.False(secondFirst, "the second car went into the junction before the taxi");
        Assert.True(through >= 0 && setOff - through < 1.5, $"the taxi set off {setOff - through:0.0} s after the first car was through");
    }

    /// <summary>
    /// Level 1 with the autopilot at the wheel, run until the taxi is the player's and the
    /// countdown runs: the taxi's first junction on its way to the pick-up (its turn there and the
    /// lane it comes in by) and a way across it that crosses the taxi's, from a lane at least so long.
    /// </summary>
    private sealed class FirstJunction : IDisposable
    {
        private readonly int _approach;
        private readonly float _half;

        public FirstJunction(float crossingLaneLength)
        {
            Host = new GameHost(new HostOptions { Scenes = GameScenes.All(), Clock = new DrivenClock(1.0 / 60.0) });
            AutopilotSeat.Install(Host);
            Host.Start(GameScenes.Gameplay);
            Host.RunFrame();
            Pilot = Host.World.FindComponent<Kerbrunner.Automation.Pilot.Autopilot>()!;
            Traffic = Host.World.FindComponent<TrafficManager>()!;
            Pilot.Engage(AutopilotGoal.LevelEnd);
            while (VehicleController.Driven is not { PlayerInput: true } || TimeManager.Live is not { istimerstart: true })
            {
                Host.RunFrame();
            }

            var roads = GameScenes.City.Roads;
            Taxi = VehicleController.Driven!;
            var route = new List<int>();
            roads.FindRoute(roads.Nearest(GroundPlane.ToPlane(Taxi.Transform.Position), GroundPlane.ToPlane(Taxi.Transform.Forward)), roads.Nearest(GroundPlane.ToPlane(GameManager.Live!.firstTriggerCube[0].Transform.Position)), route);
            var ours = roads.TurnOfPiece(route.First(roads.IsTurnPiece));
            _approach = roads.TurnFromLane(ours);
            Theirs = Enumerable.Range(0, roads.TurnCount).First(t => roads.TurnJunction(t) == roads.TurnJunction(ours) && roads.TurnFromLane(t) != _approach
                && roads.TurnsConflict(ours, t) && roads.LaneLength(roads.TurnFromLane(t)) > crossingLaneLength);
            From = roads.TurnFromLane(Theirs);
            _half = Taxi.GetComponent<Kerbrunner.Engine.Physics.BoxCollider>()!.Size.Z / 2f;
        }

        public GameHost Host { get; }

        public Kerbrunner.Automation.Pilot.Autopilot Pilot { get; }

        public TrafficManager Traffic { get; }

        public VehicleController Taxi { get; }

        /// <summary>The crossing way, and the lane it comes in by.</summary>
        public int Theirs { get; }

        public int From { get; }

        /// <summary>Metres from the taxi's nose to its stop line.</summary>
        public float ToLine()
        {
            var roads = GameScenes.City.Roads;
            return Vector2.Dot(roads.LaneEnd(_approach) - GroundPlane.ToPlane(Taxi.Transform.Position), roads.LaneDirection(_approach)) - _half;
        }

        /// <summary>Puts a car on the crossing way, <paramref name="back"/> metres short of its line, bound across.</summary>
        public void Send(TrafficCar car, float back)
        {
            var roads = GameScenes.City.Roads;
            car.SceneObject.SetActive(true);
            for (var tries = 0; car.NextTurn != Theirs && tries < 200; tries++)
            {
                Traffic.PlaceCar(car, roads.PointOnLane(From, roads.LaneLength(From) - back));
            }

            Assert.Equal(Theirs, car.NextTurn);
        }

        public void Dispose() => Host.Dispose();
    }
}
