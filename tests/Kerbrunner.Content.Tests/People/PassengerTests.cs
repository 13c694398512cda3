/*
 * Runs the real gameplay scene on a host and checks the passenger's way to the taxi's door. One
 * test parks every vehicle at every level's pick-up and checks only the geometry of the path that
 * WalkPaths finds. The other plays the pick-up itself: it writes the chosen level, mode and
 * vehicle to the prefs, starts the scene, sets off the first trigger and follows the cut scene
 * until the passenger is aboard. The test framework makes a new instance, and so a new host, for
 * each case.
 */
using System.Numerics;
using Kerbrunner.Content.City;
using Kerbrunner.Content.People;
using Kerbrunner.Engine.Animation;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;

namespace Kerbrunner.Content.Tests.People;

/// <summary>The passenger's walk to the taxi's door in the real gameplay scene.</summary>
public sealed class PassengerTests : IDisposable
{
    private readonly GameHost _host;

    public PassengerTests()
    {
        _host = new GameHost(new HostOptions { Scenes = GameScenes.All(), Clock = new DrivenClock(1.0 / 60.0) });
        _host.Prefs.writeFloat(PrefKeys.Volume, 1f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Usable only once the gameplay scene has been started; both tests read it after Start.
    /// </summary>
    private GameManager Game => GameManager.Live!;

    [Fact]
    public void From_every_level_s_pavement_the_walk_ends_inside_the_door_trigger_of_every_vehicle_parked_there()
    {
        _host.Start(GameScenes.Gameplay);
        var walks = CityGenerator.Generate(new CityOptions()).Walks;
        var gm = Game;
        // Problems are collected rather than asserted one by one, so a single run reports every
        // level and vehicle that fails.
        var problems = new List<string>();
        for (var level = 0; level < GameManager.LevelCount; level++)
        {
            var park = gm.firstTriggerCarPositionOnEachLevel[level].Transform;
            var from = gm.characterOnEachLevel[level].Transform.Position;
            for (var v = 0; v < GameManager.VehicleCount; v++)
            {
                // Parked as the pick-up parks it: vehicles 0 and 2 a little high, until they settle.
                var taxi = gm.carToPlay[v];
                taxi.Transform.Position = park.Position + new Vector3(0f, v is 0 or 2 ? 0.3f : 0f, 0f);
                taxi.Transform.EulerAngles = park.EulerAngles;
                // Read after the taxi has been placed, so a destination that moves with the taxi
                // is taken at its parked position.
                var to = gm.characterDestination[v].Transform.Position;
                var path = WalkPaths.Find(walks, from, to);
                if (path is null)
                {
                    problems.Add($"level {level + 1}, vehicle {v}: no walk from the pavement to the door");
                    continue;
                }

                // Appending the destination pairs the path's last point with the door. For points
                // A and B, the legs are A to B and B to the door.
                var length = path.Zip(path.Skip(1).Append(to), Vector3.Distance).Sum();
                if (length > 15f)
                {
                    problems.Add($"level {level + 1}, vehicle {v}: a walk of {length:0.0} m");
                }

                // Where the agent stops, at the height of its trigger.
                var door = taxi.Find(Tags.CarDoor)!;
                var box = door.GetComponent<BoxCollider>()!;
                // In the door's own space the box lines up with the axes however the taxi is
                // turned, so each coordinate is simply compared with half the box's size: a size
                // of 2 allows -1 to 1.
                var local = door.Transform.InverseTransformPoint(to + new Vector3(0f, 0.9f, 0f)) - box.Center;
                if (MathF.Abs(local.X) > box.Size.X / 2f || MathF.Abs(local.Y) > box.Size.Y / 2f || MathF.Abs(local.Z) > box.Size.Z / 2f)
                {
                    problems.Add($"level {level + 1}, vehicle {v}: the walk ends outside the door trigger, at {local} from its middle");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(17, 3)]
    public void The_passenger_reaches_the_door_in_the_cut_scene_camera_s_view_and_is_aboard_seven_seconds_later(int level, int vehicle)
    {
        _host.Prefs.writeInt(PrefKeys.LevelToPlay, level);
        // Ten levels to a mode: level 17 gives 17 / 10 = 1, the second mode.
        _host.Prefs.writeInt(PrefKeys.ModeToPlay, level / 10);
        _host.Prefs.writeInt(PrefKeys.BusToPlayInGame, vehicle);
        _host.Start(GameScenes.Gameplay);
        _host.RunFrame();
        var gm = Game;
        gm.onStartObjectiveOkButtonClick();
        // Called directly in place of driving to the pick-up, and only after the start objective
        // has been dismissed.
        gm.onFirstTrigger();
        var started = _host.Clock.ScaledTime;
        var passenger = gm.characterOnEachLevel[level];
        var animator = passenger.GetComponent<Animator>()!;
        // The animator's flag marks the arrival. The 30-second cap stops an endless loop, and a
        // passenger who never arrives then fails the range check below.
        while (!animator.GetBool("Walk To Enter Car") && _host.Clock.ScaledTime - started < 30)
        {
            _host.RunFrame();
        }

        // Three seconds of standing, then a short walk along the pavement.
        var reached = _host.Clock.ScaledTime - started;
        Assert.InRange(reached, 3.5, 10.0);

        var camera = gm.carAnimationCamera[vehicle];
        Assert.True(camera.ActiveInHierarchy);
        var fov = camera.GetComponent<Camera>()!.FieldOfView;
        foreach (var seen in new[] { passenger.Transform.Position + new Vector3(0f, 1f, 0f), gm.carRightDoorOnEachLevel[vehicle].Transform.Position })
        {
            var to = Vector3.Normalize(seen - camera.Transform.Position);
            var angle = MathF.Acos(Vector3.Dot(to, camera.Transform.Forward)) * 180f / MathF.PI;
            // Under half the field of view, to keep some room at the edge: with 60 degrees, the
            // point must lie within 27 of the middle, not 30.
            Assert.True(angle < fov * 0.45f, $"{seen} is {angle:0} degrees off the cut-scene camera's middle");
        }

        _host.RunSeconds(2.5);
        Assert.True(passenger.Find("Model")!.Transform.LocalPosition.Y < -1f, "the passenger has sat down inside");
        Assert.False(gm.onFirstTriggerObjectivePanel!.ActiveInHierarchy);
        // Brings the time since arrival to 2.5 + 4.6 = 7.1 seconds, just past the seven after
        // which the panel must show and the passenger be hidden.
        _host.RunSeconds(4.6);
        Assert.True(gm.onFirstTriggerObjectivePanel.ActiveInHierarchy);
        Assert.False(passenger.ActiveInHierarchy);
    }
}
