/*
 * Measures launches, stops and turns in a DriveScene, largely by comparing two runs that differ in
 * one setting. Several tests write the starting speed straight into the body's velocity, which
 * spares the run-up and gives both runs the same start. Peaks are taken frame by frame at 60
 * frames per second, and TurnAndSlide does this for the two turning tests.
 * VehicleController.RoadGrip is static and outlives a scene, so a test that lowers it has to set
 * it back to 1.
 */
using System.Numerics;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Options;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Packages.Tests.Vehicles;

/// <summary>How the cars feel: launches, brakes held to the tyres, the handbrake, the stability assist, the road's grip and the analogue controls.</summary>
public sealed class FeelTests
{
    [Fact]
    public void The_cab_pulls_away_gently_and_the_sport_car_sharply_to_50_kmh()
    {
        var times = VehicleSpec.Garage.ToDictionary(m => m.Name, m =>
        {
            using var scene = new DriveScene(m);
            scene.Body.Drag = 0.05f;
            scene.Input.Keys.Add(Key.W);
            // A car that never reaches 50 km/h counts as infinitely slow. It then fails the
            // comparisons below instead of throwing here.
            return scene.RunUntil(() => scene.Controller.SpeedKmh >= 50f, 20) ?? double.MaxValue;
        });

        Assert.InRange(times["Cab"], 2.4, 4.5);
        Assert.True(times["Sport"] < times["Cab"] * 0.6, $"sport {times["Sport"]:0.00} s against the cab's {times["Cab"]:0.00} s");
        // Together with the next line this places the other models between the two: none may be
        // slower than the cab or quicker than the sport car.
        Assert.Equal(times.Values.Max(), times["Cab"]);
        Assert.Equal(times.Values.Min(), times["Sport"]);
    }

    /// <summary>
    /// Brakes each model from 100 km/h and compares its hardest single-frame deceleration with what
    /// grip and drag allow. The peak must stay under that limit but come within 70 % of it, so a
    /// brake that barely works fails too.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_brake_slows_a_car_harder_than_its_tyres_hold(bool handbrake)
    {
        foreach (var model in VehicleSpec.Garage)
        {
            // The foot brake with the drag of the pedal up; the handbrake with little, to see the rear
            // axle alone. On snow, where the stronger brakes could lock the wheels.
            using var scene = new DriveScene(model);
            VehicleController.RoadGrip = 0.75f;
            scene.Body.Drag = handbrake ? 0.05f : 0.3f;
            scene.Body.Velocity = new Vector3(0f, 0f, 100f / 3.6f);
            scene.Host.RunFrames(1);
            scene.Input.Keys.Add(handbrake ? Key.Space : Key.S);
            var worst = 0f;
            // Read after the first unbraked frame, so the first difference below belongs to a
            // frame with the brake on.
            var last = scene.Speed;
            var stopped = scene.RunUntil(() =>
            {
                // The speed lost in one frame times 60 is the deceleration in m/s²: a drop of 0.1
                // m/s counts as 6 m/s².
                worst = MathF.Max(worst, (last - scene.Speed) * 60f);
                last = scene.Speed;
                return scene.Speed < 0.05f;
            }, 15);

            // Restored before the assertions, because a failing one would otherwise leave the
            // lowered grip to later tests.
            VehicleController.RoadGrip = 1f;
            Assert.NotNull(stopped);

            // The body's drag and rolling resistance come on top of the tyres' hold; a locked rear axle holds about half.
            var drag = scene.Body.Drag * 100f / 3.6f;
            // With a Grip of 1, for example, the foot brake gets 7.4 + 8.3 + 0.3 = 16.0 m/s², and
            // the handbrake 2.9 + 1.4 + 0.3 = 4.6 m/s².
            var limit = (model.Grip * 0.75f * 9.81f * (handbrake ? 0.4f : 1f)) + drag + 0.3f;
            Assert.True(worst <= limit, $"{model.Name}: {worst:0.0} m/s² against {limit:0.0}");
            Assert.True(worst > limit * 0.7f, $"{model.Name}: only {worst:0.0} m/s² against {limit:0.0}");
            Assert.True(worst > limit * 0.7f, $"{model.Name}: only {worst:0.0} m/s²");

            if (handbrake)
            {
                // The handbrake never reverses.
                scene.Run(1);
                Assert.True(scene.Speed < 0.05f);
            }
        }
    }

    /// <summary>
    /// Both runs enter at 50 km/h with full right lock and no throttle for one second, so the
    /// handbrake is the sole difference between them.
    /// </summary>
    [Fact]
    public void The_handbrake_in_a_turn_swings_the_tail_out()
    {
        static (float Yaw, float Slide) Turn(bool handbrake)
        {
            using var scene = new DriveScene();
            scene.Body.Velocity = new Vector3(0f, 0f, 50f / 3.6f);
            scene.Input.Keys.Add(Key.D);
            if (handbrake)
            {
                scene.Input.Keys.Add(Key.Space);
            }

            return TurnAndSlide(scene, 60);
        }

        var plain = Turn(false);
        var handbrakeTurn = Turn(true);
        Assert.True(handbrakeTurn.Yaw > plain.Yaw * 1.4f, $"turn rate {handbrakeTurn.Yaw:0.00} against {plain.Yaw:0.00} rad/s");
        Assert.True(handbrakeTurn.Slide > plain.Slide * 2f && handbrakeTurn.Slide > 2f, $"slide {handbrakeTurn.Slide:0.0} against {plain.Slide:0.0} m/s");
    }

