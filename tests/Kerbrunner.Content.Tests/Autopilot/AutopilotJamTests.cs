using System.Numerics;
using Kerbrunner.Automation.Pilot;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Game.Play;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Packages.Roads;
using Kerbrunner.Packages.Traffic;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Content.Tests.Autopilot;

/// <summary>The autopilot in the real gameplay scene when its way is blocked, or when it finds itself off it.</summary>
public sealed class AutopilotJamTests
{
    /// <summary>
    /// Level 1 with cars that never move off standing in the lane its way takes out of its first
    /// junction, the rest of the traffic parked out of the way: rather than wait at the line and
    /// back up and come back to it (it used to wait 30 s, back up and come back, again and again),
    /// it soon plans another way out of the junction, and finishes; at a player's pace too (with
    /// the block's cost counted in seconds of driving, fewer metres at that pace, it kept its way
    /// into the blocked lane and ran out of time there).
    /// </summary>
    [Theory]
    [InlineData(AutopilotPace.Full)]
    [InlineData(AutopilotPace.Human)]
    public void Cars_standing_in_the_lane_beyond_its_first_junction_are_gone_round_by_another_way(AutopilotPace pace)
    {
        using var host = StartLevelOne(out var pilot, pace);
        var (traffic, turn) = FirstTurnTrafficParked(host);
        var roads = GameScenes.City.Roads;
        var taxi = VehicleController.Driven!;
        var exit = roads.TurnToLane(turn);

        foreach (var (car, s) in traffic.Cars.Take(3).Zip(new[] { 4f, 10f, 16f }))
        {
            car.SceneObject.SetActive(true);
            car.Cruise = 0f;
            traffic.PlaceCar(car, roads.PointOnLane(exit, s));
        }

        var (longest, inExit) = Play(host, pilot, () => roads.Nearest(GroundPlane.ToPlane(taxi.Transform.Position), GroundPlane.ToPlane(taxi.Transform.Forward)) is { Lane: var lane, Offset: < 1.5f } && lane == exit);

        Assert.Null(pilot.Failure);
        Assert.True(pilot.Detours >= 1, pilot.Report);
        Assert.False(inExit, $"it drove into the blocked lane ({pilot.Report})");
        Assert.True(longest < 20f, $"stood {longest:0.0} s in one go ({pilot.Report})");
        Assert.True(pilot.BackUps <= 3, pilot.Report);
    }

    /// <summary>
    /// Level 1 with a car standing at the stop line of the taxi's first junction, in the taxi's
    /// lane, for 20 s after the taxi comes up behind it (as a car waits its turn there), the rest
    /// of the traffic parked out of the way: the taxi queues behind it rather than drive round it
    /// through the other lane beside the junction (where the cars come out of it: it used to, and
    /// stood nose to nose with them for minutes), and goes on once the car does, and finishes.
    /// </summary>
    [Fact]
    public void A_car_waiting_at_the_stop_line_ahead_is_queued_behind_not_driven_round()
    {
        using var host = StartLevelOne(out var pilot);
        var (traffic, turn) = FirstTurnTrafficParked(host);
        var roads = GameScenes.City.Roads;
        var taxi = VehicleController.Driven!;
        var approach = roads.TurnFromLane(turn);

        var waiting = traffic.Cars[0];
        var cruise = waiting.Cruise;
        waiting.SceneObject.SetActive(true);
        waiting.Cruise = 0f;
        traffic.PlaceCar(waiting, roads.PointOnLane(approach, roads.LaneLength(approach) - TrafficCar.HalfLength - 0.5f));

        var behind = 0f;
        var (_, beside) = Play(host, pilot, () =>
        {
            var at = GroundPlane.ToPlane(taxi.Transform.Position);
            var there = GroundPlane.ToPlane(waiting.Transform.Position);
            if (waiting.Cruise == 0f && Vector2.Distance(at, there) < 15f && (behind += 1f / 60f) > 20f)
            {
                waiting.Cruise = cruise;
            }

            // Level with the waiting car, over in the other lane.
            var side = MathF.Abs(GroundPlane.Cross(roads.LaneDirection(approach), at - there));
            return waiting.Piece == approach && side > 2f && Vector2.Distance(at, there) < 8f;
        });

        Assert.True(behind > 20f, $"the taxi came up behind the waiting car ({pilot.Report})");
        Assert.False(beside, $"it drove round the car waiting at the stop line ({pilot.Report})");
        Assert.Equal(0, pilot.Overtakes);
        Assert.Null(pilot.Failure);
        Assert.True(GameManager.Live!.levelCompletePanel!.ActiveInHierarchy, pilot.Report);
    }

