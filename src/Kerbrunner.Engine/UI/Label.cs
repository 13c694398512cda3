using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Engine.UI;

public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>A text label.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = string.Empty;

    public float FontSize { get; set; } = 28f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Wrap { get; set; }

    public bool Bold { get; set; }

    /// <summary>A dark outline under the text, for labels over the 3D world.</summary>
    public bool Shadow { get; set; }
}
