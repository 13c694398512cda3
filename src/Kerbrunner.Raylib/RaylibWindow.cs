/*
 * Wraps raylib's single window as both renderer and input source. TryOpen is the only way to get
 * an instance, and it hands one out only once the window is ready. Poll then reports focus and the
 * left mouse button, and Render paints the UI's images and labels. The raylib calls are static and
 * act on that one window, so the instance itself holds just the flag telling whether it is still
 * open.
 */
using System.Numerics;
using Kerbrunner.Engine;
using Raylib_cs;
using EColor = Kerbrunner.Engine.Color;
using RColor = Raylib_cs.Color;
using Image = Kerbrunner.Engine.Image;

namespace Kerbrunner.Raylib;

/// <summary>The native window: opens it, draws each frame and reads the devices.</summary>
public sealed class RaylibWindow : IRenderBackend, IInputSource
{
    private bool _open;

    private RaylibWindow()
    {
    }

    /// <summary>
    /// The flag is tested first, so raylib is not asked about a window that Dispose has closed.
    /// </summary>
    public bool CloseRequested => _open && Raylib_cs.Raylib.WindowShouldClose();

    /// <summary>Opens the window, or returns null with the reason when no display can be had.</summary>
    public static RaylibWindow? TryOpen(int width, int height, int? fps, out string? error)
    {
        error = null;
        // With neither an X11 nor a Wayland display named, opening is refused before raylib is
        // touched.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "no display: run with --headless or under a display server";
            return null;
        }

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        // No frame rate given means the display's refresh sets the pace; a given one is capped
        // below instead.
        if (fps is null)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // raylib reads these flags while creating the window, so they must be set before
        // InitWindow.
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(width, height, "Kerbrunner");
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            error = "no display: run with --headless or under a display server";
            return null;
        }

        if (fps is { } cap)
        {
            Raylib_cs.Raylib.SetTargetFPS(cap);
        }

        // raylib closes the window on Escape by default; clearing the exit key leaves Escape to
        // the game.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        return new RaylibWindow { _open = true };
    }

    public void Poll(InputState state)
    {
        state.SetFocus(Raylib_cs.Raylib.IsWindowFocused());
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        // The mouse arrives in window pixels and is handed on in canvas units, the space the UI is
        // laid out in.
        state.SetPointer(Canvas.ScreenToCanvas(mouse), Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    public void Render(GameHost host)
    {
        // The window can be resized, so its size is read afresh each frame.
        host.Screen.Resize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new RColor(40, 44, 52, 255));
        var scale = Canvas.Scale;
        // Later objects paint over earlier ones, so this order decides what lies on top.
        foreach (var o in host.Ui.DrawOrder(host.World))
        {
            if (o.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }

            var r = rt.Rect;
            if (o.GetComponent<Image>() is { IsLive: true } image)
            {
                // Canvas units become pixels and the fraction is cut off: x = 101 at scale 1.5 is
                // 151.5, drawn at 151.
                Raylib_cs.Raylib.DrawRectangle((int)(r.X * scale), (int)(r.Y * scale), (int)(r.Width * scale), (int)(r.Height * scale), ToRaylib(image.Color));
            }

            // Comes after the image, so an object with both shows its text on top.
            if (o.GetComponent<Label>() is { IsLive: true } label && label.Text.Length > 0)
            {
                var size = (int)(label.FontSize * scale);
                var width = Raylib_cs.Raylib.MeasureText(label.Text, size);
                var c = r.Center * scale;
                // DrawText takes the top left corner, so half the measured size is taken off the
                // centre: text 80 wide around x = 200 starts at 160.
                Raylib_cs.Raylib.DrawText(label.Text, (int)(c.X - (width / 2f)), (int)(c.Y - (size / 2f)), size, ToRaylib(label.Color));
            }
        }

        Raylib_cs.Raylib.EndDrawing();
    }

    public bool SaveScreenshot(string path)
    {
        if (!_open)
        {
            return false;
        }

        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            // The full path gives a bare file name a folder too; null is left for a root path,
            // which has none to create.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null)
            {
                Directory.CreateDirectory(dir);
            }

            return Raylib_cs.Raylib.ExportImage(image, path);
        }
        finally
        {
            // The picture lies in native memory the garbage collector does not manage, so it is
            // freed even when creating the folder throws.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_open)
        {
            // Cleared before closing, so a second Dispose does nothing.
            _open = false;
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Clamps each channel and then cuts off the fraction, so 0.5 becomes 127 here, where
    /// RaylibConvert rounds it to 128.
    /// </summary>
    private static RColor ToRaylib(EColor c)
        => new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f));
}
