using System.Numerics;

namespace Kerbrunner.Engine.UI;

/// <summary>
/// The part of a sprite an image shows: four points in texture coordinates (0, 0 the sprite's
/// top left, 1, 1 its bottom right) drawn at the image rectangle's top-left, top-right,
/// bottom-right and bottom-left corners. The points need not make an upright rectangle, so a
/// turned, panned or zoomed view of a picture (the minimap) fits an upright frame.
/// </summary>
public readonly record struct UvQuad(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft)
{
    public static UvQuad Full => new(Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);

    /// <summary>The texture point shown at a place in the image, each of u, v from 0 to 1 across and down.</summary>
    public Vector2 At(float u, float v)
    {
        var top = Vector2.Lerp(TopLeft, TopRight, u);
        var bottom = Vector2.Lerp(BottomLeft, BottomRight, u);
        return Vector2.Lerp(top, bottom, v);
    }
}
