using System.Numerics;
using Kerbrunner.Engine;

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
}
