/*
 * Drives the real gameplay scene for three seconds, notes where the pedestrians stand, then
 * presses and releases Space once through a script. The test compares positions by index before
 * and after. People whom OnScreen places in the camera's picture at either position may hardly
 * move, while enough of those out of sight must have been moved elsewhere.
 */
using System.Numerics;
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Packages.Pedestrians;

namespace Kerbrunner.App.Tests;

/// <summary>Space is the handbrake, and letting it go also spreads the streets' people anew, in the real gameplay scene.</summary>
public sealed class HandbrakeTests
{
    [Fact]
    public void Letting_go_of_the_handbrake_moves_nobody_on_screen_and_still_spreads_the_people_out_of_sight()
    {
        using var run = GameRun.Driving();
        run.Script("seconds 3");
        var population = run.Host.Components.Live<PopulationGenerator>().Single();
        var camera = Camera.Main!;
        var before = population.People.Select(p => p.Transform.Position).ToArray();
        var generations = population.Generations;

        run.Script("key Space");

        Assert.Equal(generations + 1, population.Generations);
        var after = population.People.Select(p => p.Transform.Position).ToArray();
        var onScreen = 0;
        var spread = 0;
        // Index i must stand for the same person in both arrays, so the comparison relies on
        // People keeping its order and its length across the key press.
        for (var i = 0; i < before.Length; i++)
        {
            var jump = Vector3.Distance(before[i], after[i]);
            // Either end counts: a person who vanishes from view and one who pops into view would
            // both be noticed.
            if (OnScreen(camera, before[i]) || OnScreen(camera, after[i]))
            {
                onScreen++;
                Assert.True(jump < 0.5f, $"person {i} jumped {jump:0.0} m in view of the camera");
            }
            else if (jump > 2f)
            {
                spread++;
            }
        }

        Assert.True(onScreen > 0, "nobody on screen to watch");
        Assert.True(spread > before.Length / 4, $"only {spread} of {before.Length} people were spread anew");
    }

    /// <summary>A person's middle inside the camera's picture (a little margin round it), and near enough for people to be drawn.</summary>
    private static bool OnScreen(Camera camera, Vector3 feet)
    {
        var t = camera.Transform;
        var d = feet + new Vector3(0f, 0.9f, 0f) - t.Position;
        var depth = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, t.Rotation));
        if (depth <= 0f || d.Length() > camera.DrawDistance(PedestrianFactory.Layer) + 1f)
        {
            return false;
        }

        // FieldOfView is in degrees, so multiplying by π/360 gives half of it in radians: 60°
        // gives tan 30° ≈ 0.577, or 5.77 m from centre to top edge at depth 10.
        var tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, t.Rotation)) / (depth * tanY * 16f / 9f);
        var y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, t.Rotation)) / (depth * tanY);
        // The margin shrinks with depth, 1.5 beyond the edge at 1 m but 0.1 at 15 m, so a near
        // body whose middle is just outside still counts.
        var margin = 1f + (1.5f / depth);
        return MathF.Abs(x) <= margin && MathF.Abs(y) <= margin;
    }
}
