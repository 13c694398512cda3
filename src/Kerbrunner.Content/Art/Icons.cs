/*
 * Holds the UI's icons as static properties that paint on demand. Each property hands Get a name
 * and a drawing callback; Get adds a prefix and passes them to Drawn, which runs the callback just
 * when the name is not yet in the cache. MapIcons calls Drawn too, so both sets share one
 * dictionary and one lock. Within a callback later shapes cover earlier ones, which is why dark
 * details come after the white body they sit on. Because a property returns the same texture each
 * time, KeepsItsColours can tell the coin by comparing it with Coin.
 */
using System.Numerics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Content.Art;

/// <summary>
/// The UI's icons, drawn by our code in white on transparent (buttons tint them) at 128 × 128;
/// the coin alone has colours of its own.
/// Each is made once and shared.
/// </summary>
public static class Icons
{
    /// <summary>
    /// The callbacks use plain pixel positions on a square of this side and nothing scales them, so
    /// changing the size means laying out the icons again.
    /// </summary>
    private const int Size = 128;
    private static readonly Color Ink = Color.White;
    /// <summary>
    /// Keyed by the full name with its prefix, such as "icon-pause" or "map-pump", and read and
    /// written under a lock on the dictionary itself.
    /// </summary>
    private static readonly Dictionary<string, Texture> Cache = new(StringComparer.Ordinal);

    public static Texture Pause => Get("pause", c =>
    {
        c.FillRoundedRect(34, 26, 22, 76, 6, Ink);
        c.FillRoundedRect(72, 26, 22, 76, 6, Ink);
    });

    public static Texture Play => Get("play", c => c.FillPolygon(new[] { new Vector2(40, 24), new Vector2(104, 64), new Vector2(40, 104) }, Ink));

    public static Texture FastForward => Get("fast-forward", c =>
    {
        c.FillPolygon(new[] { new Vector2(14, 28), new Vector2(64, 64), new Vector2(14, 100) }, Ink);
        // Starts at x = 62, two pixels before the first triangle's tip at 64, so the two arrows
        // join.
        c.FillPolygon(new[] { new Vector2(62, 28), new Vector2(112, 64), new Vector2(62, 100) }, Ink);
    });

    public static Texture Settings => Get("settings", c =>
    {
        for (var i = 0; i < 8; i++)
        {
            // Eight teeth at steps of 45 degrees. Each runs from radius 30 to 50, and the ring
            // drawn afterwards reaches radius 38, so the teeth grow out of it without a gap.
            var a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Line(new Vector2(64, 64) + (d * 30), new Vector2(64, 64) + (d * 50), 16, Ink);
        }

        c.FillRing(64, 64, 16, 38, Ink);
    });

    public static Texture HeadLight => Get("headlight", c =>
    {
        c.FillEllipse(52, 64, 26, 34, Ink);
        // Squares off the right side of the ellipse to make the flat lens; both are 68 high, from
        // y = 30 to y = 98.
        c.FillRect(52, 30, 14, 68, Ink);
        for (var i = -2; i <= 2; i++)
        {
            // The rays start 14 apart and end 18 apart, so they spread: the top one runs from y =
            // 36 to 24, the bottom one from 92 to 96.
            c.Line(new Vector2(78, 64 + (i * 14)), new Vector2(112, 60 + (i * 18)), 7, Ink);
        }
    });

    public static Texture Horn => Get("horn", c =>
    {
        c.FillRect(18, 52, 26, 24, Ink);
        c.FillPolygon(new[] { new Vector2(44, 52), new Vector2(96, 24), new Vector2(96, 104), new Vector2(44, 76) }, Ink);
        // The ring's outer radius of 40 around the middle of the bell's mouth meets the mouth's
        // corners at y = 24 and y = 104.
        c.FillRing(96, 64, 34, 40, Ink);
    });

    public static Texture Indicator => Get("indicator", c =>
    {
        c.FillPolygon(new[] { new Vector2(10, 64), new Vector2(46, 32), new Vector2(46, 96) }, Ink);
        c.FillPolygon(new[] { new Vector2(118, 64), new Vector2(82, 32), new Vector2(82, 96) }, Ink);
        c.FillRect(46, 54, 36, 20, Ink);
    });

