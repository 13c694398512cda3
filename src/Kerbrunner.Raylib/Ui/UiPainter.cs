using System.Numerics;
using Kerbrunner.Engine.UI;
using Kerbrunner.Raylib.Recording;
using Kerbrunner.Raylib.World;
using Raylib_cs;
using EColor = Kerbrunner.Engine.Rendering.Color;
using ETexture = Kerbrunner.Engine.Rendering.Texture;

namespace Kerbrunner.Raylib.Ui;

/// <summary>
/// Shapes, pictures and text in window pixels: what the widgets are drawn with, and what an
/// overlay (an ad, a debug panel) gets to draw its own look.
/// </summary>
public sealed class UiPainter
{
    /// <summary>Where a text's dark outline is drawn, in units of its offset.</summary>
    private static readonly Vector2[] ShadowCorners = [new(-1f, -1f), new(1f, -1f), new(-1f, 1f), new(1f, 1f)];

    private readonly List<string> _lines = new();
    private readonly Func<string, float>[] _measures = new Func<string, float>[2];
    private float _measureSize;
    private Vector2[] _corners = new Vector2[512];
    private DrawRecording? _recording;

    internal UiPainter(FontLibrary fonts, TextureCache textures)
    {
        Fonts = fonts;
        Textures = textures;
        _measures[0] = s => Fonts.Measure(s, _measureSize, false);
        _measures[1] = s => Fonts.Measure(s, _measureSize, true);
    }

    public FontLibrary Fonts { get; }

    /// <summary>Where the calls are written down while it is set (the benchmark's replay).</summary>
    internal DrawRecording? Recording
    {
        get => _recording;
        set => _recording = Fonts.Recording = value;
    }

    internal TextureCache Textures { get; }

