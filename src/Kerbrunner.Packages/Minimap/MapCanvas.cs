/*
 * Draws flat shapes into one RGBA byte array that ToTexture copies out. Each shape method turns
 * world points into pixel positions with ToPixels, clips its area to the picture and writes
 * through Set. Nothing is blended, so a later shape replaces what it covers and the order of calls
 * is the order of layers. MinimapMap.PictureUv maps world points the same way, so a map must be
 * given the same world bounds as its picture.
 */
using System.Numerics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Packages.Minimap;

/// <summary>
/// A small rasteriser into RGBA bytes for pictures drawn once: the map's picture of the city,
/// the marker dot and the player's arrow. Shapes are given in world units of the ground plane
/// (x east, y north), mapped onto the picture with north up.
/// </summary>
public sealed class MapCanvas
{
    /// <summary>
    /// Four bytes a pixel in the order R, G, B, A, row by row from the north edge. All zero at
    /// first, which is transparent black until something is drawn.
    /// </summary>
    private readonly byte[] _pixels;

    /// <summary>
    /// The world bounds must differ on both axes, because Scale divides by their difference.
    /// </summary>
    public MapCanvas(int width, int height, Vector2 worldMin, Vector2 worldMax)
    {
        Width = width;
        Height = height;
        WorldMin = worldMin;
        WorldMax = worldMax;
        _pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector2 WorldMin { get; }

    public Vector2 WorldMax { get; }

    /// <summary>Pixels per world unit across and down.</summary>
    public Vector2 Scale => new(Width / (WorldMax.X - WorldMin.X), Height / (WorldMax.Y - WorldMin.Y));

    /// <summary>
    /// The caller keeps x below Width and y below Height; an x past the end of a row would land in
    /// the next one.
    /// </summary>
    public Color PixelAt(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>The pixel a world point falls on.</summary>
    public (int X, int Y) PixelOf(Vector2 world)
    {
        // The result is not clipped: a point west or north of the picture gives negative numbers,
        // and one exactly on the east edge gives Width.
        var p = ToPixels(world);
        return ((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
    }

    public void Clear(Color color) => FillPixels(0, 0, Width, Height, color);

    public void FillRect(Vector2 min, Vector2 max, Color color)
    {
        // North is up but rows count downwards, so the top left pixel comes from the smallest x
        // and the largest y. Rounding puts an edge shared by two rectangles on the same pixel,
        // leaving neither gap nor overlap.
        var a = ToPixels(new Vector2(min.X, max.Y));
        var b = ToPixels(new Vector2(max.X, min.Y));
        FillPixels((int)MathF.Round(a.X), (int)MathF.Round(a.Y), (int)MathF.Round(b.X), (int)MathF.Round(b.Y), color);
    }

    /// <summary>A segment drawn as a band of a width (world units) with round ends.</summary>
    public void DrawLine(Vector2 a, Vector2 b, float width, Color color)
    {
        var pa = ToPixels(a);
        var pb = ToPixels(b);
        // Uses the scale across for both directions, so a band keeps its true width only where
        // both scales are equal.
        var r = width * Scale.X / 2f;
        // The box round the band is clipped to the picture, which Set relies on. A band wholly
        // outside leaves the loops empty.
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, pb.X) - r));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(MathF.Max(pa.X, pb.X) + r));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, pb.Y) - r));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(MathF.Max(pa.Y, pb.Y) + r));
        var r2 = r * r;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                // Measures from the pixel's centre to the nearest point of the segment; past an
                // end that point is the end itself, which rounds the band off.
                GroundPlane.ProjectOnSegment(new Vector2(x + 0.5f, y + 0.5f), pa, pb, out var c);
                if (Vector2.DistanceSquared(new Vector2(x + 0.5f, y + 0.5f), c) <= r2)
                {
                    Set(x, y, color);
                }
            }
        }
    }

    /// <summary>
    /// A segment of no length has one nearest point, so the band becomes a disc.
    /// </summary>
    public void FillCircle(Vector2 center, float radius, Color color) => DrawLine(center, center, 2f * radius, color);

    /// <summary>A filled triangle (for arrows).</summary>
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var pa = ToPixels(a);
        var pb = ToPixels(b);
        var pc = ToPixels(c);
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Each cross product tells on which side of an edge the pixel's centre lies.
                // Inside, all three share a sign, and accepting either sign lets corners come in
                // either turning order. With corners (0,0), (4,0) and (0,4), the centre (1.5,1.5)
                // passes while (3.5,3.5) gets mixed signs.
                var d0 = GroundPlane.Cross(pb - pa, p - pa);
                var d1 = GroundPlane.Cross(pc - pb, p - pb);
                var d2 = GroundPlane.Cross(pa - pc, p - pc);
                if ((d0 >= 0f && d1 >= 0f && d2 >= 0f) || (d0 <= 0f && d1 <= 0f && d2 <= 0f))
                {
                    Set(x, y, color);
                }
            }
        }
    }

    /// <summary>Every road of a graph as a band between its junctions.</summary>
    public void DrawRoads(RoadGraph roads, float width, Color color)
    {
        for (var r = 0; r < roads.RoadCount; r++)
        {
            var (a, b) = roads.Road(r);
            DrawLine(roads.Junction(a), roads.Junction(b), width, color);
        }
    }

    /// <summary>
    /// Copies the bytes, so drawing on afterwards leaves this texture's data alone.
    /// </summary>
    public Texture ToTexture(string name) => new(name, Width, Height, (byte[])_pixels.Clone());

    private Vector2 ToPixels(Vector2 world)
    {
        var s = Scale;
        // With a world of 0 to 100 on a 200 × 200 picture, (25, 90) becomes (50, 20).
        return new Vector2((world.X - WorldMin.X) * s.X, (WorldMax.Y - world.Y) * s.Y);
    }

    /// <summary>
    /// The end column and row are left out. Clamping keeps every write inside the picture, and
    /// reversed corners draw nothing.
    /// </summary>
    private void FillPixels(int x0, int y0, int x1, int y1, Color color)
    {
        x0 = Math.Clamp(x0, 0, Width);
        x1 = Math.Clamp(x1, 0, Width);
        y0 = Math.Clamp(y0, 0, Height);
        y1 = Math.Clamp(y1, 0, Height);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                Set(x, y, color);
            }
        }
    }

    /// <summary>
    /// Overwrites all four bytes, alpha included, with no bounds check of its own. Fractions are
    /// cut off, so 0.5 is stored as 127.
    /// </summary>
    private void Set(int x, int y, Color c)
    {
        var i = ((y * Width) + x) * 4;
        _pixels[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f);
        _pixels[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f);
        _pixels[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f);
        _pixels[i + 3] = (byte)(Math.Clamp(c.A, 0f, 1f) * 255f);
    }
}