    public static Texture Radio => Get("radio", c =>
    {
        c.FillRoundedRect(16, 40, 96, 64, 10, Ink);
        c.Line(new Vector2(30, 40), new Vector2(92, 14), 6, Ink);
        // Details inside a white shape are painted in opaque dark grey, not cut out, so what lies
        // behind the icon does not show through them.
        c.FillRing(44, 72, 8, 18, new Color(0.2f, 0.2f, 0.2f, 1f));
        c.FillRect(72, 56, 28, 8, new Color(0.2f, 0.2f, 0.2f, 1f));
        c.FillRect(72, 74, 28, 8, new Color(0.2f, 0.2f, 0.2f, 1f));
    });

    public static Texture FuelPump => Get("fuel", c =>
    {
        c.FillRoundedRect(26, 20, 52, 90, 8, Ink);
        c.FillRect(20, 104, 64, 10, Ink);
        c.FillRect(36, 32, 32, 22, new Color(0.15f, 0.15f, 0.15f, 1f));
        c.Line(new Vector2(78, 40), new Vector2(100, 56), 7, Ink);
        c.Line(new Vector2(100, 56), new Vector2(100, 92), 7, Ink);
    });

    /// <summary>The coin, in its own colours (<see cref="KeepsItsColours"/>), with a dark rim that stands out on a yellow button too.</summary>
    public static Texture Coin => Get("coin", c =>
    {
        c.FillCircle(64, 64, 54, new Color(1f, 0.78f, 0.15f, 1f));
        // The dark rim reaches radius 55, one more than the gold disc's 54, so no gold edge is
        // left outside it.
        c.FillRing(64, 64, 49, 55, new Color(0.62f, 0.4f, 0.02f, 1f));
        c.FillRing(64, 64, 40, 46, new Color(0.85f, 0.6f, 0.05f, 1f));
        c.FillRoundedRect(56, 38, 16, 52, 6, new Color(0.85f, 0.6f, 0.05f, 1f));
    });

    public static Texture Lock => Get("lock", c =>
    {
        c.FillRing(64, 52, 20, 32, Ink);
        // The body starts at y = 54 and hides the lower half of the ring, which leaves an arch as
        // the shackle. The keyhole has to follow, or the body would cover it.
        c.FillRoundedRect(28, 54, 72, 60, 10, Ink);
        c.FillCircle(64, 80, 9, new Color(0.2f, 0.2f, 0.2f, 1f));
        c.FillRect(60, 82, 8, 18, new Color(0.2f, 0.2f, 0.2f, 1f));
    });

    public static Texture Star => Get("star", c => c.FillPolygon(StarPoints(64, 66, 58, 24), Ink));

    public static Texture ArrowLeft => Get("arrow-left", c => c.FillPolygon(new[] { new Vector2(86, 18), new Vector2(86, 110), new Vector2(28, 64) }, Ink));

    public static Texture ArrowRight => Get("arrow-right", c => c.FillPolygon(new[] { new Vector2(42, 18), new Vector2(42, 110), new Vector2(100, 64) }, Ink));

    public static Texture Back => Get("back", c =>
    {
        c.FillPolygon(new[] { new Vector2(16, 64), new Vector2(58, 24), new Vector2(58, 104) }, Ink);
        c.FillRoundedRect(50, 52, 62, 24, 8, Ink);
    });

    public static Texture SteeringWheel => Get("wheel", c =>
    {
        c.FillRing(64, 64, 44, 58, Ink);
        c.FillCircle(64, 64, 14, Ink);
        // The spokes end 54 from the centre, inside the ring's band of 44 to 58, so they neither
        // fall short of the rim nor stick out past it.
        c.Line(new Vector2(10, 64), new Vector2(118, 64), 12, Ink);
        c.Line(new Vector2(64, 64), new Vector2(64, 118), 12, Ink);
    });

    public static Texture Accelerator => Get("accelerator", c =>
    {
        c.FillRoundedRect(36, 8, 56, 112, 14, Ink);
        // Gives five bars, at y = 24, 42, 60, 78 and 96; the next would be 114 and fails the test.
        for (var y = 24; y < 110; y += 18)
        {
            c.FillRect(46, y, 36, 6, new Color(0.25f, 0.25f, 0.25f, 1f));
        }
    });

    public static Texture Brake => Get("brake", c =>
    {
        c.FillRoundedRect(14, 30, 100, 70, 14, Ink);
        // Gives five bars, at x = 28, 46, 64, 82 and 100; the last ends at 106, inside the pad's
        // right edge at 114.
        for (var x = 28; x < 104; x += 18)
        {
            c.FillRect(x, 44, 6, 42, new Color(0.25f, 0.25f, 0.25f, 1f));
        }
    });

