/*
 * Places the taxi in front of a trunk, a prop or a person, sets its forward speed before each
 * frame and reads what happened from positions, the hit count, the camera's shake or the person's
 * sidestep. The speed has to be written each time because a collision changes it, and that change
 * is itself what one test looks for. Directions are flat vectors whose Y is the scene's Z, as
 * Plane makes them.
 */
using System.Globalization;
using System.Numerics;
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Content.City;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Game.State;
using Kerbrunner.Packages.Pedestrians;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.App.Tests.Driving;

/// <summary>What meets the taxi answers, in the real gameplay scene: trees hold, posts and bins are knocked over, a hit is heard and felt, people step aside.</summary>
public sealed class CollisionTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Tree_trunks_stop_the_taxi_at_any_speed(int vehicle)
    {
        using var run = GameRun.Driving((PrefKeys.BusToPlayInGame, vehicle));
        var body = VehicleController.Driven!.Body!;
        var halfWidth = body.GetComponent<BoxCollider>()!.Size.X / 2f;
        var halfLength = body.GetComponent<BoxCollider>()!.Size.Z / 2f;
        var through = new List<string>();
        // One trunk stands for the trees, approached along both axes from either side.
        var at = Plane(run.Host.World.FindByName("Trunk 0")!.Transform.Position);
        foreach (var kmh in new[] { 5f, 30f, 60f, 100f })
        {
            foreach (var direction in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
            {
                // Half the length is added so that the nose, not the centre, starts 4 m from the
                // middle of the trunk.
                var start = at - (direction * (halfLength + 4f));
                body.MoveTo(new Vector3(start.X, 0f, start.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Y)));
                var furthest = float.MinValue;
                for (var frame = 0; frame < 60; frame++)
                {
                    body.Velocity = body.Transform.Forward * (kmh / 3.6f);
                    run.Host.RunFrames(1);
                    var p = Plane(body.Transform.Position) - at;
                    // Counts only frames in which the centre is within a quarter of the vehicle's
                    // width of the line through the trunk. A vehicle pushed aside that slides past
                    // the tree has not gone through it.
                    if (MathF.Abs(Vector2.Dot(p, new Vector2(direction.Y, -direction.X))) < halfWidth * 0.5f)
                    {
                        furthest = MathF.Max(furthest, Vector2.Dot(p, direction));
                    }
                }

                // Stays at the minimum value if no frame counted; above zero means the centre
                // passed the middle of the trunk.
                if (furthest > 0f)
                {
                    through.Add(string.Create(CultureInfo.InvariantCulture, $"{kmh} km/h heading ({direction.X}, {direction.Y}): centre {furthest:0.0} m past the trunk"));
                }
            }
        }

        Assert.True(through.Count == 0, string.Join("\n", through));
    }

    [Theory]
    [InlineData("Lamp ")]
    [InlineData("Bin ")]
    [InlineData("Hydrant ")]
    public void Lamp_posts_bins_and_hydrants_are_knocked_over_by_a_car_and_slow_it(string kind)
    {
        using var run = GameRun.Driving();
        var body = VehicleController.Driven!.Body!;
        var impacts = body.GetComponent<ImpactResponse>()!;

        // Props of all kinds share one count: the first of this kind.
        var thing = Enumerable.Range(0, 400).Select(i => run.Host.World.FindByName(kind + i)).First(o => o?.GetComponent<KnockedAside>() is not null)!;
        var at = Plane(thing.Transform.Position);
        var start = at - (Vector2.UnitX * 8f);
        // The taxi starts 8 m away on the negative X side, and a quarter turn about the vertical
        // axis points it along positive X.
        body.MoveTo(new Vector3(start.X, 0f, start.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        var hits = impacts.Hits;
        var slowed = false;
        for (var frame = 0; frame < 90; frame++)
        {
            // Read before the step, so that the one frame in which the prop goes down can be told
            // apart.
            var down = thing.GetComponent<KnockedAside>()!.Down;
            body.Velocity = body.Transform.Forward * (30f / 3.6f);
            run.Host.RunFrames(1);
            // The speed was set to 30 km/h, or 8.33 m/s, just before the step, so less than 7.5
            // m/s after it is speed lost in that frame. Later frames set the speed anew and would
            // hide the loss.
            slowed |= !down && thing.GetComponent<KnockedAside>()!.Down && body.Velocity.Length() < 30f / 3.6f * 0.9f;
        }

        Assert.True(thing.GetComponent<KnockedAside>()!.Down, $"{thing.Name} still stands");
        // The Y of the turned up vector is 1 when upright and 0 when flat; below 0.3 the prop
        // leans more than about 72° from upright.
        Assert.True(Vector3.Transform(Vector3.UnitY, thing.Transform.Rotation).Y < 0.3f, $"{thing.Name} did not tip over");
        Assert.True(impacts.Hits > hits, "the knock was not heard");
        Assert.True(slowed, "the knock did not slow the car");
        // Knocked props must give way, unlike trunks: the taxi has to end up beyond the place
        // where the prop stood.
        Assert.True(Plane(body.Transform.Position).X > at.X, "the car did not get past");
    }

    [Fact]
    public void A_hit_is_heard_by_how_hard_it_was_and_shakes_the_camera_unless_shake_is_off()
    {
        using var run = GameRun.Driving();
        var taxi = VehicleController.Driven!;
        var impacts = taxi.GetComponent<ImpactResponse>()!;
        // Single also fails the test if no chase camera, or more than one, follows the taxi.
        var camera = run.Host.Components.Live<ChaseCamera>().Single(c => c.Target == taxi);
        var post = run.Host.World.FindByName("Trunk 0")!.Transform.Position;

        (float Strength, float Shake) Hit(float kmh)
        {
            var hits = impacts.Hits;
            var start = post - new Vector3(6f, 0f, 0f);
            taxi.Body!.MoveTo(start with { Y = 0f }, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
            var shake = 0f;
            // Stops at the first new hit, so the taxi is not driven into the post again while the
            // shake is measured. The frame limit ends the loop if no hit comes.
            for (var frame = 0; frame < 90 && impacts.Hits == hits; frame++)
            {
                taxi.Body.Velocity = taxi.Transform.Forward * (kmh / 3.6f);
                run.Host.RunFrames(1);
            }

            Assert.True(impacts.Hits > hits, $"no hit heard at {kmh} km/h");
            // Keeps the largest offset of the three frames after the hit, as a single frame could
            // catch the shake near zero.
            for (var frame = 0; frame < 3; frame++)
            {
                run.Host.RunFrames(1);
                shake = MathF.Max(shake, camera.ShakeOffset);
            }

            // A second without driving separates this hit from the next call's, so that one shake
            // is not measured as part of another.
            run.Host.RunSeconds(1);
            return (impacts.LastStrength, shake);
        }

        var soft = Hit(12f);
        var hard = Hit(50f);
        // The speed is a little over four times as high, and the strength must more than double;
        // the exact curve between them is left open.
        Assert.True(hard.Strength > soft.Strength * 2f, $"strength {soft.Strength:0.00} at 12 km/h, {hard.Strength:0.00} at 50");
        Assert.True(hard.Shake > soft.Shake && hard.Shake > 0.05f, $"shake {soft.Shake:0.00} m, {hard.Shake:0.00} m");

        // Changed last, because the option stays off for the rest of this run and the two hits
        // above need the shake.
        run.Host.Options.Set(AccessibilityOptions.CameraShake, false);
        Assert.Equal(0f, Hit(50f).Shake);
    }

    [Fact]
    public void A_person_steps_out_of_the_way_of_a_slow_taxi_coming_at_them()
    {
        using var run = GameRun.Driving();
        run.Script("seconds 2");
        var taxi = VehicleController.Driven!;
        // Someone waiting, or already stepping aside, is passed over, so that the sidestep
        // measured below starts from zero.
        var person = Pedestrian.Live.First(p => !p.Waiting && p.Dodge == Vector2.Zero);
        var heading = new Vector2(person.Transform.Forward.X, person.Transform.Forward.Z);
        var start = person.PlanePosition + (heading * 8f);
        // The taxi is put 8 m ahead of the person on their own line of walking and turned to face
        // them, hence the negated heading.
        taxi.Body!.MoveTo(new Vector3(start.X, 0f, start.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-heading.X, -heading.Y)));
        for (var frame = 0; frame < 120; frame++)
        {
            // 2.5 m/s is 9 km/h, slow enough to leave the person time to react.
            taxi.Body.Velocity = taxi.Transform.Forward * 2.5f;
            run.Host.RunFrames(1);
        }

        // Both checks are needed: a person who was missed by luck would be alive without having
        // stepped aside.
        Assert.True(person.IsAlive, "the bumper met them");
        Assert.True(person.Dodge.Length() > 0.8f, $"stepped {person.Dodge.Length():0.00} m aside");
    }

    /// <summary>
    /// Drops the height, so distances are measured on the ground and the result's Y holds the
    /// scene's Z.
    /// </summary>
    private static Vector2 Plane(Vector3 p) => new(p.X, p.Z);
}
