using Kerbrunner.Content.Art;
using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Services;
using Kerbrunner.Raylib;
using Kerbrunner.Raylib.Ui;
using Kerbrunner.Raylib.Window;

namespace Kerbrunner.App;

/// <summary>The backends of a windowed run: the window's renderer, input, sound and device services.</summary>
internal sealed class WindowSession
{
    private readonly RaylibBackends _backends;

    private WindowSession(RaylibBackends backends)
    {
        _backends = backends;
        Renderer = backends.Renderer;
        Input = backends.Input;
        Audio = backends.Audio;
        Device = new DesktopDeviceServices(backends.Device);
    }

    public IRenderBackend Renderer { get; }

    public IInputSource Input { get; }

    public IAudioBackend Audio { get; }

    public IDeviceServices Device { get; }

    /// <summary>The GL renderer and version and the display's size, for the log's start line.</summary>
    public string Describe() => _backends.Window.Describe();

    /// <summary>The last screen after a fatal error, naming the crash report; false when the window no longer draws.</summary>
    public bool ShowCrash(string? reportPath, int? frames, string? screenshot) => CrashScreen.Show(_backends, reportPath, frames, screenshot);

    /// <summary>Puts the window opened by <see cref="TryOpenHidden"/> on the screen.</summary>
    public void Show() => _backends.Window.Show();

    /// <summary>Ends the window opened by <see cref="TryOpenHidden"/> without showing it (a start stopped by bad content).</summary>
    public void Close() => _backends.Close();

    /// <summary>
    /// Opens the window as the player's options say (its mode, size, vsync and frame cap), not yet
    /// on the screen, or null with the reason.
    /// </summary>
    public static WindowSession? TryOpenHidden(AppOptions options, string dataDir, PlayerOptions playerOptions, out string? error)
    {
        // What the window only records (keeping the screen awake) is a trace line for the
        // developer, not output a player should see in the terminal.
        var backends = RaylibBackends.TryOpenHidden(
            new WindowOptions { Fps = options.Fps, DataDir = dataDir, PlayerOptions = playerOptions, Icons = Task.Run(() => AppIcon.WindowSizes.Select(AppIcon.Draw).ToArray()) },
            Log.Debug,
            out error);
        return backends is null ? null : new WindowSession(backends);
    }
}
