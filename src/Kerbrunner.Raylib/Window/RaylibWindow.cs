using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Options;
using Raylib_cs;

namespace Kerbrunner.Raylib.Window;

/// <summary>
/// The native window: opens it at the remembered size, keeps the drawing surface's size and the
/// minimised state in the host's view, applies the Display page's window options at once (the
/// mode, the fullscreen resolution, vsync, the frame cap; F11 switches between the window and
/// borderless), saves screenshots, and remembers its windowed size in the player's options.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const string NoDisplayMessage = "no display: run with --headless or under a display server";

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "software", "gdi generic", "swiftshader"];

    private readonly WindowDisplay _display;
    private bool _open;
    private bool _hidden;
    private Task<List<(int Width, int Height)>>? _listedModes;

    private RaylibWindow(WindowOptions options, WindowDisplay display)
    {
        Options = options;
        _display = display;
        _open = true;
    }

    public WindowOptions Options { get; }

    /// <summary>The GL renderer's name as the driver gives it (null when it could not be read).</summary>
    public string? GlRenderer { get; private init; }

    /// <summary>The GL version as the driver gives it (null when it could not be read).</summary>
    public string? GlVersion { get; private init; }

    /// <summary>Whether the window draws with 4× multisampling (asked for, and not on software GL).</summary>
    public bool Multisampled { get; private init; }

    /// <summary>Whether GL draws on the processor here (told by the display, or by the renderer's name): the world's "auto" quality is the cheap one then.</summary>
    public bool SoftwareGl { get; private init; }

    public bool CloseRequested => _open && Raylib_cs.Raylib.WindowShouldClose();

    public bool Minimized => _open && (Raylib_cs.Raylib.IsWindowMinimized() || Raylib_cs.Raylib.IsWindowHidden());

    public bool Focused => _open && Raylib_cs.Raylib.IsWindowFocused();

    /// <summary>Fullscreen or borderless over the whole monitor.</summary>
    public bool Fullscreen => _open && (Raylib_cs.Raylib.IsWindowFullscreen() || Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));

    /// <summary>Size of the drawing surface in pixels.</summary>
    public int Width => Raylib_cs.Raylib.GetRenderWidth();

    public int Height => Raylib_cs.Raylib.GetRenderHeight();

    /// <summary>The screen modes of the window's monitor, largest first.</summary>
    public IReadOnlyList<(int Width, int Height)> Modes => _display.Modes;

    /// <summary>
    /// Opens the window unmapped: its GL context is made and can be drawn with, but nothing is on
    /// the screen until <see cref="Show"/> (or nothing at all, when it is closed first). Null, with
    /// the reason, when no display can be had. Nothing is written to the data folder here.
    /// </summary>
    public static RaylibWindow? TryOpenHidden(WindowOptions options, out string? error)
    {
        error = null;
        if (!DisplayProbe.CanOpen(out var softwareGl))
        {
            error = NoDisplayMessage;
            return null;
        }

        var player = options.PlayerOptions ?? PlayerOptions.InMemory();
        var size = SizeOf(options, player);
        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (options.Fps is null && player.Get(DisplayOptions.VSync))
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // A software rasteriser shades and stores every sample: 4× multisampling costs it about a
        // third of each frame, far more than smoother edges are worth. The samples belong to the
        // window's surface and raylib keeps its first choice of them, so this is decided before
        // the window opens, from what the display offers.
        var multisampled = options.Multisampling && (options.MultisampleInSoftware || !softwareGl);
        if (!Init(size.Width, size.Height, options.Title, multisampled ? flags | ConfigFlags.Msaa4xHint : flags))
        {
            error = NoDisplayMessage;
            return null;
        }

        var renderer = RaylibLog.Renderer;
        if (multisampled && !options.MultisampleInSoftware && IsSoftware(renderer))
        {
            Log.Debug($"GL runs in software ({renderer}) on a display that offers a GPU: multisampling stays on");
        }

        StartupTrace.Mark("GL context made");
        GpuContext.Opened();

        // The window's connection to the display is made (with Xlib's threads on): the screen modes are asked on one of their own.
        var listed = Task.Run(DisplayModes.Listed);
        return new RaylibWindow(options, new WindowDisplay(player, options.Fps is not null, size.Width, size.Height))
        {
            GlRenderer = renderer,
            GlVersion = RaylibLog.GlVersion,
            Multisampled = multisampled,
            SoftwareGl = softwareGl || IsSoftware(renderer),
            _hidden = true,
            _listedModes = listed,
        };
    }

    /// <summary>Puts the window opened hidden on the screen, as the player's options say (its size, mode, vsync and frame cap).</summary>
    public void Show()
    {
        if (!_open || !_hidden)
        {
            return;
        }

        _hidden = false;
        var player = Options.PlayerOptions ?? PlayerOptions.InMemory();
        if (Options.DataDir is { } dir)
        {
            // An older game's window file, read into the options now that the start goes ahead.
            var opened = SizeOf(Options, player);
            WindowDisplay.FoldOldFile(Path.Combine(dir, WindowPrefs.FileName), player);
            var size = SizeOf(Options, player);
            if (size != opened)
            {
                Raylib_cs.Raylib.SetWindowSize(size.Width, size.Height);
                _display.Resized(size.Width, size.Height);
            }
        }

        WindowIcon.Set(Options.Icons?.Result ?? []);
        Raylib_cs.Raylib.SetWindowMinSize(WindowPrefs.MinWidth, WindowPrefs.MinHeight);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(Options.Fps ?? 0);
        Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        _display.Open(_listedModes?.Result ?? []);
        _listedModes = null;
    }

    /// <summary>The size the window opens at: the one the player left it at, else the asked-for one.</summary>
    private static (int Width, int Height) SizeOf(WindowOptions options, PlayerOptions player)
        => player.Has(DisplayOptions.WindowWidth) || player.Has(DisplayOptions.WindowHeight)
            ? ((int)player.Get(DisplayOptions.WindowWidth), (int)player.Get(DisplayOptions.WindowHeight))
            : (options.Width, options.Height);

    /// <summary>For the log's start line: the GL renderer and version, the monitor's and the window's size.</summary>
    public string Describe()
    {
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        return $"GL renderer {GlRenderer ?? "unknown"}, GL version {GlVersion ?? "unknown"}, display {Raylib_cs.Raylib.GetMonitorWidth(monitor)} × {Raylib_cs.Raylib.GetMonitorHeight(monitor)}, "
            + $"window {Raylib_cs.Raylib.GetScreenWidth()} × {Raylib_cs.Raylib.GetScreenHeight()}{(Fullscreen ? " fullscreen" : string.Empty)}{(Multisampled ? ", 4× multisampling" : string.Empty)}";
    }

    /// <summary>True for the GL renderers that run on the processor (Mesa's llvmpipe and softpipe, Windows' GDI, SwiftShader).</summary>
    public static bool IsSoftware(string? renderer)
        => renderer is not null && SoftwareRenderers.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Opens raylib's window with these flags, reading the GL renderer's name on the way; false when no window came.</summary>
    private static bool Init(int width, int height, string title, ConfigFlags flags)
    {
        Raylib_cs.Raylib.SetConfigFlags(flags);
        RaylibLog.ListenForRenderer(true);
        try
        {
            Raylib_cs.Raylib.InitWindow(width, height, title);
        }
        finally
        {
            RaylibLog.ListenForRenderer(false);
            DisplayProbe.Release();
        }

        // raylib returns from a failed start without a window, and its next call would crash.
        return Raylib_cs.Raylib.IsWindowReady();
    }

    /// <summary>Frame step 1, before input is read: F11, the Display page's options, the surface's size and the minimised state.</summary>
    public void BeginFrame(GameHost host)
    {
        var minimized = Minimized;
        _display.BeginFrame(Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11), minimized);
        host.Screen.Modes = _display.Modes;
        host.Screen.Resize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        host.Audio.Paused = minimized;
    }

    /// <summary>Switches between the window and borderless fullscreen on the window's monitor, and remembers the choice.</summary>
    public void ToggleFullscreen() => _display.Toggle();

    /// <summary>While minimised nothing is drawn; events are still read (so the window can come back) at a slow pace.</summary>
    public void Idle()
    {
        Raylib_cs.Raylib.PollInputEvents();
        Raylib_cs.Raylib.WaitTime(0.05);
    }

    /// <summary>Saves what is on screen as a PNG (creating its folder); false, with the reason, when it cannot.</summary>
    public bool SaveScreenshot(string path, out string problem)
    {
        problem = string.Empty;
        if (!_open)
        {
            problem = "the window is closed";
            return false;
        }

        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null)
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "its folder cannot be made: " + MessageText.Escape(e.Message, MessageText.TextLength);
            return false;
        }

        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib_cs.Raylib.ExportImage(image, path))
            {
                problem = "the file cannot be written";
                return false;
            }

            return true;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        Raylib_cs.Raylib.CloseWindow();
    }
}
