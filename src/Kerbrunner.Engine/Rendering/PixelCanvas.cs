/*
 * Rasterises shapes on the CPU into a float buffer and turns the result into a texture. Each shape
 * method describes itself as a bounding box plus a point test and hands both to Fill, which counts
 * the samples inside each pixel and passes that share to Blend as coverage. Shapes land in call
 * order, later ones over earlier ones. Values stay floats until ToTexture rounds them to bytes, so
 * stacked soft edges lose little precision.
 */
using System.Numerics;

namespace Kerbrunner.Engine.Rendering;

/// <summary>
/// Draws shapes into an RGBA picture with smooth edges, for the textures our code makes
/// (icons, portraits, signs, the map). Shapes are sampled 4 × 4 per pixel and blended over
/// what is there; y runs down.
/// </summary>
public sealed class PixelCanvas
{
    /// <summary>
    /// Per axis, so a pixel has 16 samples and edge coverage moves in steps of 1/16.
    /// </summary>
    private const int Samples = 4;
    /// <summary>
    /// Row by row from the top, four floats a pixel: on a canvas 10 wide, pixel (3, 2) starts at (2
    /// * 10 + 3) * 4 = 92.
    /// </summary>
    private readonly float[] _rgba;

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs a size");
        }

        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Overwrites every pixel, alpha included, instead of blending, so a transparent colour really
    /// empties the canvas.
    /// </summary>
    public void Clear(Color color)
    {
        for (var i = 0; i < _rgba.Length; i += 4)
        {
            _rgba[i] = color.R;
            _rgba[i + 1] = color.G;
            _rgba[i + 2] = color.B;
            _rgba[i + 3] = color.A;
        }
    }

    /// <summary>Fills every point for which <paramref name="inside"/> holds, within the given bounds.</summary>
    public void Fill(float minX, float minY, float maxX, float maxY, Func<Vector2, bool> inside, Func<Vector2, Color> paint)
    {
        // Bounds are widened to whole pixels and cut to the canvas, so a shape may hang over the
        // edge; one wholly outside leaves an empty loop.
        var x0 = Math.Max(0, (int)MathF.Floor(minX));
        var y0 = Math.Max(0, (int)MathF.Floor(minY));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // Samples sit at the centres of a 4 × 4 grid: 0.125, 0.375, 0.625 and
                        // 0.875 into the pixel.
                        var p = new Vector2(x + ((sx + 0.5f) / Samples), y + ((sy + 0.5f) / Samples));
                        if (inside(p))
                        {
                            hits++;
                        }
                    }
                }

                if (hits > 0)
                {
                    // The paint is asked once, at the pixel's centre; only the shape's edge is
                    // supersampled. With 8 of 16 samples inside, the colour goes on at half its
                    // alpha.
                    Blend(x, y, paint(new Vector2(x + 0.5f, y + 0.5f)), hits / (float)(Samples * Samples));
                }
            }
        }
    }

    /// <summary>
    /// Left and top edges belong to the rectangle, right and bottom do not, so two that share an
    /// edge never both claim a sample.
    /// </summary>
    public void FillRect(float x, float y, float w, float h, Color color)
        => Fill(x, y, x + w, y + h, p => p.X >= x && p.X < x + w && p.Y >= y && p.Y < y + h, _ => color);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color color)
    {
        // At most half the shorter side: a 10 × 4 box with radius 5 gets 2. A larger radius would
        // put the lower limits of the clamps below above their upper ones, and Math.Clamp throws
        // on that.
        var r = Math.Min(radius, Math.Min(w, h) / 2f);
        Fill(x, y, x + w, y + h, p =>
        {
            // The nearest point of the inner box, inset by r; being within r of it rounds the
            // corners and leaves the sides straight.
            var cx = Math.Clamp(p.X, x + r, x + w - r);
            var cy = Math.Clamp(p.Y, y + r, y + h - r);
            return p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h && Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= r * r;
        }, _ => color);
    }

    public void FillCircle(float cx, float cy, float radius, Color color)
        => FillEllipse(cx, cy, radius, radius, color);

    public void FillEllipse(float cx, float cy, float rx, float ry, Color color)
        => Fill(cx - rx, cy - ry, cx + rx, cy + ry, p =>
        {
            var dx = (p.X - cx) / rx;
            var dy = (p.Y - cy) / ry;
            return (dx * dx) + (dy * dy) <= 1f;
        }, _ => color);

    /// <summary>A ring between two radii.</summary>
    public void FillRing(float cx, float cy, float inner, float outer, Color color)
        => Fill(cx - outer, cy - outer, cx + outer, cy + outer, p =>
        {
            var d = Vector2.DistanceSquared(p, new Vector2(cx, cy));
            return d <= outer * outer && d >= inner * inner;
        }, _ => color);

    /// <summary>A filled polygon (even-odd rule).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        // Copied because a lambda cannot capture a span. At least one point is needed, as Min and
        // Max throw on an empty array.
        var pts = points.ToArray();
        var minX = pts.Min(p => p.X);
        var minY = pts.Min(p => p.Y);
        var maxX = pts.Max(p => p.X);
        var maxY = pts.Max(p => p.Y);
        Fill(minX, minY, maxX, maxY, p => InsidePolygon(pts, p), _ => color);
    }

    /// <summary>A line of a width with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color color)
    {
        var r = width / 2f;
        var ab = b - a;
        // The floor avoids dividing by zero when a equals b; the line then becomes a round dot of
        // the given width.
        var len2 = Math.Max(ab.LengthSquared(), 1e-6f);
        Fill(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r, p =>
        {
            // How far along the segment p's nearest point lies; clamping to the ends is what makes
            // them round.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.DistanceSquared(p, a + (ab * t)) <= r * r;
        }, _ => color);
    }

    /// <summary>Paints a vertical gradient over a rectangle.</summary>
    public void VerticalGradient(float x, float y, float w, float h, Color top, Color bottom)
        => Fill(x, y, x + w, y + h, p => p.X >= x && p.X < x + w && p.Y >= y && p.Y < y + h, p => Color.Lerp(top, bottom, (p.Y - y) / h));

    /// <summary>The picture as an engine texture.</summary>
    public Texture ToTexture(string name)
    {
        var bytes = new byte[_rgba.Length];
        for (var i = 0; i < bytes.Length; i++)
        {
            // Clamped first because channels may lie outside 0 to 1; 0.5 becomes 127.5 and rounds
            // to 128.
            bytes[i] = (byte)MathF.Round(Math.Clamp(_rgba[i], 0f, 1f) * 255f);
        }

        return new Texture(name, Width, Height, bytes);
    }

    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return new Color(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    private void Blend(int x, int y, Color c, float coverage)
    {
        // Same layout as the buffer, with no bounds check here: Fill has already kept x and y on
        // the canvas.
        var i = ((y * Width) + x) * 4;
        var a = c.A * coverage;
        var inv = 1f - a;
        var dstA = _rgba[i + 3];
        var outA = a + (dstA * inv);
        // Both the paint and the pixel are fully transparent; going on would divide by zero.
        if (outA <= 0f)
        {
            return;
        }

        // "Over" blending on straight (not premultiplied) colour.
        _rgba[i] = ((c.R * a) + (_rgba[i] * dstA * inv)) / outA;
        // Dividing by outA keeps the colour straight: red at half coverage over an empty pixel
        // stays full red with alpha 0.5, while over opaque white it gives (1, 0.5, 0.5) with alpha
        // 1.
        _rgba[i + 1] = ((c.G * a) + (_rgba[i + 1] * dstA * inv)) / outA;
        _rgba[i + 2] = ((c.B * a) + (_rgba[i + 2] * dstA * inv)) / outA;
        _rgba[i + 3] = outA;
    }

    private static bool InsidePolygon(Vector2[] pts, Vector2 p)
    {
        // Flips for each edge crossed by a ray from p towards +X; an odd count means inside.
        // Starting j at the last point includes the closing edge.
        var inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            // The edge must have one end below p.Y and one not, which counts a shared corner
            // consistently and skips level edges, so the division below never meets a zero height.
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y)
                && p.X < ((pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y)) + pts[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
