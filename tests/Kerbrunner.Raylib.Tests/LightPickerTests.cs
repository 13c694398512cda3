using System.Numerics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Raylib.World;

namespace Kerbrunner.Raylib.Tests;

public class LightPickerTests
{
    [Fact]
    public void The_eight_nearest_lit_lamps_are_picked_nearest_first_and_the_brightest_sun()
    {
        using var host = HeadlessHost.Start(b =>
        {
            // Twelve lamps along the street at 1, 2, … 12 from the camera, added out of order.
            foreach (var d in new[] { 7, 3, 12, 1, 9, 5, 11, 2, 8, 4, 10, 6 })
            {
                var lamp = b.Object("lamp" + d);
                lamp.Transform.LocalPosition = new Vector3(0, 0, d);
                b.Add<Light>(lamp, l => l.Kind = d % 2 == 0 ? LightKind.Spot : LightKind.Point);
            }

            b.Add<Light>(b.Object("off"), l => l.Intensity = 0f);
            b.Add<Light>(b.Object("moon"), l =>
            {
                l.Kind = LightKind.Directional;
                l.Intensity = 0.2f;
            });
            b.Add<Light>(b.Object("sun"), l =>
            {
                l.Kind = LightKind.Directional;
                l.Intensity = 1.1f;
            });
        });

        var picked = new Light[8];
        var n = LightPicker.Nearest(RenderRegistry.Lights, Vector3.Zero, picked);

        Assert.Equal(8, n);
        Assert.Equal(new[] { "lamp1", "lamp2", "lamp3", "lamp4", "lamp5", "lamp6", "lamp7", "lamp8" }, picked.Select(l => l.SceneObject.Name));
        Assert.Equal("sun", LightPicker.Sun(RenderRegistry.Lights)!.SceneObject.Name);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f, 0.15f)] // the night: black ambient, a moon of 0.5, gets 0.3 of it
    [InlineData(0.45f, 0.5f, 0.6f, 1f, 0f)] // a day's ambient is bright enough as it is
    [InlineData(0.1f, 0.1f, 0.1f, 1f, 0.2f)] // a dim ambient is topped up to the same point
    [InlineData(0f, 0f, 0f, 0f, 0f)] // no sun, nothing to scatter
    public void A_dark_ambient_is_topped_up_with_a_share_of_the_sun(float r, float g, float b, float sun, float added)
    {
        var ambient = new Vector3(r, g, b);

        var result = LightPicker.Ambient(ambient, new Vector3(sun));

        Assert.Equal(ambient.X + added, result.X, 4);
        Assert.Equal(ambient.Z + added, result.Z, 4);
    }

    /// <summary>
    /// A draw loops over the lamps whose reach meets the box round its objects: the one inside,
    /// the one a little off a face, but not the one as far off a corner as its range (which a test
    /// axis by axis would take).
    /// </summary>
    [Fact]
    public void A_draw_gets_the_lights_that_reach_the_box_round_its_objects()
    {
        ShaderLight Lamp(float x, float y, float z, float range) => new(new Vector4(x, y, z, range), Vector4.One, Vector4.Zero);
        ShaderLight[] lamps =
        [
            Lamp(5f, 2f, 5f, 1f), // inside
            Lamp(5f, 2f, 13f, 4f), // 3 m off a face, reaching 4
            Lamp(5f, 2f, 13f, 2.9f), // 3 m off a face, reaching 2.9
            Lamp(-2f, -2f, -2f, 3f), // 3.46 m off a corner, reaching 3
            Lamp(-2f, -2f, -2f, 3.6f), // the same, reaching 3.6
        ];

        Assert.Equal(0b10011u, LightPicker.Reaching(lamps, Vector3.Zero, new Vector3(10f, 5f, 10f)));
    }

    [Fact]
    public void A_batch_spans_the_spheres_of_all_its_objects_so_a_lamp_at_one_end_lights_it()
    {
        using var host = HeadlessHost.Start(b =>
        {
            foreach (var x in new[] { -20f, 20f })
            {
                var o = b.Object("box" + x);
                o.Transform.LocalPosition = new Vector3(x, 0f, 30f);
                o.Transform.LocalScale = new Vector3(2f);
                b.Add<MeshRenderer>(o);
            }
        });

        var queue = new RenderQueue(new Material("plain", Color.White));
        queue.Build(RenderRegistry.Renderers, new CameraView(Vector3.Zero, Quaternion.Identity, 90f, 16f / 9f, 0.3f, 500f), _ => 500f, _ => 0.87f);
        var batch = queue.Opaque.Single();
        ShaderLight[] lamps =
        [
            new(new Vector4(22.5f, 0f, 30f, 1.5f), Vector4.One, Vector4.Zero), // 0.76 m off the right box's sphere
            new(new Vector4(0f, 20f, 30f, 5f), Vector4.One, Vector4.Zero), // high over the gap between them
        ];

        Assert.Equal(0b01u, LightPicker.Reaching(lamps, batch.BoundsMin, batch.BoundsMax));
    }
}
