using System.Globalization;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Options;
using Raylib_cs;

namespace Kerbrunner.Raylib.Window;

/// <summary>
/// Keeps the open window as the Display page's options say, checked each frame so that a change
/// on the options screen (or in F11's option) takes at once: windowed, fullscreen at one of the
/// monitor's modes, or borderless over the monitor; vsync; the frame cap. The other way round, the
/// windowed size the player leaves the window at is kept in the options for the next run.
/// </summary>
internal sealed class WindowDisplay
{
    /// <summary>Frames after a switch in which the window's size is not taken as the player's: the window manager answers late.</summary>
    private const int SettleFrames = 10;

    private readonly PlayerOptions _options;
    private readonly bool _fixedFps;
    private string _mode = DisplayOptions.Windowed;
    private (int Width, int Height) _fullscreenSize;
    private bool? _vsync;
    private string? _cap;
    private int _settle;

    /// <param name="fixedFps">The command line set the frame rate (<c>--fps</c>): vsync and the cap are left as it made them.</param>
    public WindowDisplay(PlayerOptions options, bool fixedFps, int width, int height)
    {
        _options = options;
        _fixedFps = fixedFps;
        WindowedWidth = width;
        WindowedHeight = height;
    }

    public IReadOnlyList<(int Width, int Height)> Modes { get; private set; } = [];

    /// <summary>The window's size when it is a window.</summary>
    public int WindowedWidth { get; private set; }

    public int WindowedHeight { get; private set; }

    /// <summary>
    /// Reads the window's size and fullscreen state from the file an older game kept them in, for
    /// what the options do not hold yet, and removes the file once the options hold it.
    /// </summary>
    public static void FoldOldFile(string path, PlayerOptions options)
    {
        if (!File.Exists(path))
        {
            return;
        }

        var defaults = new WindowPrefs((int)DisplayOptions.WindowWidth.Default, (int)DisplayOptions.WindowHeight.Default, false);
        var old = WindowPrefs.Load(path, defaults);
        if (!options.Has(DisplayOptions.WindowWidth) && !options.Has(DisplayOptions.WindowHeight))
        {
            options.Set(DisplayOptions.WindowWidth, old.Width);
            options.Set(DisplayOptions.WindowHeight, old.Height);
        }

        if (!options.Has(DisplayOptions.WindowMode) && old.Fullscreen)
        {
            options.Set(DisplayOptions.WindowMode, DisplayOptions.Borderless);
        }

        if (options.FilePath is not { } optionsFile)
        {
            return;
        }

        options.Save();
        if (File.Exists(optionsFile))
        {
            try
            {
                File.Delete(path);
                Log.Debug($"{MessageText.Escape(path, MessageText.TextLength)} read into {MessageText.Escape(optionsFile, MessageText.TextLength)} and removed");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Debug($"{MessageText.Escape(path, MessageText.TextLength)} cannot be removed ({MessageText.Escape(e.Message, MessageText.TextLength)}); the options hold its values");
            }
        }
    }

    /// <summary>The window was set to this size before it was shown (a size read late from an older game's file).</summary>
    public void Resized(int width, int height) => (WindowedWidth, WindowedHeight) = (width, height);

    /// <summary>Once the window is open: the monitor's modes (from the sizes the system listed), a remembered size cut to the monitor, the options applied.</summary>
    public void Open(IEnumerable<(int Width, int Height)> listed)
    {
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        var mw = Raylib_cs.Raylib.GetMonitorWidth(monitor);
        var mh = Raylib_cs.Raylib.GetMonitorHeight(monitor);
        Modes = DisplayModes.Find(listed, mw, mh);
        Log.Debug($"monitor {mw} × {mh}; fullscreen modes: {string.Join(", ", Modes.Select(m => ResolutionOption.LabelOf(ResolutionOption.Of(m.Width, m.Height))))}");
        FitMonitor(mw, mh);
        if (!_fixedFps && !_options.Get(DisplayOptions.VSync))
        {
            // Cleared only when set: this tells the driver to stop waiting, whatever it does by default.
            Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }

        Apply();
    }

    /// <summary>Frame step 1: F11, the options as they are now, and the windowed size the player left.</summary>
    public void BeginFrame(bool f11, bool minimized)
    {
        if (f11)
        {
            Toggle();
        }

        Apply();
        if (_settle > 0)
        {
            _settle--;
            return;
        }

        if (minimized || _mode != DisplayOptions.Windowed)
        {
            return;
        }

        var w = Raylib_cs.Raylib.GetScreenWidth();
        var h = Raylib_cs.Raylib.GetScreenHeight();
        if (w != WindowedWidth || h != WindowedHeight)
        {
            (WindowedWidth, WindowedHeight) = (w, h);
            _options.Set(DisplayOptions.WindowWidth, w);
            _options.Set(DisplayOptions.WindowHeight, h);
        }
    }

