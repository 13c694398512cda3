using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Raylib.Ui;

/// <summary>How a button's state tints its image (the colours themselves are the widgets' own).</summary>
internal static class WidgetLook
{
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
