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
}
