using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Services;

namespace Kerbrunner.Engine.UI;

/// <summary>
/// The root of a UI tree. The canvas is laid out against the 1280 × 720 reference and scaled to
/// the window by the mean of the width and height ratios, so corners stay corners at any aspect.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in ascending order; overlays use a high order.</summary>
    public int SortOrder { get; set; }

    /// <summary>Canvas units to screen pixels.</summary>
    public static float Scale
    {
        get
        {
            var screen = Runtime.Screen;
            var logW = MathF.Log2(screen.Width / (float)Screen.ReferenceWidth);
            var logH = MathF.Log2(screen.Height / (float)Screen.ReferenceHeight);
            return MathF.Pow(2f, (logW + logH) / 2f);
        }
    }

    /// <summary>The whole canvas in canvas units (the reference size at 16:9).</summary>
    public static UiRect CanvasRect
    {
        get
        {
            var s = Scale;
            return new UiRect(0f, 0f, Runtime.Screen.Width / s, Runtime.Screen.Height / s);
        }
    }

    /// <summary>Converts a window pixel position to canvas units.</summary>
    public static Vector2 ScreenToCanvas(Vector2 pixels) => pixels / Scale;
}
