/*
 * Checks how rigid bodies move in the physics world: holds and frozen axes, drag, walls and
 * ground, teleports, headings, torque, removal and repeatability. The tests build a fresh
 * PhysicsScene, set velocities, forces or flags on bodies, let Run or Frames step the host, then
 * read the result back, mostly from the transform. Their figures rest on a step of 1/60 s, so a
 * body at 6 m/s covers 0.1 m a step. Exact equality is asserted where a value must not drift at
 * all, and a range where contact may shift it a little.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;

namespace Kerbrunner.Engine.Tests.Physics;

public class BodyMotionTests
{
    /// <summary>
    /// The first hold goes through IsKinematic and the other two through Constraints, so one set of
    /// expectations covers both paths.
    /// </summary>
    public enum Hold
    {
        Kinematic,
        FreezeAll,
        FreezePlaneAndTurn,
    }

    [Theory]
    [InlineData(Hold.Kinematic)]
    [InlineData(Hold.FreezeAll)]
    [InlineData(Hold.FreezePlaneAndTurn)]
    public void A_held_body_keeps_its_pose_to_the_bit_when_rammed_and_moves_again_once_released(Hold hold)
    {
        using var scene = new PhysicsScene();
        var target = scene.BoxBody("Target", new Vector3(0.1234f, 0f, 5.678f), new Vector3(2, 1.5f, 4), headingDegrees: 33.3f);
        var ram = scene.BoxBody("Ram", new Vector3(0.5f, 0f, -3f), new Vector3(2, 1.5f, 4), mass: 3000f);
        scene.Frames(1);
        Apply(target, hold, on: true);
        // The pose is read after a frame has run and the hold is on, so the exact comparisons
        // below start from what the held body reports. Its uneven position and 33.3° turn would
        // show up any rounding on a trip through the solver.
        var position = target.Transform.Position;
        var rotation = target.Transform.Rotation;

        ram.Velocity = new Vector3(0, 0, 12);
        target.AddForce(new Vector3(5000, 0, 0));
        target.AddTorque(9000f);
        scene.Run(2);

        // The target's nearest corner lies at about z = 5.678 - (2 cos 33.3° + 1 sin 33.3°) =
        // 3.46. The ram's front is 2 m ahead of its centre, so it should meet that corner with its
        // centre near 1.46; unhindered, 12 m/s for 2 s would take it to 21.
        Assert.True(ram.Transform.Position.Z < 2.5f, "the ram went through the held body");
        Assert.Equal(position, target.Transform.Position);
        Assert.Equal(rotation, target.Transform.Rotation);

        Apply(target, hold, on: false);
        target.Velocity = new Vector3(4, 0, 0);
        target.AngularVelocity = 1f;
        // Half a second at 4 m/s is about 2 m of travel and at 1 rad/s about half a radian of
        // turn, so the 1 m threshold leaves room for losses.
        scene.Run(0.5);
        Assert.True(target.Transform.Position.X > position.X + 1f, $"released body stayed at {target.Transform.Position}");
        Assert.NotEqual(rotation, target.Transform.Rotation);
    }

    /// <summary>
    /// Puts one kind of hold on or takes it off. Taking off a constraint hold writes None over the
    /// whole mask, so it would also clear flags set elsewhere.
    /// </summary>
    private static void Apply(RigidBody body, Hold hold, bool on)
    {
        switch (hold)
        {
            case Hold.Kinematic:
                body.IsKinematic = on;
                break;
            case Hold.FreezeAll:
                // The game writes the raw mask.
                body.Constraints = on ? (RigidbodyConstraints)126 : RigidbodyConstraints.None;
                break;
            default:
                // Height is not in this mask: only X, Z and the heading are pinned.
                body.Constraints = on ? RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY : RigidbodyConstraints.None;
                break;
        }
    }

    [Fact]
    public void A_frozen_axis_holds_exactly_while_the_free_one_moves()
    {
        using var scene = new PhysicsScene();
        var body = scene.BoxBody("Sled", new Vector3(3.3f, 0, 0), new Vector3(1, 1, 1));
        body.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY;
        var rotation = body.Transform.Rotation;
        var ram = scene.Ball("Ram", new Vector3(0, 0, 0.3f), radius: 0.5f, mass: 500f);
        // The ball reaches the sled's side at x = 2.3 after about 0.23 s, when the sled has slid
        // to about z = 0.46. The blow at z = 0.3 is therefore off centre and pushes against both
        // the frozen X and the frozen heading.
        ram.Velocity = new Vector3(10, 0, 0);
        body.Velocity = new Vector3(0, 0, 2);

        scene.Run(1);

        Assert.Equal(3.3f, body.Transform.Position.X);
        Assert.Equal(rotation, body.Transform.Rotation);
        // Free travel would be 2 m/s for 1 s, so 2 m; the lower bound allows for speed lost while
        // the ball rubs along the side.
        Assert.InRange(body.Transform.Position.Z, 1.5f, 2.1f);
    }

    public static TheoryData<float> Drags => new() { 0f, 0.05f, 0.3f };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Drag_scales_the_velocity_each_step_so_it_sets_how_far_a_body_coasts(float drag)
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("Ball", Vector3.Zero);
        ball.Drag = drag;
        ball.Velocity = new Vector3(0, 0, 20);

        scene.Run(10);

        var dt = 1f / 60f;
        var ratio = 1.0 / (1.0 + (drag * dt));
        var expected = 0.0;
        var v = 20.0;
        // Replays the 600 steps of 10 s. Velocity is scaled before it moves the ball, and that
        // order matters: at drag 0.3 it falls from 20 to about 1.0 m/s over about 63.3 m, and
        // moving first would add about 0.32 m, well over the 0.05 tolerance. With drag 0 the ratio
        // is 1 and the distance 200 m.
        for (var i = 0; i < 600; i++)
        {
            v *= ratio;
            expected += v * dt;
        }

        Assert.Equal(expected, ball.Transform.Position.Z, 0.05);
        Assert.Equal(v, ball.Velocity.Z, 0.01);
    }

    [Fact]
    public void Coasting_with_the_higher_drag_stops_clearly_sooner()
    {
        var distances = new Dictionary<float, float>();
        foreach (var drag in new[] { 0.05f, 0.3f })
        {
            using var scene = new PhysicsScene();
            var ball = scene.Ball("Ball", Vector3.Zero);
            ball.Drag = drag;
            ball.Velocity = new Vector3(0, 0, 15);
            scene.Run(8);
            distances[drag] = ball.Transform.Position.Z;
        }

        // By the step rule of the test above, 8 s from 15 m/s gives about 45 m at drag 0.3 and 99
        // m at 0.05, a ratio near 0.46, so the 0.8 limit is not a close call.
        Assert.True(distances[0.3f] < distances[0.05f] * 0.8f, $"0.3 coasted {distances[0.3f]} m, 0.05 coasted {distances[0.05f]} m");
    }

    /// <summary>
    /// Scenery is a collider without a rigid body and KinematicBody gives the same box one, so a
    /// fast ball is tried against both.
    /// </summary>
    public enum WallKind
    {
        Scenery,
        KinematicBody,
    }

    // Only a body a step could carry past half its thickness is swept: a small ball at 14 m/s
    // (under the speed that always sweeps) passes through unswept, a car-sized one does not.
    [Theory]
    [InlineData(WallKind.Scenery, 0.05f, 14f)]
    [InlineData(WallKind.Scenery, 0.1f, 14f)]
    [InlineData(WallKind.Scenery, 0.1f, 200f)]
    [InlineData(WallKind.Scenery, 0.9f, 14f)]
    [InlineData(WallKind.Scenery, 0.9f, 80f)]
    [InlineData(WallKind.KinematicBody, 0.1f, 14f)]
    [InlineData(WallKind.KinematicBody, 0.1f, 200f)]
    public void A_body_does_not_pass_through_a_thin_wall_at_any_speed(WallKind kind, float radius, float speed)
    {
        using var scene = new PhysicsScene();
        if (kind == WallKind.Scenery)
        {
            scene.Wall("Wall", new Vector3(0, 0, 10), new Vector3(20, 3, 0.05f));
        }
        else
        {
            scene.BoxBody("Wall", new Vector3(0, 0, 10), new Vector3(20, 3, 0.05f)).IsKinematic = true;
        }

        var ball = scene.Ball("Bullet", new Vector3(0.3f, 0, 0), radius: radius);
        // Matches the fastest case, so that a lower speed cap cannot slow the ball and make the
        // test easier.
        ball.MaxSpeed = 200f;
        ball.Velocity = new Vector3(0, 0, speed);

        scene.Run(1.5);

        // The wall is 0.05 m thick, while one step covers 0.23 m at 14 m/s and 3.3 m at 200 m/s,
        // so end positions alone could miss it. Unhindered, even the slowest ball would reach z =
        // 21.
        Assert.True(ball.Transform.Position.Z < 10f, $"tunnelled to {ball.Transform.Position}");
    }

    [Theory]
    [InlineData(294f, 1f)]
    [InlineData(306f, -1f)]
    [InlineData(-294f, -1f)]
    public void A_long_thin_wall_far_from_the_origin_holds_a_car_pushed_into_it_from_either_side(float startZ, float toward)
    {
        // Scenery shapes all live on one body at the origin; the side of this wall that faces
        // the origin once let a car through, since the solver met it on its far face.
        using var scene = new PhysicsScene();
        var wallZ = MathF.Sign(startZ) * 300f;
        scene.Wall("Wall", new Vector3(0, 0, wallZ), new Vector3(600, 1, 0.8f));
        var car = scene.BoxBody("Car", new Vector3(0, 0, startZ), new Vector3(1.8f, 1.5f, 4.4f), mass: 1400f);
        for (var frame = 0; frame < 120; frame++)
        {
            // Velocity is set again before each frame so the car keeps pressing after contact. It
            // needs about 3.4 m to touch, some 68 frames at 3 m/s, which leaves about 50 frames of
            // pushing.
            car.Velocity = new Vector3(0, 0, toward * 3f);
            scene.Frames(1);
        }

        var side = MathF.Sign(startZ - wallZ);
        // Multiplying by the starting side makes the gap positive while the car stays on that side
        // and negative once it is through. Touching means half the car plus half the wall, 2.2 +
        // 0.4 = 2.6 m.
        var gap = (car.Transform.Position.Z - wallZ) * side;
        Assert.InRange(gap, 2.4f, 2.7f);
    }

    [Fact]
    public void A_body_placed_above_the_ground_falls_and_settles_on_it()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("Ball", new Vector3(0, 0.3f, 0));

        scene.Frames(6);
        Assert.False(ball.Grounded);
        Assert.InRange(ball.Transform.Position.Y, 0.01f, 0.29f);

        scene.Run(1);
        Assert.True(ball.Grounded);
        // Ball raises its collider by the radius, so Position.Y is the lowest point of the ball
        // and rest on the ground reads exactly 0.
        Assert.Equal(0f, ball.Transform.Position.Y);
        Assert.Equal(0f, ball.Velocity.Y);
    }

    [Fact]
    public void Setting_the_transform_teleports_the_body_keeping_its_velocity()
    {
        using var scene = new PhysicsScene();
        scene.Wall("Far wall", new Vector3(100, 0, 104), new Vector3(10, 3, 1));
        var ball = scene.Ball("Ball", Vector3.Zero);
        ball.Velocity = new Vector3(0, 0, 5);
        scene.Frames(10);

        ball.Transform.Position = new Vector3(100, 0, 100);
        scene.Frames(1);
        Assert.Equal(100f, ball.Transform.Position.X);
        // One step at 5 m/s after the jump adds 0.083 m to z = 100, which shows the old velocity
        // carried over.
        Assert.InRange(ball.Transform.Position.Z, 100.05f, 100.1f);

        // It meets the wall that stands at its new place.
        scene.Run(2);
        // The wall's near face is at 103.5 and the ball's radius 0.25, so it should stop near
        // 103.25 instead of running on to about 110.
        Assert.InRange(ball.Transform.Position.Z, 102.5f, 103.55f);
    }

    [Fact]
    public void The_solver_agrees_with_the_transform_on_which_way_a_heading_turns()
    {
        using var scene = new PhysicsScene();

        // A wall turned 45°: its length (local +Z) runs along world x = z.
        scene.Wall("Diagonal", new Vector3(0, 0, 0), new Vector3(0.2f, 3, 12), headingDegrees: 45f);
        var ball = scene.Ball("Ball", new Vector3(2, 0, -6));
        ball.Velocity = new Vector3(0, 0, 6);
        float? touchedAt = null;
        // Keeps the ball's z at its first contact: a contact between other objects yields null,
        // which leaves the value open for the next one.
        scene.Physics.ContactBegan += c => touchedAt ??= c.A.SceneObject == ball.SceneObject || c.B.SceneObject == ball.SceneObject ? ball.Transform.Position.Z : null;

        // A bar spun a quarter turn by its angular velocity comes to lie along world x.
        var bar = scene.BoxBody("Bar", new Vector3(30, 0, 0), new Vector3(0.4f, 1, 8));
        // Without this, angular drag would slow the spin and the bar would fall short of 90° after
        // 1 s at a quarter turn per second.
        bar.AngularDrag = 0f;
        bar.AngularVelocity = MathF.PI / 2f;
        scene.Run(1);
        bar.AngularVelocity = 0f;
        // The turned bar spans x = 26 to 34, so the probe at x = 33 runs into it. Had the solver
        // left it along z, the probe would pass and end near z = -5.
        var probe = scene.Ball("Probe", new Vector3(33, 0, 5));
        probe.Velocity = new Vector3(0, 0, -5);
        scene.Run(2);

        Assert.NotNull(touchedAt);
        // The ball touches when its centre is 0.1 + 0.25 = 0.35 m from the line x = z, so at z = 2
        // - 0.35·√2, about 1.5. A wall turned the other way would be met near z = -2.5.
        Assert.InRange(touchedAt.Value, 1f, 1.9f);
        Assert.Equal(90f, bar.Transform.EulerAngles.Y, 0.5);
        Assert.InRange(probe.Transform.Position.Z, 0.2f, 1f);
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_its_body_in_the_body_frame()
    {
        using var scene = new PhysicsScene();
        var car = PhysicsScene.Place("Car", Vector3.Zero, 90f);
        var bumper = SceneObject.Create("Bumper", car);
        bumper.Transform.LocalPosition = new Vector3(0, 0, 3);
        bumper.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2, 1, 0.5f); c.Center = new Vector3(0, 0.5f, 0); });
        var body = car.AddComponent<RigidBody>(b => b.Mass = 1000f);
        body.IsKinematic = true;

        // Facing +X, the bumper sits 3 m along +X: a ball rolling in along -X stops there.
        var ball = scene.Ball("Ball", new Vector3(8, 0, 0));
        ball.Velocity = new Vector3(-5, 0, 0);
        scene.Run(2);

        // The bumper's outer face is at x = 3.25, so the ball's centre stops near 3.5. If the
        // child ignored the body's heading it would sit at z = 3, and the ball would roll past to
        // about x = -2.
        Assert.InRange(ball.Transform.Position.X, 3.3f, 4.2f);
    }

    [Fact]
    public void A_positive_torque_turns_the_heading_up()
    {
        using var scene = new PhysicsScene();
        var body = scene.BoxBody("Car", Vector3.Zero, new Vector3(2, 1.5f, 4));
        for (var i = 0; i < 30; i++)
        {
            body.AddTorque(20000f);
            scene.Frames(1);
        }

        Assert.True(body.AngularVelocity > 0f);
        // Forward is +Z at heading 0 and +X at 90°, so its X is the sine of the heading; 0.05
        // means a turn of about 3°.
        Assert.True(body.Transform.Forward.X > 0.05f, $"forward {body.Transform.Forward}");
    }

    [Fact]
    public void Switched_off_and_destroyed_bodies_leave_the_world()
    {
        using var scene = new PhysicsScene();
        var gate = scene.BoxBody("Gate", new Vector3(0, 0, 5), new Vector3(6, 2, 0.5f));
        gate.IsKinematic = true;
        var post = scene.Wall("Post", new Vector3(10, 0, 5), new Vector3(6, 2, 0.5f));
        var a = scene.Ball("A", Vector3.Zero);
        var b = scene.Ball("B", new Vector3(10, 0, 0));
        // Lets a frame run with gate and post in place, so that what follows tests their removal
        // and not a late start.
        scene.Frames(1);

        gate.SceneObject.SetActive(false);
        SceneObject.Destroy(post.SceneObject);
        a.Velocity = b.Velocity = new Vector3(0, 0, 5);
        scene.Run(2);

        Assert.DoesNotContain(gate, scene.Physics.Bodies);
        Assert.DoesNotContain(post, scene.Physics.Colliders);
        // Either obstacle would stop its ball near z = 4.5; a free run at 5 m/s for 2 s reaches
        // about 10.
        Assert.True(a.Transform.Position.Z > 8f);
        Assert.True(b.Transform.Position.Z > 8f);
    }

    [Fact]
    public void The_same_scene_plays_out_to_the_same_bits()
    {
        // Builds and runs the whole scene from nothing. Being static, it captures no locals, so
        // the two calls share nothing through the test itself.
        static Vector3[] Play()
        {
            using var scene = new PhysicsScene();
            scene.Wall("Wall", new Vector3(0, 0, 12), new Vector3(30, 3, 1));
            var bodies = new List<RigidBody>();
            for (var i = 0; i < 8; i++)
            {
                // The integer division i / 4 picks the row and i % 4 the place in it: i = 5 gives
                // x = -1.5, z = 5 and a heading of 35°. Uneven headings and speeds make the boxes
                // collide in varied ways.
                var body = scene.BoxBody("Car" + i, new Vector3((i % 4 * 2.5f) - 4f, 0, i / 4 * 5f), new Vector3(1.8f, 1.4f, 4f), headingDegrees: i * 7f);
                body.Velocity = new Vector3(i % 3, 0, 8 + i);
                bodies.Add(body);
            }

            scene.Run(4);
            // Adding the forward vector folds the heading into the compared value, so a difference
            // in turn can fail the test as well as one in place.
            return bodies.Select(b => b.Transform.Position + b.Transform.Forward).ToArray();
        }

        Assert.Equal(Play(), Play());
    }
}
