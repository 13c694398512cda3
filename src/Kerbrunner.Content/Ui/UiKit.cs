using System.Numerics;
using Kerbrunner.Content.Art;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Content.Ui;

/// <summary>
/// Builds the game's UI widgets in one style: canvases, panels, buttons with a caption or an
/// icon, labels, sliders and text fields, placed by anchor and offset on the 1280 × 720 canvas.
/// </summary>
public sealed class UiKit
{
    private readonly SceneBuilder _b;

    public UiKit(SceneBuilder b) => _b = b;

    public SceneBuilder Builder => _b;

    /// <summary>A place on the parent: anchor (0..1, top left is 0,0), offset of the element's centre, size.</summary>
    public static Place At(float anchorX, float anchorY, float x, float y, float width, float height) => new(new Vector2(anchorX, anchorY), new Vector2(x, y), new Vector2(width, height));

    /// <summary>Centred on the parent.</summary>
    public static Place Center(float x, float y, float width, float height) => At(0.5f, 0.5f, x, y, width, height);

    public SceneObject Canvas(string name, int sortOrder = 0, SceneObject? parent = null, bool active = true)
    {
        var o = _b.Object(name, parent, active);
        _b.Add<Canvas>(o, c => c.SortOrder = sortOrder);
        _b.Add<RectTransform>(o, r => r.Stretch());
        return o;
    }

    /// <summary>An empty area that only groups its children.</summary>
    public SceneObject Group(SceneObject parent, string name, Place? place = null, bool active = true)
    {
        var o = _b.Object(name, parent, active);
        Rect(o, place);
        return o;
    }

    /// <summary>A full-screen panel: a dimmed backdrop with a rounded card in the middle.</summary>
    public (SceneObject Panel, SceneObject Card) Dialog(SceneObject parent, string name, float width, float height, bool active = false, string? title = null)
    {
        var panel = _b.Object(name, parent, active);
        Rect(panel, null);
        _b.Add<Image>(panel, i => i.Color = Theme.Shade);
        _b.Add<UiPanel>(panel);
        var card = Box(panel, "Card", Center(0, 0, width, height), Theme.Panel);
        if (title is not null)
        {
            Label(card, "Title", title, At(0.5f, 0f, 0, 48, width - 40, 60), Theme.TitleText, Theme.Yellow);
        }

        return (panel, card);
    }

    /// <summary>A rounded coloured rectangle.</summary>
    public SceneObject Box(SceneObject parent, string name, Place place, Color color, float radius = Theme.Radius, bool active = true)
    {
        var o = _b.Object(name, parent, active);
        Rect(o, place);
        _b.Add<Image>(o, i =>
        {
            i.Color = color;
            i.CornerRadius = radius;
        });
        return o;
    }

    /// <summary>A picture (an icon or a portrait), tinted by <paramref name="tint"/>.</summary>
    public SceneObject Picture(SceneObject parent, string name, Place place, Texture sprite, Color? tint = null, bool active = true)
    {
        var o = _b.Object(name, parent, active);
        Rect(o, place);
        _b.Add<Image>(o, i =>
        {
            i.Sprite = sprite;
            i.Color = tint ?? Color.White;
            i.RaycastTarget = false;
        });
        return o;
    }

    public Label Label(SceneObject parent, string name, string text, Place place, float size = 28f, Color? color = null, TextAlign align = TextAlign.Center, bool wrap = false)
    {
        var o = _b.Object(name, parent);
        Rect(o, place);
        return _b.Add<Label>(o, l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = color ?? Theme.Text;
            l.Align = align;
            l.Wrap = wrap;
        });
    }

    /// <summary>A button with a caption and/or an icon, bound to handlers in order.</summary>
    public Button Button(SceneObject parent, string name, string? caption, Place place, Color? color = null, Texture? icon = null, bool active = true, params Binding[] bindings)
    {
        var o = _b.Object(name, parent, active);
        Rect(o, place);
        _b.Add<Image>(o, i =>
        {
            i.Color = color ?? Theme.Yellow;
            i.CornerRadius = Math.Min(Theme.Radius, Math.Min(place.Size.X, place.Size.Y) / 2f);
        });
        var button = _b.Add<Button>(o, b => b.FocusColor = Theme.FocusRing);
        foreach (var binding in bindings)
        {
            button.OnClick.Bind(binding);
        }

        var side = Math.Min(place.Size.X, place.Size.Y) * 0.62f;
        if (icon is not null)
        {
            var iconX = caption is null ? 0f : (-place.Size.X / 2f) + (side / 2f) + 14f;
            var tint = !Icons.KeepsItsColours(icon) && (color ?? Theme.Yellow) == Theme.Yellow ? Theme.Ink : Color.White;
            Picture(o, "Icon", Center(iconX, 0, side, side), icon, tint);
        }

        if (caption is not null)
        {
            var inset = icon is null ? 0f : side + 14f;
            var textColor = (color ?? Theme.Yellow) == Theme.Yellow ? Theme.Ink : Theme.Text;
            var width = place.Size.X - inset - 16f;
            Label(o, "Caption", caption, Center(inset / 2f, 0, width, place.Size.Y), CaptionSize(caption, width, place.Size.Y), textColor);
        }

        return button;
    }

    /// <summary>A caption's font size: the button's usual size, smaller when the text would not fit its width.</summary>
    public static float CaptionSize(string caption, float width, float height)
    {
        // A character of the UI font is about half its size wide.
        var fitting = width / (0.5f * Math.Max(1, caption.Length));
        return Math.Max(12f, Math.Min(Math.Min(Theme.ButtonText, height * 0.5f), fitting));
    }

    public Slider Slider(SceneObject parent, string name, Place place, float min = 0f, float max = 1f, bool interactable = true)
    {
        var o = _b.Object(name, parent);
        Rect(o, place);
        _b.Add<Image>(o, i =>
        {
            i.Color = Theme.PanelLight;
            i.CornerRadius = place.Size.Y / 2f;
        });
        return _b.Add<Slider>(o, s =>
        {
            s.MinValue = min;
            s.MaxValue = max;
            s.Interactable = interactable;
            s.TrackColor = Theme.SliderTrack;
            s.FillColor = Theme.SliderFill;
            s.HandleColor = Theme.SliderHandle;
        });
    }

    public InputField Field(SceneObject parent, string name, Place place, string placeholder, int limit)
    {
        var o = _b.Object(name, parent);
        Rect(o, place);
        _b.Add<Image>(o, i =>
        {
            i.Color = new Color(0.95f, 0.95f, 0.97f, 1f);
            i.CornerRadius = 12f;
        });
        return _b.Add<InputField>(o, f =>
        {
            f.Placeholder = placeholder;
            f.CharacterLimit = limit;
            f.PlaceholderColor = Theme.Placeholder;
            f.TextColor = Theme.FieldText;
        });
    }

    private void Rect(SceneObject o, Place? place)
    {
        if (place is not { } p)
        {
            _b.Add<RectTransform>(o, r => r.Stretch());
            return;
        }

        _b.Add<RectTransform>(o, r =>
        {
            r.AnchorMin = r.AnchorMax = p.Anchor;
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.Position = p.Offset;
            r.Size = p.Size;
        });
    }
}

/// <summary>Where a widget sits: an anchor on its parent, the offset of its centre from it, and its size.</summary>
public readonly record struct Place(Vector2 Anchor, Vector2 Offset, Vector2 Size);