    /// <summary>
    /// Level 1, moved mid-drive onto another road far from its way (as a shove or a slide might):
    /// it plans its way afresh from where it finds itself, never leaves the city over the kerb, and
    /// finishes the level.
    /// </summary>
    [Fact]
    public void Put_down_on_another_road_far_off_its_way_it_plans_afresh_from_there_stays_in_the_city_and_finishes()
    {
        using var host = StartLevelOne(out var pilot);
        var roads = GameScenes.City.Roads;
        var taxi = VehicleController.Driven!;
        for (var i = 0; i < 60 * 5; i++)
        {
            host.RunFrame();
        }

        // A long lane 80 m or more away, put down in its middle facing along it, standing.
        var at = GroundPlane.ToPlane(taxi.Transform.Position);
        var lane = Enumerable.Range(0, roads.LaneCount).First(l => roads.LaneLength(l) > 40f
            && Vector2.Distance(roads.PointOnLane(l, roads.LaneLength(l) / 2f).Position, at) > 80f);
        var middle = roads.PointOnLane(lane, roads.LaneLength(lane) / 2f);
        taxi.Transform.Position = GroundPlane.ToWorld(middle.Position, taxi.Transform.Position.Y);
        taxi.Transform.EulerAngles = new Vector3(0f, GroundPlane.HeadingDegrees(roads.LaneDirection(lane)), 0f);
        var body = taxi.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = 0f;

        var (min, max) = (GameScenes.City.Min, GameScenes.City.Max);
        var (longest, outside) = Play(host, pilot, () =>
        {
            var p = GroundPlane.ToPlane(taxi.Transform.Position);
            return p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y;
        });

        Assert.False(outside, $"the taxi left the city ({pilot.Report})");
        Assert.Null(pilot.Failure);
        Assert.True(GameManager.Live!.levelCompletePanel!.ActiveInHierarchy, pilot.Report);
        Assert.True(longest < 20f, $"stood {longest:0.0} s in one go ({pilot.Report})");
    }

    /// <summary>Level 1 in the gameplay scene, the autopilot driving it to its end, run until the taxi is the player's and the countdown runs.</summary>
    private static GameHost StartLevelOne(out Kerbrunner.Automation.Pilot.Autopilot pilot, AutopilotPace pace = AutopilotPace.Full)
    {
        var host = new GameHost(new HostOptions { Scenes = GameScenes.All(), Clock = new DrivenClock(1.0 / 60.0) });
        AutopilotSeat.Install(host, pace: pace);
        host.Start(GameScenes.Gameplay);
        host.RunFrame();
        pilot = host.World.FindComponent<Kerbrunner.Automation.Pilot.Autopilot>()!;
        pilot.Engage(AutopilotGoal.LevelEnd);
        while (VehicleController.Driven is not { PlayerInput: true } || TimeManager.Live is not { istimerstart: true })
        {
            host.RunFrame();
        }

        return host;
    }

    /// <summary>
    /// The turn the taxi's way to the pick-up takes at its first junction, with every traffic car
    /// switched off (a test puts back the ones it wants).
    /// </summary>
    private static (TrafficManager Traffic, int Turn) FirstTurnTrafficParked(GameHost host)
    {
        var traffic = host.World.FindComponent<TrafficManager>()!;
        var roads = GameScenes.City.Roads;
        var taxi = VehicleController.Driven!;
        var route = new List<int>();
        roads.FindRoute(roads.Nearest(GroundPlane.ToPlane(taxi.Transform.Position), GroundPlane.ToPlane(taxi.Transform.Forward)), roads.Nearest(GroundPlane.ToPlane(GameManager.Live!.firstTriggerCube[0].Transform.Position)), route);
        foreach (var other in traffic.Cars)
        {
            other.SceneObject.SetActive(false);
        }

        return (traffic, roads.TurnOfPiece(route.First(roads.IsTurnPiece)));
    }

    /// <summary>Plays on to the level's end: the longest the taxi stood in one go while the countdown ran, and whether a condition ever held.</summary>
    private static (float Longest, bool Ever) Play(GameHost host, Kerbrunner.Automation.Pilot.Autopilot pilot, Func<bool> condition)
    {
        var (stand, longest, ever) = (0f, 0f, false);
        while (!pilot.Finished && host.Clock.ScaledTime < 500)
        {
            host.RunFrame();
            if (TimeManager.Live is not { istimerstart: true } || VehicleController.Driven is not { } car)
            {
                continue;
            }

            stand = MathF.Abs(car.ForwardSpeed) < 0.3f ? stand + (1f / 60f) : 0f;
            longest = MathF.Max(longest, stand);
            ever |= condition();
        }

        return (longest, ever);
    }
}
