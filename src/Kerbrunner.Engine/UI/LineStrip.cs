using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Engine.UI;

/// <summary>
/// A line through points, in canvas units from its rectangle's top left, drawn with round joins
/// and cut off at the rectangle's edge (a route on a map, a ring round a place). A dark edge of
/// <see cref="OutlineWidth"/> on each side keeps it readable over any picture. The points are
/// the owner's to change every frame; the list is kept, so refilling it allocates nothing.
/// </summary>
public sealed class LineStrip : Component
{
    public List<Vector2> Points { get; } = new();

    public Color Color { get; set; } = Color.White;

    /// <summary>The line's width in canvas units.</summary>
    public float Width { get; set; } = 4f;

    /// <summary>Opaque by default: a see-through edge would darken where the pieces of the line overlap.</summary>
    public Color OutlineColor { get; set; } = new(0.08f, 0.08f, 0.1f, 1f);

    /// <summary>The dark edge on each side of the line, in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The last point joins the first (a ring).</summary>
    public bool Closed { get; set; }
}
