using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Raylib.Audio;
using Kerbrunner.Raylib.Input;
using Kerbrunner.Raylib.Ui;
using Kerbrunner.Raylib.Window;

namespace Kerbrunner.Raylib;

/// <summary>Everything a windowed host plugs in: the window's renderer, input, audio and device services.</summary>
public sealed class RaylibBackends
{
    private RaylibBackends(RaylibWindow window, (string? Regular, string? Bold) fonts, Action<string>? print)
    {
        Window = window;
        Renderer = new RaylibRenderer(window, fonts);
        StartupTrace.Mark("renderer made");
        Input = new RaylibInput(window);
        Audio = window.Options.Sound ? RaylibAudio.Open() : new NullAudioBackend();
        Device = new WindowDeviceServices(print);
        StartupTrace.Mark("audio device opened");
    }

    public RaylibWindow Window { get; }

    public RaylibRenderer Renderer { get; }

    public RaylibInput Input { get; }

    public IAudioBackend Audio { get; }

    public WindowDeviceServices Device { get; }

    /// <summary>A host over these backends (tools and tests that draw their own scenes through the window).</summary>
    public GameHost CreateHost(IReadOnlyList<ISceneSource> scenes, IFrameClock clock) => new(new HostOptions
    {
        Scenes = scenes,
        Renderer = Renderer,
        Input = Input,
        Audio = Audio,
        Device = Device,
        Clock = clock,
    });

    /// <summary>Opens the window and its devices, or returns null with the reason (no display).</summary>
    /// <param name="print">Where recorded device requests are printed.</param>
    public static RaylibBackends? TryOpen(WindowOptions options, Action<string>? print, out string? error)
    {
        // Asking fontconfig runs other programs: it goes on while the window opens.
        var fonts = Task.Run(FontLocator.Find);
        var window = RaylibWindow.TryOpen(options, out error);
        return window is null ? null : new RaylibBackends(window, fonts.Result, print);
    }
}
