using Kerbrunner.Engine;

namespace Kerbrunner.Raylib;

/// <summary>The colours the widgets are drawn in, and how a button's state tints its image.</summary>
internal static class WidgetLook
{
    public static readonly Color Accent = new(1f, 0.78f, 0.16f, 1f);
    public static readonly Color Track = new(0f, 0f, 0f, 0.35f);
    public static readonly Color Handle = new(1f, 1f, 1f, 1f);
    public static readonly Color FocusRing = new(1f, 0.92f, 0.45f, 1f);
    public static readonly Color Placeholder = new(0.55f, 0.57f, 0.6f, 1f);
    public static readonly Color FieldText = new(0.1f, 0.1f, 0.12f, 1f);
    public static readonly Color NoticeBack = new(0.08f, 0.09f, 0.11f, 0.88f);

    /// <summary>A button's image colour in its state: disabled greys out, pressed darkens, hover and focus brighten.</summary>
    public static Color Button(Color image, Button button)
    {
        if (!button.Interactable)
        {
            var grey = (image.R + image.G + image.B) / 3f;
            return new Color(Mix(image.R, grey, 0.6f), Mix(image.G, grey, 0.6f), Mix(image.B, grey, 0.6f), image.A * 0.55f);
        }

        if (button.IsHeld)
        {
            return image * 0.72f;
        }

        if (button.IsHovered || button.IsFocused)
        {
            return Color.Lerp(image, Color.White.WithAlpha(image.A), 0.18f);
        }

        return image;
    }

    private static float Mix(float a, float b, float t) => a + ((b - a) * t);
}
