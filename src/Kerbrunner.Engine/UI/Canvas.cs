using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Services;

namespace Kerbrunner.Engine.UI;

/// <summary>
/// The root of a UI tree. The canvas is laid out against the 1280 × 720 reference and scaled to
/// the window by the mean of the width and height ratios, so corners stay corners at any aspect,
/// and by the player's UI scale: a smaller one always, a larger one as far as the window keeps
/// <see cref="MinWidth"/> × <see cref="MinHeight"/> canvas units for the layout.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>
    /// The least canvas a larger UI scale may leave: as narrow as a 5:4 window's and as low as a
    /// 21:9 window's, where every screen is known to fit.
    /// </summary>
    public const float MinWidth = 1070f;

    public const float MinHeight = 620f;

    private static readonly List<Canvas> LiveList = new();

    private static (int Width, int Height, float Ui, float Scale) _last = (Screen.ReferenceWidth, Screen.ReferenceHeight, 1f, 1f);

    static Canvas() => Statics.Register(LiveList.Clear);

    /// <summary>
    /// The live canvases, in the order they became live: the UI finds its trees here rather than
    /// by walking every object of the world, several times a frame.
    /// </summary>
    internal static IReadOnlyList<Canvas> Live => LiveList;

    /// <summary>Canvases draw in ascending order; overlays use a high order.</summary>
    public int SortOrder { get; set; }

    protected override void OnActivated() => LiveList.Add(this);

    protected override void OnDeactivated() => LiveList.Remove(this);

    /// <summary>Canvas units to screen pixels.</summary>
    public static float Scale
    {
        get
        {
            var screen = Runtime.Screen;
            var last = _last;
            if (last.Width != screen.Width || last.Height != screen.Height || last.Ui != screen.UiScale)
            {
                last = _last = (screen.Width, screen.Height, screen.UiScale, ScaleFor(screen.Width, screen.Height, screen.UiScale));
            }

            return last.Scale;
        }
    }

    /// <summary>The scale for a window of <paramref name="width"/> × <paramref name="height"/> pixels at the UI scale <paramref name="ui"/>.</summary>
    public static float ScaleFor(int width, int height, float ui)
    {
        var logW = MathF.Log2(width / (float)Screen.ReferenceWidth);
        var logH = MathF.Log2(height / (float)Screen.ReferenceHeight);
        var fitted = MathF.Pow(2f, (logW + logH) / 2f);
        if (!(ui > 1f))
        {
            return fitted * (ui > 0f ? ui : 1f);
        }

        var room = MathF.Min(width / MinWidth, height / MinHeight);
        return MathF.Max(fitted, MathF.Min(fitted * ui, room));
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