    public static Texture SoundOn => Get("sound-on", c =>
    {
        Speaker(c);
        // Inner and outer radius of each wave, measured from the middle of the speaker's mouth at
        // (66, 64). The larger one reaches x = 113, still within the picture.
        foreach (var (inner, outer) in new[] { (24f, 31f), (40f, 47f) })
        {
            // Only the right half of each ring: sound waves leaving the speaker.
            c.Fill(66, 64 - outer, 66 + outer, 64 + outer, p =>
            {
                var d = Vector2.Distance(p, new Vector2(66, 64));
                return p.X > 72 && d >= inner && d <= outer;
            }, _ => Ink);
        }
    });

    public static Texture SoundOff => Get("sound-off", c =>
    {
        Speaker(c);
        c.Line(new Vector2(78, 44), new Vector2(114, 84), 10, Ink);
        c.Line(new Vector2(114, 44), new Vector2(78, 84), 10, Ink);
    });

    public static Texture Share => Get("share", c =>
    {
        c.Line(new Vector2(36, 64), new Vector2(92, 30), 8, Ink);
        c.Line(new Vector2(36, 64), new Vector2(92, 98), 8, Ink);
        c.FillCircle(36, 64, 18, Ink);
        c.FillCircle(92, 30, 18, Ink);
        c.FillCircle(92, 98, 18, Ink);
    });

    public static Texture Heart => Get("heart", c =>
    {
        c.FillCircle(44, 48, 26, Ink);
        c.FillCircle(84, 48, 26, Ink);
        // The triangle's top edge at y = 58 lies inside both circles' height, so it fills the
        // notch below them and carries their sides down to the point at y = 112.
        c.FillPolygon(new[] { new Vector2(20, 58), new Vector2(108, 58), new Vector2(64, 112) }, Ink);
    });

    public static Texture Bell => Get("bell", c =>
    {
        c.FillEllipse(64, 58, 36, 40, Ink);
        // Widens the dome to 80 at its foot, against 72 for the ellipse, which gives the bell its
        // lip.
        c.FillRect(24, 66, 80, 28, Ink);
        c.FillCircle(64, 106, 10, Ink);
    });

    public static Texture Video => Get("video", c =>
    {
        c.FillRoundedRect(10, 28, 108, 72, 18, Ink);
        c.FillPolygon(new[] { new Vector2(52, 44), new Vector2(84, 64), new Vector2(52, 84) }, new Color(0.2f, 0.2f, 0.2f, 1f));
    });

    /// <summary>Whether an icon is drawn in colour, to be shown untinted wherever it sits.</summary>
    public static bool KeepsItsColours(Texture icon) => icon == Coin;

    /// <summary>A white rounded panel for buttons and frames (tinted by the image colour).</summary>
    public static Texture RoundedPanel => Get("panel", c => c.FillRoundedRect(2, 2, 124, 124, 24, Ink));

    public static Texture Circle => Get("circle", c => c.FillCircle(64, 64, 62, Ink));

    private static void Speaker(PixelCanvas c)
    {
        c.FillRect(12, 46, 24, 36, Ink);
        c.FillPolygon(new[] { new Vector2(36, 46), new Vector2(66, 20), new Vector2(66, 108), new Vector2(36, 82) }, Ink);
    }

    /// <summary>
    /// Returns ten corners in order round the star, outer and inner by turns, ready to be filled as
    /// one polygon.
    /// </summary>
    private static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up, since y grows downwards, and turns 36 degrees a step. For Star,
            // i = 0 gives (64, 66 - 58) = (64, 8), the top point.
            var a = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }

        return pts;
    }

    private static Texture Get(string name, Action<PixelCanvas> draw) => Drawn("icon-" + name, Size, draw);

    /// <summary>A square picture drawn once by <paramref name="draw"/> and shared under its name.</summary>
    internal static Texture Drawn(string name, int size, Action<PixelCanvas> draw)
    {
        // The lock is held while the picture is drawn, so two threads asking for one name cannot
        // both draw it.
        lock (Cache)
        {
            // The name alone decides: a later call with the same name gets the first texture,
            // whatever size or callback it passes. New icons therefore need names of their own.
            if (!Cache.TryGetValue(name, out var texture))
            {
                var canvas = new PixelCanvas(size, size);
                draw(canvas);
                texture = canvas.ToTexture(name);
                // Stored after drawing has succeeded; if the callback throws, the name stays free
                // and the next request tries again.
                Cache[name] = texture;
            }

            return texture;
        }
    }
}
