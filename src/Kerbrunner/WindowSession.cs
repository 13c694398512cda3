using Kerbrunner.Engine;
using Kerbrunner.Raylib;

namespace Kerbrunner.App;

/// <summary>The backends of a windowed run.</summary>
internal sealed class WindowSession
{
    private WindowSession(RaylibWindow window)
    {
        Renderer = window;
        Input = window;
        Audio = new NullAudioBackend();
        Device = new DesktopDeviceServices(new RecordingDeviceServices());
    }

    public IRenderBackend Renderer { get; }

    public IInputSource Input { get; }

    public IAudioBackend Audio { get; }

    public IDeviceServices Device { get; }

    public static WindowSession? TryOpen(AppOptions options, string dataDir, out string? error)
    {
        var window = RaylibWindow.TryOpen(1280, 720, options.Fps, out error);
        return window is null ? null : new WindowSession(window);
    }
}