    /// <summary>F11: from a window to borderless, from fullscreen or borderless back to the window.</summary>
    public void Toggle()
        => _options.Set(DisplayOptions.WindowMode, _options.Get(DisplayOptions.WindowMode) == DisplayOptions.Windowed ? DisplayOptions.Borderless : DisplayOptions.Windowed);

    /// <summary>The fullscreen size <paramref name="value"/> names, checked against the monitor's modes (a size it lacks gives a warning and the monitor's own).</summary>
    public static (int Width, int Height) FullscreenSize(string value, IReadOnlyList<(int Width, int Height)> modes, (int Width, int Height) desktop, out string? problem)
    {
        problem = null;
        if (!ResolutionOption.TryParse(value, out var w, out var h))
        {
            return desktop;
        }

        if (modes.Count == 0 || modes.Contains((w, h)))
        {
            return (w, h);
        }

        problem = string.Create(CultureInfo.InvariantCulture, $"the monitor has no {w} × {h} mode; fullscreen uses its own, {desktop.Width} × {desktop.Height}");
        return desktop;
    }

    private void Apply()
    {
        var wanted = _options.Get(DisplayOptions.WindowMode);
        var size = wanted == DisplayOptions.Fullscreen ? WantedFullscreenSize() : default;
        if (wanted != _mode || size != _fullscreenSize)
        {
            Switch(wanted, size);
        }

        if (_fixedFps)
        {
            return;
        }

        var vsync = _options.Get(DisplayOptions.VSync);
        if (vsync != _vsync)
        {
            _vsync = vsync;
            if (vsync)
            {
                Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        var cap = _options.Get(DisplayOptions.FrameCap);
        if (cap != _cap)
        {
            _cap = cap;
            Raylib_cs.Raylib.SetTargetFPS(int.TryParse(cap, NumberStyles.None, CultureInfo.InvariantCulture, out var fps) ? fps : 0);
        }
    }

    private (int Width, int Height) WantedFullscreenSize()
    {
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        var desktop = (Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
        if (desktop.Item1 <= 0 || desktop.Item2 <= 0)
        {
            desktop = (WindowedWidth, WindowedHeight);
        }

        var size = FullscreenSize(_options.Get(DisplayOptions.FullscreenResolution), Modes, desktop, out var problem);
        if (problem is not null)
        {
            Log.Warn(problem);
            _options.Set(DisplayOptions.FullscreenResolution, ResolutionOption.Desktop);
        }

        return size;
    }

    private void Switch(string to, (int Width, int Height) size)
    {
        if (_mode == DisplayOptions.Fullscreen)
        {
            Raylib_cs.Raylib.ToggleFullscreen();
        }
        else if (_mode == DisplayOptions.Borderless)
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
        }

        if (_mode != DisplayOptions.Windowed)
        {
            Raylib_cs.Raylib.SetWindowSize(WindowedWidth, WindowedHeight);
        }

        if (to == DisplayOptions.Fullscreen)
        {
            Raylib_cs.Raylib.SetWindowSize(size.Width, size.Height);
            Raylib_cs.Raylib.ToggleFullscreen();
        }
        else if (to == DisplayOptions.Borderless)
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
        }

        Log.Debug($"window: {to}{(to == DisplayOptions.Fullscreen ? string.Create(CultureInfo.InvariantCulture, $" at {size.Width} × {size.Height}") : string.Empty)}");
        _mode = to;
        _fullscreenSize = size;
        _settle = SettleFrames;
    }

    /// <summary>A size remembered on a larger screen is cut down to this monitor's.</summary>
    private void FitMonitor(int mw, int mh)
    {
        if (mw <= 0 || mh <= 0 || (WindowedWidth <= mw && WindowedHeight <= mh))
        {
            return;
        }

        WindowedWidth = Math.Max(WindowPrefs.MinWidth, Math.Min(WindowedWidth, mw));
        WindowedHeight = Math.Max(WindowPrefs.MinHeight, Math.Min(WindowedHeight, mh));
        Raylib_cs.Raylib.SetWindowSize(WindowedWidth, WindowedHeight);
    }
}
