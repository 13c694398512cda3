using System.Numerics;
using Kerbrunner.Engine.Core;

namespace Kerbrunner.Engine.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle: anchors (0..1 of the parent, top left is
/// 0,0), a pivot, an offset of the pivot from the anchor and a size, in canvas units of the
/// 1280 × 720 reference. Anchors that differ on an axis stretch the element on that axis, the
/// size then being added to the stretched span.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point.</summary>
    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Anchors one point of the parent (same min and max).</summary>
    public RectTransform Anchor(float x, float y)
    {
        AnchorMin = AnchorMax = new Vector2(x, y);
        return this;
    }

    /// <summary>Fills the parent, inset by a margin on every side.</summary>
    public RectTransform Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2f * margin, -2f * margin);
        return this;
    }

    /// <summary>The element's rectangle in canvas units.</summary>
    public UiRect Rect
    {
        get
        {
            var parent = ParentRect();
            var min = new Vector2(parent.X + (parent.Width * AnchorMin.X), parent.Y + (parent.Height * AnchorMin.Y));
            var max = new Vector2(parent.X + (parent.Width * AnchorMax.X), parent.Y + (parent.Height * AnchorMax.Y));
            var size = (max - min) + Size;
            var anchorPoint = min + ((max - min) * Pivot);
            var topLeft = anchorPoint + Position - (size * Pivot);
            return new UiRect(topLeft.X, topLeft.Y, size.X, size.Y);
        }
    }

    private UiRect ParentRect()
    {
        for (var p = SceneObject.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<RectTransform>() is { } rt)
            {
                return rt.Rect;
            }
        }

        return Canvas.CanvasRect;
    }
}
