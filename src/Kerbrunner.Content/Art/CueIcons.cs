using System.Numerics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Content.Art;

/// <summary>
/// The pictures of the colour-blind cues, in white on transparent (the HUD tints them): a warning
/// sign, an hourglass, diagonal stripes for the fuel gauge's low band and the outline of the
/// timer's pill. Each is drawn once, on first use.
/// </summary>
public static class CueIcons
{
    /// <summary>The timer's pill outline is drawn at this size, so its ring keeps its thickness.</summary>
    public const int OutlineWidth = 284;

    public const int OutlineHeight = 96;

    private static readonly Color Ink = Color.White;
    private static readonly Color Cut = new(0f, 0f, 0f, 0.9f);

    private static readonly Lazy<Texture> WarningPicture = new(() => Draw("cue-warning", 128, 128, c =>
    {
        c.FillPolygon(new[] { new Vector2(64, 8), new Vector2(124, 116), new Vector2(4, 116) }, Ink);
        c.FillRoundedRect(56, 40, 16, 46, 6, Cut);
        c.FillCircle(64, 100, 9, Cut);
    }));

    private static readonly Lazy<Texture> HourglassPicture = new(() => Draw("cue-hourglass", 128, 128, c =>
    {
        c.FillRoundedRect(24, 6, 80, 14, 6, Ink);
        c.FillRoundedRect(24, 108, 80, 14, 6, Ink);
        c.FillPolygon(new[] { new Vector2(32, 20), new Vector2(96, 20), new Vector2(68, 64), new Vector2(96, 108), new Vector2(32, 108), new Vector2(60, 64) }, Ink);
    }));

    /// <summary>Stripes for a band 51 × 18 (the gauge's low 30 %), drawn at twice that.</summary>
    private static readonly Lazy<Texture> StripesPicture = new(() => Draw("cue-stripes", 102, 36, c =>
    {
        for (var x = -36; x < 102; x += 14)
        {
            c.Line(new Vector2(x, 36), new Vector2(x + 36, 0), 5, Ink);
        }
    }));

    private static readonly Lazy<Texture> OutlinePicture = new(() => Draw("cue-outline", OutlineWidth, OutlineHeight, c =>
    {
        const float Ring = 7f;
        c.Fill(0, 0, OutlineWidth, OutlineHeight, p => InPill(p, 0, 0, OutlineWidth, OutlineHeight) && !InPill(p, Ring, Ring, OutlineWidth - (2 * Ring), OutlineHeight - (2 * Ring)), _ => Ink);
    }));

    public static Texture Warning => WarningPicture.Value;

    public static Texture Hourglass => HourglassPicture.Value;

    public static Texture Stripes => StripesPicture.Value;

    public static Texture PillOutline => OutlinePicture.Value;

    /// <summary>Inside a rectangle with round ends (its corner radius half its height).</summary>
    private static bool InPill(Vector2 p, float x, float y, float w, float h)
    {
        var r = h / 2f;
        var cx = Math.Clamp(p.X, x + r, x + w - r);
        return p.Y >= y && p.Y <= y + h && Vector2.DistanceSquared(p, new Vector2(cx, y + r)) <= r * r;
    }

    private static Texture Draw(string name, int width, int height, Action<PixelCanvas> draw)
    {
        var canvas = new PixelCanvas(width, height);
        draw(canvas);
        return canvas.ToTexture(name);
    }
}
