using System.Numerics;

namespace Kerbrunner.Content.City;

/// <summary>
/// One side of a block, seen from the road in front of it: the point of the road's centre line
/// opposite the side's middle, the way traffic in the near lane runs past it (the block on its
/// right), the way into the block, and the length of the side inside the pavements.
/// </summary>
internal readonly record struct BlockSide(Vector2 Origin, Vector2 Along, Vector2 Inward, float Length)
{
    /// <summary>A point <paramref name="a"/> along the side from its middle and <paramref name="n"/> in from the road's centre line.</summary>
    public Vector2 At(float a, float n) => Origin + (Along * a) + (Inward * n);

    /// <summary>The axis-aligned rectangle spanned by two corners given in side coordinates.</summary>
    public GroundRect Rect(float a0, float n0, float a1, float n1, SurfaceKind kind)
    {
        var p = At(a0, n0);
        var q = At(a1, n1);
        return new GroundRect(Vector2.Min(p, q), Vector2.Max(p, q), kind);
    }

    public static BlockSide[] Of(CityBlock block, float streetHalfWidth)
    {
        var c = block.Center;
        var s = block.Size;
        var h = streetHalfWidth;
        return new[]
        {
            Make(new Vector2(c.X, block.Min.Y - h), new Vector2(0f, 1f), s.X),
            Make(new Vector2(c.X, block.Max.Y + h), new Vector2(0f, -1f), s.X),
            Make(new Vector2(block.Min.X - h, c.Y), new Vector2(1f, 0f), s.Y),
            Make(new Vector2(block.Max.X + h, c.Y), new Vector2(-1f, 0f), s.Y),
        };
    }

    // Traffic that keeps right has the block on its right: along is the inward direction turned a quarter left.
    private static BlockSide Make(Vector2 origin, Vector2 inward, float length) => new(origin, new Vector2(-inward.Y, inward.X), inward, length);
}