    /// <summary>A filled rectangle, with rounded corners when <paramref name="radius"/> is above 0.</summary>
    public void Rect(UiRect r, EColor color, float radius = 0f)
    {
        if (color.A <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        var c = color.ToRaylib();
        if (radius > 0.5f)
        {
            Raylib_cs.Raylib.DrawRectangleRounded(ToRect(r), Roundness(r, radius), Segments(radius), c);
            _recording?.Add(new FlatDraw(FlatKind.RoundedRectangle, ToRect(r), c, Roundness(r, radius), Segments(radius)));
        }
        else
        {
            Raylib_cs.Raylib.DrawRectangleRec(ToRect(r), c);
            _recording?.Add(new FlatDraw(FlatKind.Rectangle, ToRect(r), c));
        }
    }

    /// <summary>The edge of a rectangle, drawn inside it.</summary>
    public void Outline(UiRect r, EColor color, float thickness, float radius = 0f)
    {
        if (color.A <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        var edge = ToRect(Inset(r, thickness / 2f));
        var roundness = radius > 0.5f ? Roundness(r, radius) : 0f;
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(edge, roundness, Segments(radius), thickness, color.ToRaylib());
        _recording?.Add(new FlatDraw(FlatKind.RoundedOutline, edge, color.ToRaylib(), roundness, Segments(radius), thickness));
    }

    /// <summary>A picture stretched over the rectangle, tinted, turned clockwise about its centre by <paramref name="degrees"/>.</summary>
    public void Sprite(ETexture texture, UiRect r, EColor tint, float degrees = 0f)
    {
        var t = Textures.Get(texture);
        var source = new Rectangle(0, 0, t.Width, t.Height);

        // raylib turns about the origin, which sits at the destination's position: the centre.
        var origin = degrees == 0f ? Vector2.Zero : new Vector2(r.Width / 2f, r.Height / 2f);
        var dest = degrees == 0f ? ToRect(r) : new Rectangle(r.Center.X, r.Center.Y, r.Width, r.Height);
        Raylib_cs.Raylib.DrawTexturePro(t, source, dest, origin, degrees, tint.ToRaylib());
        _recording?.Add(new FlatDraw(FlatKind.Texture, dest, tint.ToRaylib(), Texture: t, Source: source, Position: origin, Rotation: degrees));
    }

    /// <summary>
    /// A picture whose four texture points are drawn at the rectangle's corners (top left, top
    /// right, bottom right, bottom left), so a turned or moved window of it fills an upright frame.
    /// </summary>
    public void SpriteRegion(ETexture texture, UiRect r, UvQuad uv, EColor tint)
    {
        var t = Textures.Get(texture);

        // The same corner order raylib's own textured quads use.
        Span<Vector2> corners =
        [
            new(r.X, r.Y), uv.TopLeft,
            new(r.X, r.Bottom), uv.BottomLeft,
            new(r.Right, r.Bottom), uv.BottomRight,
            new(r.Right, r.Y), uv.TopRight,
        ];
        TexturedQuads(t, tint.ToRaylib(), corners);
        _recording?.Quads(new FlatDraw(FlatKind.Quads, Color: tint.ToRaylib(), Texture: t), corners);
    }

    /// <summary>
    /// Textured quads through rlgl, from their corners as (position, texture point) pairs. rlgl
    /// binds a texture only to quads (starting another mode resets it).
    /// </summary>
    internal static void TexturedQuads(Texture2D texture, Raylib_cs.Color c, ReadOnlySpan<Vector2> corners)
    {
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i + 1 < corners.Length; i += 2)
        {
            Rlgl.TexCoord2f(corners[i + 1].X, corners[i + 1].Y);
            Rlgl.Vertex2f(corners[i].X, corners[i].Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The part of a rectangle (or of its picture) swept clockwise from twelve o'clock by <paramref name="amount"/> of a turn.</summary>
    public void Radial(UiRect r, float amount, EColor color, ETexture? sprite)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || color.A <= 0f)
        {
            return;
        }

        Span<Vector2> points = stackalloc Vector2[8];
        var count = RadialOutline(r, amount, points);
        var centre = r.Center;
        var texture = sprite is null ? TextureCache.White : Textures.Get(sprite);

        // Each slice of the fan is a quad whose last corner repeats.
        Span<Vector2> corners = stackalloc Vector2[8 * 8];
        var n = 0;
        for (var i = 0; i + 1 < count; i++)
        {
            n = Corner(corners, n, centre, r);
            n = Corner(corners, n, points[i + 1], r);
            n = Corner(corners, n, points[i], r);
            n = Corner(corners, n, points[i], r);
        }

        TexturedQuads(texture, color.ToRaylib(), corners[..n]);
        _recording?.Quads(new FlatDraw(FlatKind.Quads, Color: color.ToRaylib(), Texture: texture), corners[..n]);
    }

    /// <summary>
    /// A line through points in window pixels, of a width, with round joins and ends, as
    /// untextured quads: one a segment, three an octagon at each point.
    /// </summary>
    public void Polyline(ReadOnlySpan<Vector2> points, float width, EColor color, bool closed = false)
    {
        if (points.Length == 0 || width <= 0f || color.A <= 0f)
        {
            return;
        }

        var h = width / 2f;
        var segments = closed ? points.Length : points.Length - 1;
        EnsureCorners(((segments * 4) + (points.Length * 12)) * 2);
        var n = 0;
        for (var i = 0; i < segments; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var d = b - a;
            var length = d.Length();
            if (length < 1e-3f)
            {
                continue;
            }

            var side = new Vector2(-d.Y, d.X) * (h / length);
            n = Quad(n, a + side, a - side, b - side, b + side);
        }

        Span<Vector2> ring = stackalloc Vector2[8];
        foreach (var p in points)
        {
            for (var k = 0; k < 8; k++)
            {
                var (sin, cos) = MathF.SinCos(k * MathF.PI / 4f);
                ring[k] = p + (new Vector2(cos, sin) * h);
            }

            n = Quad(n, ring[0], ring[1], ring[2], ring[3]);
            n = Quad(n, ring[0], ring[3], ring[4], ring[5]);
            n = Quad(n, ring[0], ring[5], ring[6], ring[7]);
        }

        var corners = _corners.AsSpan(0, n);
        TexturedQuads(TextureCache.White, color.ToRaylib(), corners);
        _recording?.Quads(new FlatDraw(FlatKind.Quads, Color: color.ToRaylib(), Texture: TextureCache.White), corners);
    }

    /// <summary>Text laid out in a rectangle: aligned, optionally wrapped to its width, optionally outlined in dark.</summary>
    public void Text(string text, UiRect r, float size, EColor color, TextAlign align = TextAlign.Center, bool wrap = false, bool bold = false, bool shadow = false)
    {
        if (text.Length == 0 || size < 1f || color.A <= 0f)
        {
            return;
        }

        Fonts.Require(text);
        _measureSize = size;
        TextLayout.Lines(text, r.Width, wrap, _measures[bold ? 1 : 0], _lines);
        var lineHeight = size * TextLayout.LineSpacing;
        var y = TextLayout.BlockY(align, r.Y, r.Height, (lineHeight * (_lines.Count - 1)) + size);
        var tint = color.ToRaylib();
        var outline = new EColor(0f, 0f, 0f, 0.65f * color.A).ToRaylib();
        var o = MathF.Max(1f, size / 18f);
        foreach (var line in _lines)
        {
            var x = TextLayout.LineX(align, r.X, r.Width, Fonts.Measure(line, size, bold));
            if (shadow)
            {
                foreach (var d in ShadowCorners)
                {
                    Fonts.Draw(line, new Vector2(x, y) + (d * o), size, bold, outline);
                }
            }

            Fonts.Draw(line, new Vector2(x, y), size, bold, tint);
            y += lineHeight;
        }
    }

    /// <summary>Confines drawing to a rectangle until <see cref="EndClip"/>.</summary>
    public void BeginClip(UiRect r)
    {
        var clip = new Rectangle(MathF.Floor(r.X), MathF.Floor(r.Y), MathF.Ceiling(r.Width), MathF.Ceiling(r.Height));
        Raylib_cs.Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);
        _recording?.Add(new FlatDraw(FlatKind.BeginClip, clip));
    }

    public void EndClip()
    {
        Raylib_cs.Raylib.EndScissorMode();
        _recording?.Add(new FlatDraw(FlatKind.EndClip));
    }

    /// <summary>
    /// The outline of a radial fill as points on the rectangle's edge, from twelve o'clock
    /// clockwise to the fill's end, through the corners it passes; returns how many.
    /// </summary>
    internal static int RadialOutline(UiRect r, float amount, Span<Vector2> points)
    {
        var hw = r.Width / 2f;
        var hh = r.Height / 2f;
        var end = amount * 2f * MathF.PI;
        var corner = MathF.Atan2(hw, hh);
        Span<float> angles = [0f, corner, MathF.PI - corner, MathF.PI + corner, (2f * MathF.PI) - corner];
        var n = 0;
        foreach (var a in angles)
        {
            if (a < end)
            {
                points[n++] = EdgePoint(r, a);
            }
        }

        points[n++] = EdgePoint(r, end);
        return n;
    }

    private static Vector2 EdgePoint(UiRect r, float angle)
    {
        // Angle 0 points up (screen y grows downwards) and grows clockwise.
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var hw = r.Width / 2f;
        var hh = r.Height / 2f;
        var t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
        return r.Center + (d * t);
    }

    private static int Corner(Span<Vector2> corners, int n, Vector2 p, UiRect r)
    {
        corners[n] = p;
        corners[n + 1] = new Vector2(r.Width > 0 ? (p.X - r.X) / r.Width : 0f, r.Height > 0 ? (p.Y - r.Y) / r.Height : 0f);
        return n + 2;
    }

    private void EnsureCorners(int count)
    {
        if (_corners.Length < count)
        {
            Array.Resize(ref _corners, Math.Max(count, _corners.Length * 2));
        }
    }

    /// <summary>Adds a quad's corners (with texture points) turned the way raylib's own quads turn, whichever way they were given.</summary>
    private int Quad(int n, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // raylib's quads go top left, bottom left, bottom right, top right: a negative shoelace sum with y down.
        var area = Cross(a, b) + Cross(b, c) + Cross(c, d) + Cross(d, a);
        if (area > 0f)
        {
            (b, d) = (d, b);
        }

        _corners[n] = a;
        _corners[n + 1] = Vector2.Zero;
        _corners[n + 2] = b;
        _corners[n + 3] = Vector2.Zero;
        _corners[n + 4] = c;
        _corners[n + 5] = Vector2.Zero;
        _corners[n + 6] = d;
        _corners[n + 7] = Vector2.Zero;
        return n + 8;
    }

    private static float Cross(Vector2 p, Vector2 q) => (p.X * q.Y) - (q.X * p.Y);

    private static Rectangle ToRect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static UiRect Inset(UiRect r, float by) => new(r.X + by, r.Y + by, r.Width - (2f * by), r.Height - (2f * by));

    private static float Roundness(UiRect r, float radius) => Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 4, 16);
}
