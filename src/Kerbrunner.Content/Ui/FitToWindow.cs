using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Content.Ui;

/// <summary>
/// Keeps a widget laid out for 16:9 whole inside the window. The canvas is as wide as the
/// reference at 16:9 and narrower on squarer windows (about 1110 units at 4:3, 1070 at 5:4),
/// where a wide row would run off both sides; it is lower on wider ones (about 620 units at
/// 21:9), where a tall card would. There the widget, everything in it, shrinks about its own
/// anchor until it fits between the margins. Where it fits it keeps its size.
/// </summary>
public sealed class FitToWindow : Component
{
    private readonly List<(RectTransform Rect, Vector2 Position, Vector2 Size)> _rects = new();
    private readonly List<(Label Label, float Size)> _labels = new();
    private readonly List<(Image Image, float Radius)> _images = new();
    private Vector2 _size;
    private float _scale = 1f;

    /// <summary>Canvas units kept clear at each side.</summary>
    public float Margin { get; set; } = 24f;

    /// <summary>
    /// Canvas units of the window's height left to others (the bottom row under a main-menu
    /// panel's card); below 0 only the width is fitted.
    /// </summary>
    public float HeightKeptClear { get; set; } = -1f;

    /// <summary>How far the widget is shrunk now (1: its own size).</summary>
    public float Scale => _scale;

    protected override void OnCreated()
    {
        // The row as it was built, to scale from (never from an already shrunk layout).
        var rects = new List<RectTransform>();
        SceneObject.GetComponentsInChildren(rects, includeInactive: true);
        foreach (var r in rects)
        {
            _rects.Add((r, r.Position, r.Size));
        }

        var labels = new List<Label>();
        SceneObject.GetComponentsInChildren(labels, includeInactive: true);
        _labels.AddRange(labels.Select(static l => (l, l.FontSize)));
        var images = new List<Image>();
        SceneObject.GetComponentsInChildren(images, includeInactive: true);
        _images.AddRange(images.Select(static i => (i, i.CornerRadius)));
        _size = GetComponent<RectTransform>()?.Size ?? Vector2.Zero;
    }

    protected override void OnActivated() => Fit();

    /// <summary>Each frame, as the window may have changed shape.</summary>
    protected override void OnUpdate() => Fit();

    private void Fit()
    {
        if (_size.X <= 0f || _size.Y <= 0f)
        {
            return;
        }

        var canvas = Canvas.CanvasRect;
        var scale = (canvas.Width - (2f * Margin)) / _size.X;
        if (HeightKeptClear >= 0f)
        {
            scale = Math.Min(scale, (canvas.Height - HeightKeptClear - (2f * Margin)) / _size.Y);
        }

        scale = Math.Clamp(scale, 0.1f, 1f);
        if (MathF.Abs(scale - _scale) < 1e-4f)
        {
            return;
        }

        _scale = scale;
        var own = GetComponent<RectTransform>();
        foreach (var (rect, position, size) in _rects)
        {
            // The widget stays where it is anchored; what is inside it comes closer together.
            rect.Position = rect == own ? position : position * scale;
            rect.Size = size * scale;
        }

        foreach (var (label, size) in _labels)
        {
            label.FontSize = size * scale;
        }

        foreach (var (image, radius) in _images)
        {
            image.CornerRadius = radius * scale;
        }
    }
}
