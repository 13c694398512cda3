/*
 * Puts cars from VehicleSpec.Garage, or a scene's default car, through simulated drives and checks
 * the motion that comes out. A test builds a DriveScene, presses keys through scene.Input,
 * advances time with Run, RunUntil or single frames, then reads the body and the controller.
 * RunUntil gives the time at which its condition first held, or null when the limit passed first,
 * which is why several tests assert that it is not null. Garage-wide tests build a new scene per
 * model, so no speed or held key carries over. An unsteered car travels along +Z, so Z differences
 * serve as distances.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Packages.Tests.Vehicles;

public class DrivingTests
{
    [Fact]
    public void The_garage_vehicles_differ_in_every_rating()
    {
        // The order checks further down rank the models by rating, and two equal ratings would
        // leave their order undefined by the specs. Distinct compares the floats exactly, so four
        // distinct values mean no two models share one.
        var garage = VehicleSpec.Garage;
        Assert.Equal(4, garage.Count);
        foreach (var rating in new Func<VehicleSpec, float>[] { s => s.AccelerationRating, s => s.HandlingRating, s => s.BrakeRating })
        {
            Assert.Equal(4, garage.Select(rating).Distinct().Count());
            Assert.All(garage, s => Assert.InRange(rating(s), 0.05f, 1f));
        }
    }

    /// <summary>
    /// Measures the time to 100 km/h, keeps the accelerator down for another 45 seconds and takes
    /// the speed then as the top speed. By that point the car must also have reached the highest
    /// forward gear.
    /// </summary>
    [Fact]
    public void Each_vehicle_pulls_away_in_the_order_of_its_acceleration_rating_and_tops_out_at_its_top_speed()
    {
        var results = new List<(VehicleSpec Model, double ToHundred, float Top)>();
        foreach (var model in VehicleSpec.Garage)
        {
            using var scene = new DriveScene(model);
            // Every model gets the same drag, so differences in time come from the specs and not
            // from the body.
            scene.Body.Drag = 0.05f;
            scene.Input.Keys.Add(Key.W);
            var toHundred = scene.RunUntil(() => scene.Controller.SpeedKmh >= 100f, 30);
            Assert.NotNull(toHundred);
            scene.Run(45);
            results.Add((model, toHundred.Value, scene.Controller.SpeedKmh));
            Assert.Equal(Drivetrain.ForwardGears, scene.Controller.Gear);
        }

        // Both queries yield model names, so the assertion compares two rankings: the highest
        // rating must belong to the shortest time, and so on down the list.
        var byRating = results.OrderByDescending(r => r.Model.AccelerationRating).Select(r => r.Model.Name);
        var byTime = results.OrderBy(r => r.ToHundred).Select(r => r.Model.Name);
        Assert.Equal(byRating, byTime);
        // The measured speed may miss the rating by 2 % either way: a model rated at 200 km/h
        // would pass from 196 to 204.
        Assert.All(results, r => Assert.InRange(r.Top, r.Model.TopSpeedKmh * 0.98f, r.Model.TopSpeedKmh * 1.02f));
        Assert.All(results, r => Assert.InRange(r.ToHundred, 2.0, 12.0));
    }

    /// <summary>
    /// Brings each model to 80 km/h, swaps the accelerator for the brake and measures the distance
    /// in Z until it stands. Since a better brake means a shorter way, one list sorts descending
    /// and the other ascending.
    /// </summary>
    [Fact]
    public void Braking_from_the_same_speed_stops_each_vehicle_in_the_order_of_its_brake_rating()
    {
        var distances = new List<(VehicleSpec Model, float Distance)>();
        foreach (var model in VehicleSpec.Garage)
        {
            using var scene = new DriveScene(model);
            scene.Input.Keys.Add(Key.W);
            scene.RunUntil(() => scene.Controller.SpeedKmh >= 80f, 30);
            scene.Input.Keys.Clear();
            scene.Input.Keys.Add(Key.S);
            var start = scene.Body.Transform.Position.Z;
            // The position is read as soon as the speed falls below 0.05. The brake key stays
            // down, and at a standstill it would start to reverse the car and falsify the
            // distance.
            var stopped = scene.RunUntil(() => scene.Speed < 0.05f, 10);
            Assert.NotNull(stopped);
            distances.Add((model, scene.Body.Transform.Position.Z - start));
        }

        Assert.Equal(
            distances.OrderByDescending(d => d.Model.BrakeRating).Select(d => d.Model.Name),
            distances.OrderBy(d => d.Distance).Select(d => d.Model.Name));
        // 80 km/h is 22.2 m/s, so by v²/2d these bounds allow a mean deceleration between about
        // 4.1 m/s² (60 m) and 16.5 m/s² (15 m).
        Assert.All(distances, d => Assert.InRange(d.Distance, 15f, 60f));
    }

    [Fact]
    public void The_brake_held_at_a_standstill_reverses_and_the_accelerator_then_brakes_and_drives_on()
    {
        using var scene = new DriveScene();
        scene.Input.Keys.Add(Key.S);
        scene.Run(4);
        Assert.True(scene.Controller.IsReversing);
        Assert.Equal("R", scene.Controller.GearLabel);
        // Backwards is negative: the range is a reversing speed of about 22 to 31 km/h.
        Assert.InRange(scene.Controller.ForwardSpeed, -8.7f, -6f);
        Assert.True(scene.Body.Transform.Position.Z < -5f);

        scene.Input.Keys.Clear();
        scene.Input.Keys.Add(Key.W);
        // Latched by the condition below, which runs while the simulation advances. It turns true
        // if the car is still in reverse and rolling back faster than 1 m/s with the accelerator
        // down, which shows that the pedal brakes first instead of engaging a forward gear at
        // once.
        var wasBraking = false;
        var forwardAgain = scene.RunUntil(() =>
        {
            wasBraking |= scene.Controller.IsReversing && scene.Controller.ForwardSpeed < -1f;
            return scene.Controller.ForwardSpeed > 2f;
        }, 6);

        Assert.True(wasBraking);
        Assert.NotNull(forwardAgain);
        Assert.Equal(1, scene.Controller.Gear);
    }

    [Fact]
    public void Coasting_with_the_drag_of_0_3_slows_the_car_clearly_faster_than_with_0_05()
    {
        // Keyed by the drag itself. Looking up a float key works here because the same literals
        // are used to store and to read.
        var distances = new Dictionary<float, float>();
        foreach (var drag in new[] { 0.05f, 0.3f })
        {
            using var scene = new DriveScene();
            scene.Input.Keys.Add(Key.W);
            scene.RunUntil(() => scene.Controller.SpeedKmh >= 80f, 30);
            scene.Input.Keys.Clear();
            // Set only after the run-up, so both cars accelerate under the same drag and differ
            // just in the coasting phase.
            scene.Body.Drag = drag;
            var start = scene.Body.Transform.Position.Z;
            Assert.NotNull(scene.RunUntil(() => scene.Controller.SpeedKmh <= 20f, 120));
            distances[drag] = scene.Body.Transform.Position.Z - start;
        }

        Assert.True(distances[0.3f] < distances[0.05f] * 0.6f, $"coasted {distances[0.3f]} m with 0.3 and {distances[0.05f]} m with 0.05");
    }

    public enum Hold
    {
        Kinematic,
        FreezeAll,
    }

    /// <summary>
    /// The car is already moving and steering when the hold begins, so the hold must suppress
    /// existing motion as well as new drive. The comparisons have no tolerance: a drift in the last
    /// bit fails. The keys stay down throughout, so after the release the car has to leave the spot
    /// without new input.
    /// </summary>
    [Theory]
    [InlineData(Hold.Kinematic)]
    [InlineData(Hold.FreezeAll)]
    public void A_held_car_stays_put_to_the_bit_with_the_pedal_down_and_drives_once_released(Hold hold)
    {
        using var scene = new DriveScene();
        scene.Input.Keys.Add(Key.W);
        scene.Input.Keys.Add(Key.D);
        scene.Run(1);
        SetHold(scene.Body, hold, true);
        var position = scene.Body.Transform.Position;
        var rotation = scene.Body.Transform.Rotation;

        scene.Run(2);
        Assert.Equal(position, scene.Body.Transform.Position);
        Assert.Equal(rotation, scene.Body.Transform.Rotation);

        SetHold(scene.Body, hold, false);
        scene.Run(1);
        Assert.True(Vector3.Distance(position, scene.Body.Transform.Position) > 2f);
    }

    /// <summary>
    /// Switches the chosen hold on or off. Releasing sets the constraints to None, not to an
    /// earlier value, so it suits a body that had none before.
    /// </summary>
    private static void SetHold(RigidBody body, Hold hold, bool on)
    {
        if (hold == Hold.Kinematic)
        {
            body.IsKinematic = on;
        }
        else
        {
            body.Constraints = on ? (RigidbodyConstraints)126 : RigidbodyConstraints.None;
        }
    }

    [Fact]
    public void With_player_input_off_the_car_ignores_the_controls_and_rolls_to_a_stop()
    {
        using var scene = new DriveScene();
        scene.Input.Keys.Add(Key.W);
        scene.RunUntil(() => scene.Controller.SpeedKmh >= 60f, 30);

        // W stays down and D is added afterwards, so both a control held from before and a new one
        // must be ignored.
        scene.Controller.PlayerInput = false;
        scene.Input.Keys.Add(Key.D);
        Assert.NotNull(scene.RunUntil(() => scene.Speed < 0.05f, 15));
        var heading = scene.Body.Transform.Forward;
        // Two more seconds with the keys still down show that the stopped car does not creep away.
        scene.Run(2);

        Assert.True(scene.Speed < 0.05f);
        Assert.Equal(0f, scene.Controller.Throttle);
        // A dot product above 0.99 keeps the heading within about 8° of the starting direction.
        Assert.True(Vector3.Dot(heading, Vector3.UnitZ) > 0.99f, "it steered while the input was off");
    }

    [Fact]
    public void Steering_locks_less_as_speed_rises_and_a_fast_turn_slides_a_little()
    {
        // Holds a speed through 90 frames of full right lock. Returns the radius from speed over
        // the final turn rate, and the largest sideways speed seen.
        static (float Radius, float Slide) Circle(float kmh)
        {
            using var scene = new DriveScene();
            scene.Input.Keys.Add(Key.W);
            scene.RunUntil(() => scene.Controller.SpeedKmh >= kmh, 30);
            scene.Input.Keys.Remove(Key.W);
            scene.Body.Velocity = scene.Body.Transform.Forward * (kmh / 3.6f);
            scene.Input.Keys.Add(Key.D);
            var slide = 0f;
            for (var i = 0; i < 90; i++)
            {
                // Rescales the velocity to the wanted speed but keeps its direction, so the turn
                // neither slows the car nor loses the slide that has built up.
                scene.Body.Velocity = Vector3.Normalize(scene.Body.Velocity) * (kmh / 3.6f);
                scene.Host.RunFrames(1);
                slide = MathF.Max(slide, MathF.Abs(Vector3.Dot(scene.Body.Velocity, scene.Body.Transform.Right)));
            }

            return (kmh / 3.6f / MathF.Abs(scene.Body.AngularVelocity), slide);
        }

        var slow = Circle(25f);
        var fast = Circle(110f);

        // Turning right turns the heading up; at speed the lock shrinks and grip caps the turn.
        Assert.InRange(slow.Radius, 4f, 12f);
        Assert.True(fast.Radius > slow.Radius * 3f, $"radius {slow.Radius} m slow, {fast.Radius} m fast");
        Assert.True(slow.Slide < 0.3f, $"slid {slow.Slide} m/s at low speed");
        Assert.InRange(fast.Slide, 0.3f, 4f);
    }

    [Fact]
    public void A_turn_right_turns_the_car_to_its_right()
    {
        using var scene = new DriveScene();
        scene.Input.Keys.Add(Key.W);
        scene.Input.Keys.Add(Key.D);
        scene.Run(2);

        Assert.True(scene.Body.Transform.Position.X > 1f);
        Assert.True(scene.Body.AngularVelocity > 0f);
        Assert.True(scene.Controller.Steering > 0.9f);
    }

    [Fact]
    public void A_building_stops_the_car_and_a_lighter_car_is_pushed_ahead()
    {
        using var scene = new DriveScene();
        var building = SceneObject.Create("Building");
        building.Transform.Position = new Vector3(0, 0, 40);
        // Ten metres deep around Z 40, the building has its near face at Z 35. It gets no
        // RigidBody, unlike the traffic car.
        building.AddComponent<BoxCollider>(c => { c.Size = new Vector3(20, 12, 10); c.Center = new Vector3(0, 6, 0); });

        var traffic = SceneObject.Create("Traffic");
        traffic.Transform.Position = new Vector3(0, 0, 15);
        traffic.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 1.4f, 4f); c.Center = new Vector3(0, 0.7f, 0); });
        var trafficBody = traffic.AddComponent<RigidBody>(b => b.Mass = 900f);

        scene.Input.Keys.Add(Key.W);
        scene.Run(12);

        // The traffic car was shoved up to the building, and the taxi is stuck behind it.
        Assert.True(trafficBody.Transform.Position.Z > 25f, $"traffic at {trafficBody.Transform.Position}");
        // The traffic car is 4 m long, so with its nose at the face its centre is near Z 33.
        Assert.True(trafficBody.Transform.Position.Z < 35.5f);
        Assert.True(scene.Body.Transform.Position.Z < trafficBody.Transform.Position.Z - 3.9f);
        Assert.True(scene.Speed < 1f);
    }
}
