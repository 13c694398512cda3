using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Engine.UI;

/// <summary>
/// Widgets made in code on live objects, for the overlays the engine and the packages build
/// themselves (the unsaved-progress prompt, the ad service's view); the game's screens are built
/// through the content's UI kit.
/// </summary>
public static class CodeWidgets
{
    /// <summary>The middle of the parent, as an anchor.</summary>
    public static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>
    /// A new child of <paramref name="parent"/> at <paramref name="anchor"/> of it (0..1, top left
    /// is 0,0; the child's own pivot is the same point of it), offset by <paramref name="position"/>.
    /// </summary>
    public static SceneObject Placed(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = SceneObject.Create(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = anchor;
            r.Pivot = anchor;
            r.Position = position;
            r.Size = size;
        });
        return obj;
    }

    /// <summary>A label placed as <see cref="Placed"/> places it.</summary>
    public static Label Text(SceneObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box, TextAlign align = TextAlign.Center, bool bold = false, bool wrap = false)
        => Placed(parent, name, anchor, position, box).AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = color;
            l.Align = align;
            l.Bold = bold;
            l.Wrap = wrap;
        });
}