    /// <summary>
    /// The same full-throttle turn is driven with the assist on and off for 150 frames, or 2.5
    /// seconds. The run without it must spin and slide clearly more; otherwise a small slide with
    /// the assist would prove nothing.
    /// </summary>
    [Fact]
    public void With_the_stability_assist_full_throttle_in_a_turn_does_not_spin_the_sport_car()
    {
        static (float Spin, float Slide) Run(bool assist)
        {
            using var scene = new DriveScene(VehicleSpec.Sport);
            scene.Host.Options.Set(ControlOptions.StabilityAssist, assist);
            scene.Body.Velocity = new Vector3(0f, 0f, 30f / 3.6f);
            scene.Input.Keys.Add(Key.W);
            scene.Input.Keys.Add(Key.D);
            return TurnAndSlide(scene, 150);
        }

        Assert.True(ControlOptions.StabilityAssist.Default);
        var on = Run(true);
        var off = Run(false);
        Assert.True(on.Slide < 6f, $"slid {on.Slide:0.0} m/s with the assist");
        Assert.True(off.Spin > on.Spin * 1.2f && off.Slide > on.Slide * 1.5f, $"without the assist: spin {off.Spin:0.00} against {on.Spin:0.00} rad/s, slide {off.Slide:0.0} against {on.Slide:0.0} m/s");
    }

    /// <summary>
    /// Compares stopping distances from 60 km/h. If the tyres did all the work, distance would grow
    /// as 1/grip, and 1/0.75 is 1.33. Whatever slows the car independently of grip pulls the ratio
    /// below that, hence the range around it.
    /// </summary>
    [Fact]
    public void Snow_takes_grip_and_lengthens_the_stop()
    {
        float Stop(float grip)
        {
            using var scene = new DriveScene();
            VehicleController.RoadGrip = grip;
            scene.Controller.Model = VehicleSpec.Sport;
            scene.Body.Velocity = new Vector3(0f, 0f, 60f / 3.6f);
            scene.Host.RunFrames(1);
            scene.Input.Keys.Add(Key.S);
            var start = scene.Body.Transform.Position.Z;
            scene.RunUntil(() => scene.Speed < 0.05f, 15);
            return scene.Body.Transform.Position.Z - start;
        }

        var dry = Stop(1f);
        var snow = Stop(0.75f);
        VehicleController.RoadGrip = 1f;
        Assert.InRange(snow / dry, 1.15f, 1.45f);
    }

    /// <summary>
    /// The three phases build on one another: the trigger must fall back to exactly zero before the
    /// key is pressed, so that the key's ramp starts from nothing.
    /// </summary>
    [Fact]
    public void A_trigger_reaches_the_car_as_its_travel_and_a_key_ramps_up()
    {
        using var scene = new DriveScene();
        scene.Input.Axes[PadAxis.RightTrigger] = 0.4f;
        scene.Host.RunFrames(3);
        Assert.True(scene.First.Accelerator.IsHeld, "a light press is a press of the pedal (fuel burns)");
        Assert.InRange(scene.Controller.Throttle, 0.35f, 0.45f);

        scene.Input.Axes.Clear();
        scene.Host.RunFrames(5);
        Assert.False(scene.First.Accelerator.IsHeld, "held after the trigger let go");
        Assert.Equal(0f, scene.Controls.AcceleratorValue);
        Assert.Equal(0f, scene.Controller.Throttle);

        scene.Input.Keys.Add(Key.W);
        scene.Host.RunFrames(4);
        var early = scene.Controller.Throttle;
        // The ramp has already run for four frames, so a full ramp time more must end at exactly
        // 1, without overshoot.
        scene.Run(OnScreenInput.KeyRampSeconds);
        Assert.InRange(early, 0.01f, 0.5f);
        Assert.Equal(1f, scene.Controller.Throttle);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 1f)]
    public void The_stick_steers_by_how_far_it_is_pushed_shaped_by_the_sensitivity(float stick, float sensitivity)
    {
        using var scene = new DriveScene();
        scene.Host.Options.Set(ControlOptions.SteeringSensitivity, sensitivity);
        scene.Input.Axes[PadAxis.LeftX] = stick;
        scene.Run(1);

        // The first 0.15 of the stick does nothing and the rest is stretched to 0..1. A stick at
        // 0.5 gives 0.41; sensitivity 2 takes the square root and steers 0.64. Full stick stays at
        // 1.
        var travel = (stick - 0.15f) / 0.85f;
        Assert.Equal(MathF.Pow(travel, 1f / sensitivity), scene.Controller.Steering, 2);
    }

    /// <summary>The fastest the car turned and slid sideways over some frames.</summary>
    private static (float Turn, float Slide) TurnAndSlide(DriveScene scene, int frames)
    {
        var turn = 0f;
        var slide = 0f;
        for (var i = 0; i < frames; i++)
        {
            scene.Host.RunFrames(1);
            // Absolute values make left and right turns count alike. The two peaks are kept
            // separately and may come from different frames.
            turn = MathF.Max(turn, MathF.Abs(scene.Body.AngularVelocity));
            slide = MathF.Max(slide, MathF.Abs(Vector3.Dot(scene.Body.Velocity, scene.Body.Transform.Right)));
        }

        return (turn, slide);
    }
}
