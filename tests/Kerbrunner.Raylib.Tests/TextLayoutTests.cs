/*
 * Pins the geometry of UI text and radial fills with plain numbers and no window. TextLayout
 * breaks text with a measuring function passed in and places a block in its rectangle; UiPainter
 * writes an outline into a span the caller owns.
 */
using Kerbrunner.Engine.UI;
using Kerbrunner.Raylib.Ui;

namespace Kerbrunner.Raylib.Tests;

public class TextLayoutTests
{
    // Every text element is one unit wide, so widths can be read off the strings.
    private static float Width(string s) => new System.Globalization.StringInfo(s).LengthInTextElements;

    /// <summary>
    /// At width 10 "drive to" takes 8 and " the" would make 12, so the line ends there. A thumb
    /// with its skin tone is one text element, which a break must not split.
    /// </summary>
    [Theory]
    [InlineData("drive to the station", 10f, true, new[] { "drive to", "the", "station" })]
    [InlineData("drive to the station", 10f, false, new[] { "drive to the station" })]
    [InlineData("one\ntwo three", 20f, true, new[] { "one", "two three" })]
    [InlineData("Donaudampfschiff", 6f, true, new[] { "Donaud", "ampfsc", "hiff" })]
    [InlineData("go 👍🏽👍🏽👍🏽", 2f, true, new[] { "go", "👍🏽👍🏽", "👍🏽" })]
    [InlineData("", 5f, true, new[] { "" })]
    public void Text_breaks_between_words_and_inside_a_word_only_when_it_alone_is_too_wide(string text, float width, bool wrap, string[] lines)
    {
        var result = new List<string>();
        TextLayout.Lines(text, width, wrap, Width, result);
        Assert.Equal(lines, result);
    }

    /// <summary>
    /// Centred: 10 + (100 - 20) / 2 = 50 and 10 + (80 - 30) / 2 = 35.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.TopLeft, 10f, 10f)]
    [InlineData(TextAlign.Center, 50f, 35f)]
    [InlineData(TextAlign.BottomRight, 90f, 60f)]
    public void Lines_sit_in_their_rectangle_as_aligned(TextAlign align, float x, float y)
    {
        // A 20 × 30 block in the rectangle from (10, 10), 100 × 80.
        Assert.Equal(x, TextLayout.LineX(align, 10f, 100f, 20f));
        Assert.Equal(y, TextLayout.BlockY(align, 10f, 80f, 30f));
    }

    [Theory]
    [InlineData(0.25f, new[] { 50f, 0f, 100f, 0f, 100f, 50f })]
    [InlineData(0.5f, new[] { 50f, 0f, 100f, 0f, 100f, 100f, 50f, 100f })]
    [InlineData(1f, new[] { 50f, 0f, 100f, 0f, 100f, 100f, 0f, 100f, 0f, 0f, 50f, 0f })]
    public void A_radial_fill_sweeps_clockwise_from_twelve_through_the_corners(float amount, float[] xy)
    {
        Span<System.Numerics.Vector2> points = stackalloc System.Numerics.Vector2[8];
        // Only the first n points were written; the rest of the span is left out of the
        // comparison.
        var n = UiPainter.RadialOutline(new UiRect(0, 0, 100, 100), amount, points);
        var flat = points[..n].ToArray().SelectMany(p => new[] { MathF.Round(p.X, 2), MathF.Round(p.Y, 2) });
        Assert.Equal(xy, flat);
    }
}
