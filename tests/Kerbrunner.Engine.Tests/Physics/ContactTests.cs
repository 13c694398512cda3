/*
 * Checks what the physics world tells its callers: contact events raised during a step, and line
 * tests against solids. The contact tests subscribe to ContactBegan before running the scene,
 * record what the handler sees and assert once the run is over. Engine-level changes made in a
 * handler must be accepted at once but reach the solver only after the step, since the solver
 * refuses direct changes while locked. The line tests only build scenery and query it, with no
 * stepping.
 */
using System.Numerics;
using Kerbrunner.Engine.Physics;
using nkast.Aether.Physics2D.Dynamics;

namespace Kerbrunner.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Changes_made_inside_a_contact_handler_wait_for_the_end_of_the_step_and_then_take_effect()
    {
        using var scene = new PhysicsScene();
        scene.Wall("Wall", new Vector3(0, 0, 3), new Vector3(10, 3, 1));
        var hitter = scene.Ball("Hitter", Vector3.Zero, radius: 0.5f);
        var jumper = scene.Ball("Jumper", new Vector3(20, 0, 0));
        var leaver = scene.Ball("Leaver", new Vector3(-20, 0, 0));
        var freezer = scene.Ball("Freezer", new Vector3(-30, 0, 0));
        // Only the hitter has something to run into; the others stand far apart so that they add
        // no contacts. It touches the wall at z = 2 after a quarter of a second.
        hitter.Velocity = new Vector3(0, 0, 8);
        jumper.Velocity = new Vector3(0, 0, 2);
        freezer.Velocity = new Vector3(0, 0, 2);
        RigidBody? late = null;
        var contacts = 0;
        var lockedInside = false;
        Exception? direct = null;
        scene.Physics.ContactBegan += c =>
        {
            // The count goes up even when the handler returns early, so the assertion of exactly
            // one contact also catches later ones, while the changes below are made once.
            if (contacts++ > 0)
            {
                return;
            }

            lockedInside = scene.Physics.SolverLocked;
            // Goes past the engine to the solver's own body. Recording the exception keeps it from
            // ending the handler, so the changes below still run.
            direct = Record.Exception(() => hitter.SolverBody!.BodyType = BodyType.Kinematic);
            hitter.IsKinematic = true;
            jumper.Transform.Position = new Vector3(50, 0, 0);
            leaver.SceneObject.SetActive(false);
            freezer.Constraints = RigidbodyConstraints.FreezeAll;
            late = scene.Ball("Late", new Vector3(0, 0, -20));
        };

        scene.Run(1);

        Assert.Equal(1, contacts);
        Assert.True(lockedInside);
        Assert.IsType<InvalidOperationException>(direct);
        var held = hitter.Transform.Position;
        var frozen = freezer.Transform.Position;
        // The kinematic flag set in the handler has reached the solver's body by now, though the
        // direct write failed.
        Assert.Equal(BodyType.Kinematic, hitter.SolverBody!.BodyType);
        Assert.DoesNotContain(leaver, scene.Physics.Bodies);
        Assert.NotNull(late!.SolverBody);

        scene.Run(1);
        Assert.Equal(held, hitter.Transform.Position);
        Assert.Equal(frozen, freezer.Transform.Position);
        Assert.Equal(50f, jumper.Transform.Position.X);
        // The jump comes about 0.25 s into the first second, leaving about 1.75 s at 2 m/s, so z
        // is near 3.5 and the velocity survived.
        Assert.InRange(jumper.Transform.Position.Z, 2.5f, 4.5f);
    }

    [Fact]
    public void A_contact_reports_the_closing_speed()
    {
        using var scene = new PhysicsScene();
        scene.Wall("Wall", new Vector3(0, 0, 3), new Vector3(10, 3, 1));
        var ball = scene.Ball("Ball", Vector3.Zero, radius: 0.5f);
        ball.Velocity = new Vector3(0, 0, 8);
        var speeds = new List<float>();
        scene.Physics.ContactBegan += c => speeds.Add(c.ApproachSpeed);

        scene.Run(1);

        // The ball meets the wall after a quarter of a second, and the rest of the run checks that
        // staying near it begins no second contact.
        Assert.Single(speeds);
        Assert.Equal(8f, speeds[0], 0.2);
    }

    public static TheoryData<string, Vector3, Vector3, string?> Lines => new()
    {
        // name, from, to, first solid met (null: none)
        { "through the near building", new Vector3(0, 1, 0), new Vector3(0, 1, 30), "Near" },
        { "over the low wall", new Vector3(0, 1.5f, 0), new Vector3(-20, 1.5f, 0), null },
        { "into the low wall", new Vector3(0, 0.5f, 0), new Vector3(-20, 0.5f, 0), "Low" },
        { "past the trigger", new Vector3(0, 1, 0), new Vector3(20, 1, 0), null },
        { "the turned building", new Vector3(0, 1, 0), new Vector3(-10, 1, -10), "Turned" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_test_finds_the_first_solid_in_its_way_heights_included(string name, Vector3 from, Vector3 to, string? expected)
    {
        using var scene = new PhysicsScene();
        scene.Wall("Near", new Vector3(0, 0, 10), new Vector3(8, 20, 8));
        scene.Wall("Far", new Vector3(0, 0, 25), new Vector3(8, 20, 8));
        scene.Wall("Low", new Vector3(-10, 0, 0), new Vector3(1, 1, 6));
        scene.Wall("Zone", new Vector3(10, 0, 0), new Vector3(4, 4, 4), trigger: true);
        scene.Wall("Turned", new Vector3(-6, 0, -6), new Vector3(0.5f, 10, 6), headingDegrees: -45f);

        // The first line crosses both Near (z 6 to 14) and Far (z 21 to 29), so the nearer must
        // win whatever the build order. Low is 1 m high, so a line at 1.5 clears it and one at 0.5
        // does not. Zone lies across its line but is a trigger and must be ignored.
        var found = scene.Physics.Linecast(from, to, out var hit);

        Assert.True(expected is null ? !found : found && hit.Collider.SceneObject.Name == expected, $"{name}: {(found ? hit.Collider.SceneObject.Name : "nothing")}");
        if (expected == "Near")
        {
            Assert.Equal(6f, hit.Point.Z, 3);
        }
    }
}
