/*
 * Turns the widgets of the canvases into painter calls, one frame per call of Draw. Draw walks the
 * same order twice: the first pass hands the texts to the painter's fonts, the second scales each
 * rectangle and draws image, line, slider, field or label, and focus ring, each over the one
 * before. Key badges wait in a list that outlives the single widget: an entry is drawn when the
 * walk reaches the first object outside its button, or at the end of the walk. Each clip begun on
 * the painter is ended in the same method.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.UI;
using EColor = Kerbrunner.Engine.Rendering.Color;
using EImage = Kerbrunner.Engine.UI.Image;

namespace Kerbrunner.Raylib.Ui;

/// <summary>
/// Draws the widgets of every canvas in the UI's draw order (canvases by sort order, each
/// depth first), from their rectangles in canvas units times the canvas scale.
/// </summary>
internal sealed class UiRenderer
{
    private static readonly EColor BadgeBack = new(0.05f, 0.06f, 0.09f, 0.92f);
    private static readonly EColor BadgeEdge = new(1f, 1f, 1f, 0.55f);

    private readonly UiPainter _painter;
    /// <summary>
    /// Scratch space shared by all line strips and kept between frames. It only grows, so entries
    /// past the current strip's count are leftovers and must not be drawn.
    /// </summary>
    private Vector2[] _linePoints = new Vector2[256];

    /// <summary>Buttons drawn whose keys wait for their icons and captions to be drawn first.</summary>
    private readonly List<(SceneObject Owner, UiRect Rect, string Text, float Alpha)> _hints = new();

    public UiRenderer(UiPainter painter) => _painter = painter;

    public void Draw(GameHost host)
    {
        var order = host.Ui.DrawOrder(host.World);

        // Every character of the frame is gathered first, so the fonts load again at most once a frame.
        // By index: walking the list through its interface would allocate, twice a frame.
        for (var i = 0; i < order.Count; i++)
        {
            // This pass does not look at alpha, so texts of faded-out objects are gathered as
            // well.
            var o = order[i];
            if (o.GetComponent<Label>() is { IsLive: true } label)
            {
                _painter.Fonts.Require(label.Text);
            }

            if (o.GetComponent<InputField>() is { IsLive: true } field)
            {
                _painter.Fonts.Require(field.Text);
                _painter.Fonts.Require(field.Placeholder);
            }

            if (HintOf(o) is { Length: > 0 } hint)
            {
                _painter.Fonts.Require(hint);
            }
        }

        var scale = Canvas.Scale;
        var now = host.Clock.RealTime;
        for (var i = 0; i < order.Count; i++)
        {
            var o = order[i];
            // Has to come before this object draws anything: a badge then lies over its button's
            // children but under whatever follows the button.
            DrawDueHints(o, scale);
            // The alpha is looked up by position in the order, so the index must stay that of the
            // list walked here.
            var alpha = host.Ui.DrawnAlpha(i);
            if (alpha <= 0f || o.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }

            var cr = rt.Rect;
            var r = new UiRect(cr.X * scale, cr.Y * scale, cr.Width * scale, cr.Height * scale);
            var button = o.GetComponent<Button>();
            if (o.GetComponent<EImage>() is { IsLive: true } image)
            {
                // The state tint comes first and the fade multiplies its result: an opaque image
                // on a disabled button gets alpha 0.55, and at a drawn alpha of 0.5 ends at 0.275.
                DrawImage(image, r, scale, Faded(button is { IsLive: true } ? WidgetLook.Button(image.Color, button) : image.Color, alpha));
            }

            if (o.GetComponent<LineStrip>() is { IsLive: true } line)
            {
                DrawLine(line, r, scale);
            }

            if (o.GetComponent<Slider>() is { IsLive: true } slider)
            {
                DrawSlider(slider, r, alpha);
            }

            var field = o.GetComponent<InputField>();
            if (field is { IsLive: true })
            {
                // A label on the same object is not drawn by itself here; it only lends the field
                // its font size, colour, alignment and weight.
                DrawField(field, o.GetComponent<Label>(), r, scale, now, alpha);
            }
            else if (o.GetComponent<Label>() is { IsLive: true } label)
            {
                _painter.Text(label.Text, r, label.FontSize * scale, Faded(label.Color, alpha), label.Align, label.Wrap, label.Bold, label.Shadow);
            }

            if (button is { IsLive: true, IsFocused: true, Interactable: true })
            {
                // Without an image the whole product is null and the radius falls to 0. The ring
                // lies 3 units outside the button and its radius grows by the same 3, which keeps
                // the corners concentric: at scale 2 a corner of 8 gives 16 + 6 = 22.
                var radius = o.GetComponent<EImage>()?.CornerRadius * scale ?? 0f;
                _painter.Outline(Grow(r, 3f * scale), Faded(button.FocusColor, alpha), MathF.Max(2f, 3f * scale), radius + (3f * scale));
            }

            // A button's key goes over its icon and caption, which come after it in the order.
            if (HintOf(o) is { Length: > 0 } hint)
            {
                // The rectangle is stored already scaled, together with this object's alpha, since
                // the badge is drawn while the walk is at another object or past the end.
                _hints.Add((o, r, hint, alpha));
            }
        }

        // Buttons whose children run to the end of the order have no later object to trigger them.
        // This also leaves the list empty for the next frame.
        DrawDueHints(null, scale);
    }

    /// <summary>The key a button shows, or null for an object that shows none.</summary>
    private static string? HintOf(SceneObject o)
        => o.GetComponent<Button>() is { IsLive: true, Interactable: true, ShowsHint: true } button ? button.Hint : null;

    /// <summary>Draws the keys of the buttons whose children have all been drawn before <paramref name="next"/> (all, for null).</summary>
    private void DrawDueHints(SceneObject? next, float scale)
    {
        // Backwards, because RemoveAt shifts the entries behind it; those have been looked at
        // already.
        for (var i = _hints.Count - 1; i >= 0; i--)
        {
            var (owner, r, text, alpha) = _hints[i];
            if (next is not null && IsUnder(next, owner))
            {
                continue;
            }

            KeyBadge(r, text, alpha, scale);
            _hints.RemoveAt(i);
        }
    }

    /// <summary>
    /// A key's name in a small dark pill on the button's top right corner; a gamepad's face
    /// button in a disc of its own colour.
    /// </summary>
    private void KeyBadge(UiRect button, string text, float alpha, float scale)
    {
        var size = 15f * scale;
        var height = 24f * scale;
        // A single character gets a width equal to the height, which with a radius of half the
        // height makes a disc. Longer names get 6 units of room on each side: at scale 2 a text
        // measuring 50 gives a pill 74 wide and 48 high.
        var width = text.Length == 1 ? height : _painter.Fonts.Measure(text, size, true) + (12f * scale);
        // The badge is centred on a point just inside the corner, so it sticks out: 12 units of
        // half height less 4 puts its top 8 units above the button.
        var centre = new Vector2(button.Right - (6f * scale), button.Y + (4f * scale));
        var badge = new UiRect(centre.X - (width / 2f), centre.Y - (height / 2f), width, height);
        var (back, ink) = BadgeColours(text);
        _painter.Rect(badge, Faded(back, alpha), height / 2f);
        _painter.Outline(badge, Faded(BadgeEdge, alpha), MathF.Max(1f, 1.5f * scale), height / 2f);
        _painter.Text(text, badge, size, Faded(ink, alpha), TextAlign.Center, bold: true);
    }

    /// <summary>
    /// Arms are tried from the top, so the device test has to stay first: with another device used
    /// last, even "A" gets the dark pill.
    /// </summary>
    private static (EColor Back, EColor Ink) BadgeColours(string text) => text switch
    {
        // The face buttons as gamepads colour them; a keyboard's single letters look like keys.
        _ when Runtime.Controls.LastDevice != Engine.Input.InputDevice.Gamepad => (BadgeBack, EColor.White),
        "A" => (new EColor(0.25f, 0.7f, 0.3f, 1f), EColor.White),
        "B" => (new EColor(0.85f, 0.25f, 0.22f, 1f), EColor.White),
        "X" => (new EColor(0.2f, 0.45f, 0.9f, 1f), EColor.White),
        "Y" => (new EColor(0.95f, 0.75f, 0.15f, 1f), new EColor(0.1f, 0.1f, 0.1f, 1f)),
        _ => (BadgeBack, EColor.White),
    };

    /// <summary>
    /// Starts at the parent, so an object does not count as being under itself.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Multiplies the colour's own alpha, so 0.8 drawn at 0.5 gives 0.4.
    /// </summary>
    private static EColor Faded(EColor c, float alpha) => alpha >= 1f ? c : c.WithAlpha(c.A * alpha);

    private void DrawImage(EImage image, UiRect r, float scale, EColor color)
    {
        if (color.A <= 0f)
        {
            return;
        }

        var amount = Math.Clamp(image.FillAmount, 0f, 1f);
        if (image.Fill == FillMethod.Radial)
        {
            // The painter draws the partial sweep itself, so no clip is needed; region, rotation
            // and corner radius play no part in this fill.
            _painter.Radial(r, amount, color, image.Sprite);
            return;
        }

        // Horizontal keeps the left part and vertical the bottom part, as Y grows downwards: Y
        // 100, height 40 and amount 0.25 give a clip at Y 130, 10 high. Other fills have no clip
        // and ignore the amount.
        var clip = image.Fill switch
        {
            FillMethod.Horizontal => new UiRect(r.X, r.Y, r.Width * amount, r.Height),
            FillMethod.Vertical => new UiRect(r.X, r.Y + (r.Height * (1f - amount)), r.Width, r.Height * amount),
            _ => (UiRect?)null,
        };
        if (clip is { } c)
        {
            // Leaves before the clip is begun, so there is none to end.
            if (c.Width < 0.5f || c.Height < 0.5f)
            {
                return;
            }

            _painter.BeginClip(c);
        }

        // Drawn at the full rectangle even when partly filled: the clip cuts the picture off
        // instead of squeezing it.
        if (image.Sprite is { } sprite)
        {
            if (image.SpriteRegion is { } region)
            {
                _painter.SpriteRegion(sprite, r, region, color);
            }
            else
            {
                _painter.Sprite(sprite, r, color, image.Rotation);
            }
        }
        else
        {
            _painter.Rect(r, color, image.CornerRadius * scale);
        }

        if (clip is not null)
        {
            _painter.EndClip();
        }
    }

    private void DrawLine(LineStrip line, UiRect r, float scale)
    {
        var count = line.Points.Count;
        if (count == 0)
        {
            return;
        }

        if (_linePoints.Length < count)
        {
            // Doubling keeps slowly growing strips from resizing each time: 300 points make the
            // first 256 into 512, while 600 make it exactly 600.
            Array.Resize(ref _linePoints, Math.Max(count, _linePoints.Length * 2));
        }

        for (var i = 0; i < count; i++)
        {
            // Points are in canvas units from the rectangle's top left corner.
            _linePoints[i] = new Vector2(r.X, r.Y) + (line.Points[i] * scale);
        }

        var points = _linePoints.AsSpan(0, count);
        _painter.BeginClip(r);
        if (line.OutlineWidth > 0f)
        {
            // The outline is a wider line underneath: width 4 and outline 1 at scale 2 give 12
            // under 8, so 2 show on each side.
            _painter.Polyline(points, (line.Width + (2f * line.OutlineWidth)) * scale, line.OutlineColor, line.Closed);
        }

        _painter.Polyline(points, line.Width * scale, line.Color, line.Closed);
        _painter.EndClip();
    }

    private void DrawSlider(Slider slider, UiRect r, float alpha)
    {
        var dim = (slider.Interactable ? 1f : 0.5f) * alpha;
        // The track takes 0.3 of the height but at least 4, and the handle 0.9 but never less than
        // the track: height 30 gives 9 and 27.
        var band = MathF.Max(4f, r.Height * 0.3f);
        var track = new UiRect(r.X, r.Center.Y - (band / 2f), r.Width, band);
        _painter.Rect(track, slider.TrackColor.WithAlpha(slider.TrackColor.A * dim), band / 2f);
        var t = Math.Clamp(slider.Normalized, 0f, 1f);
        _painter.Rect(track with { Width = r.Width * t }, slider.FillColor.WithAlpha(slider.FillColor.A * dim), band / 2f);
        var handle = MathF.Max(band, r.Height * 0.9f);
        // The handle is centred on the value, so at either end half of it hangs over the track.
        var hx = r.X + (r.Width * t);
        _painter.Rect(new UiRect(hx - (handle / 2f), r.Center.Y - (handle / 2f), handle, handle), slider.HandleColor.WithAlpha(slider.HandleColor.A * dim), handle / 2f);
    }

    private void DrawField(InputField field, Label? style, UiRect r, float scale, double now, float alpha)
    {
        var size = style is not null ? style.FontSize * scale : r.Height * 0.5f;
        var pad = 10f * scale;
        var inner = new UiRect(r.X + pad, r.Y, MathF.Max(0f, r.Width - (2f * pad)), r.Height);
        var showPlaceholder = field.Text.Length == 0;
        var text = showPlaceholder ? field.Placeholder : field.Text;
        var color = Faded(showPlaceholder ? field.PlaceholderColor : style?.Color ?? field.TextColor, alpha);
        var bold = style?.Bold ?? false;
        var width = _painter.Fonts.Measure(text, size, bold);

        // A text longer than the field scrolls so that its end, where typing happens, shows.
        var align = style?.Align ?? TextAlign.Left;
        // An overflowing text gets a box of its own width ending at the inner right edge: inner
        // from 10 to 110 and a text of 130 put the box at -20.
        var place = width > inner.Width ? new UiRect(inner.Right - width, inner.Y, width, inner.Height) : inner;
        if (width > inner.Width)
        {
            align = TextAlign.Left;
        }

        _painter.BeginClip(r);
        _painter.Text(text, place, size, color, align, bold: bold);
        // The caret blinks by the clock, shown for the first 0.6 of each second.
        if (field.IsEditing && now % 1.0 < 0.6)
        {
            var textWidth = showPlaceholder ? 0f : MathF.Min(width, inner.Width);
            // A placeholder counts as zero width, so the caret stands where typed text would
            // start, not after the placeholder.
            var caretX = TextLayout.LineX(align, place.X, place.Width, showPlaceholder ? 0f : width) + (showPlaceholder ? 0f : width);
            if (width > inner.Width)
            {
                // With an overflowing text this is the inner right edge, where the text ends; with
                // an overflowing placeholder it is the inner left edge.
                caretX = inner.X + textWidth;
            }

            _painter.Rect(new UiRect(caretX + 1f, r.Center.Y - (size * 0.6f), MathF.Max(1.5f, 2f * scale), size * 1.2f), Faded(style?.Color ?? field.TextColor, alpha));
        }

        _painter.EndClip();
    }

    /// <summary>
    /// Moves each side out by the same amount, so the centre stays put.
    /// </summary>
    private static UiRect Grow(UiRect r, float by) => new(r.X - by, r.Y - by, r.Width + (2f * by), r.Height + (2f * by));
}
