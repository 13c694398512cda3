/*
 * Checks where the chase camera stands relative to the car, in the open and with buildings behind
 * or beside it. Each test creates a DriveScene first, then adds the rig and any box colliders to
 * its running world, and steps frames. The camera is read through its world position and forward
 * direction, which come from the rig it is a child of. The turning test checks every frame, since
 * a camera could slip into a wall for just a moment.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Packages.Tests.Vehicles;

public class ChaseCameraTests
{
    private static (ChaseCamera Rig, Camera Camera) Rig(DriveScene scene)
    {
        var rig = SceneObject.Create("CameraRig").AddComponent<ChaseCamera>(c => c.Target = scene.Controller);
        var camera = SceneObject.Create("Main Camera", rig.SceneObject).AddComponent<Camera>();
        return (rig, camera);
    }

    private static BoxCollider Building(string name, Vector3 at, Vector3 size)
    {
        var o = SceneObject.Create(name);
        o.Transform.Position = at;
        // The collider's centre is raised by half its height, so the position given is the middle
        // of the footprint on the ground.
        return o.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0, size.Y / 2f, 0); });
    }

    /// <summary>
    /// A segment that starts and ends at the same point turns the intersection test into a test for
    /// a point inside the box.
    /// </summary>
    private static bool Inside(BoxCollider building, Vector3 p) => building.WorldShape().IntersectSegment(p, p, out _);

    [Fact]
    public void On_open_ground_it_settles_behind_and_above_the_car_looking_at_it()
    {
        using var scene = new DriveScene();
        var (rig, camera) = Rig(scene);
        scene.Host.RunFrames(30);

        var car = scene.Body.Transform.Position;
        var at = camera.Transform.Position;
        // The car faces +z, so behind it means a smaller z.
        Assert.Equal(car.Z - rig.Distance, at.Z, 2);
        Assert.Equal(rig.Height, at.Y, 2);
        // A dot product above 0.95 keeps the car within about 18 degrees of the view's centre.
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(car - at)) > 0.95f);
    }

    [Fact]
    public void It_never_goes_inside_a_building_and_keeps_the_car_in_view_through_a_turn()
    {
        using var scene = new DriveScene();
        var (rig, camera) = Rig(scene);

        // The car starts with its back to a building; a second one lines the street it turns into.
        var behind = Building("Behind", new Vector3(0, 0, -9), new Vector3(30, 25, 8));
        // Covers x from -20 to -8 and z from 11 to 41. The building behind the car has its near
        // face at z = -5.
        var corner = Building("Corner", new Vector3(-14, 0, 26), new Vector3(12, 25, 30));
        var buildings = new[] { behind, corner };
        scene.Host.RunFrames(1);

        var pulledIn = false;
        scene.Input.Keys.Add(Key.W);
        for (var i = 0; i < 480; i++)
        {
            // D is held from frame 120 to 199, about 1.3 seconds, while W stays down for the whole
            // run.
            if (i == 120)
            {
                scene.Input.Keys.Add(Key.D);
            }

            if (i == 200)
            {
                scene.Input.Keys.Remove(Key.D);
            }

            scene.Host.RunFrames(1);
            var at = camera.Transform.Position;
            var car = scene.Body.Transform.Position + new Vector3(0, 1, 0);
            foreach (var b in buildings)
            {
                Assert.False(Inside(b, at), $"frame {i}: the camera at {at} is inside {b.SceneObject.Name}");
            }

            Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(car - at)) > 0.8f, $"frame {i}: the car is out of view");
            // Records that the camera came closer than 80 percent of its usual distance at least
            // once. Without that, the checks above could pass with no building ever in the way.
            pulledIn |= Vector3.Distance(at, car) < rig.Distance * 0.8f;
        }

        Assert.True(pulledIn, "the buildings never stood in the way");
    }

    [Fact]
    public void It_pulls_in_along_the_line_from_the_car_in_front_of_a_wall()
    {
        using var scene = new DriveScene();
        var (rig, camera) = Rig(scene);
        var wall = Building("Wall", new Vector3(0, 0, -6), new Vector3(30, 25, 2));
        scene.Host.RunFrames(5);

        var at = camera.Transform.Position;
        Assert.False(Inside(wall, at));
        // The wall's near face is at z = -5, so the camera must stand within a metre in front of
        // it, with a centimetre of tolerance.
        Assert.InRange(at.Z, -5f + -0.01f, -4f);
        Assert.True(at.Z > scene.Body.Transform.Position.Z - rig.Distance);
        // The camera may only move closer along its line to the car, not dodge sideways.
        Assert.Equal(0f, at.X, 3);
    }
}
