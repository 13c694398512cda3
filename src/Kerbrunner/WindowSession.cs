using Kerbrunner.Engine;
using Kerbrunner.Raylib;

namespace Kerbrunner.App;

/// <summary>The backends of a windowed run: the window's renderer, input, sound and device services.</summary>
internal sealed class WindowSession
{
    private WindowSession(RaylibBackends backends)
    {
        Renderer = backends.Renderer;
        Input = backends.Input;
        Audio = backends.Audio;
        Device = new DesktopDeviceServices(backends.Device);
    }

    public IRenderBackend Renderer { get; }

    public IInputSource Input { get; }

    public IAudioBackend Audio { get; }

    public IDeviceServices Device { get; }

    /// <summary>Opens the window (its size and fullscreen state remembered in <paramref name="dataDir"/>), or null with the reason.</summary>
    public static WindowSession? TryOpen(AppOptions options, string dataDir, out string? error)
    {
        // What the window only records (keeping the screen awake) is a trace line for the
        // developer, not output a player should see in the terminal.
        var backends = RaylibBackends.TryOpen(
            new WindowOptions { Fps = options.Fps, DataDir = dataDir },
            Log.Debug,
            out error);
        return backends is null ? null : new WindowSession(backends);
    }
}
