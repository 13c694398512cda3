/*
 * Checks Canvas.ScaleFor by dividing each window size by the scale it returns and comparing the
 * rounded canvas with the expected one, then checks that a UI scale above 1 does not shrink the
 * interface.
 */
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Engine.Tests;

public sealed class CanvasScaleTests
{
    /// <summary>The canvas, in canvas units, that a window of this size shows at this UI scale.</summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1920, 1080, 1f, 1280, 720)]
    [InlineData(1280, 720, 0.75f, 1707, 960)]
    [InlineData(1024, 768, 0.8f, 1386, 1039)]
    [InlineData(1280, 720, 1.1f, 1164, 655)]
    [InlineData(1280, 720, 1.5f, 1102, 620)]
    [InlineData(1920, 1080, 1.25f, 1102, 620)]
    [InlineData(1024, 768, 1.5f, 1070, 802)]
    [InlineData(1024, 768, 1f, 1109, 831)]
    [InlineData(1280, 1024, 1.5f, 1070, 856)]
    [InlineData(720, 1280, 1.5f, 720, 1280)]
    public void A_smaller_ui_scale_always_takes_and_a_larger_one_as_far_as_the_layout_keeps_its_least_canvas(int width, int height, float ui, int canvasWidth, int canvasHeight)
    {
        var scale = Canvas.ScaleFor(width, height, ui);

        // A 1920x1080 window at UI scale 1 needs a scale of 1.5 to give 1280x720. Rounding absorbs
        // fractions: 1280 / 0.75 is 1706.67, expected as 1707.
        Assert.Equal((canvasWidth, canvasHeight), ((int)MathF.Round(width / scale), (int)MathF.Round(height / scale)));
        if (ui > 1f)
        {
            Assert.True(scale >= Canvas.ScaleFor(width, height, 1f), "a larger UI scale made the interface smaller");
        }
    }
}
