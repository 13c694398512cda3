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
    private RaylibBackends(RaylibWindow window, FontFaces fonts, Action<string>? print)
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
        var backends = TryOpenHidden(options, print, out error);
        backends?.Window.Show();
        return backends;
    }

    /// <summary>
    /// Opens the window and its devices with the window not yet on the screen (<see cref="RaylibWindow.Show"/>
    /// puts it there; <see cref="Close"/> ends it unseen), or returns null with the reason (no display).
    /// </summary>
    /// <param name="print">Where recorded device requests are printed.</param>
    public static RaylibBackends? TryOpenHidden(WindowOptions options, Action<string>? print, out string? error)
    {
        // Asking fontconfig runs other programs, and the fonts' atlases are rasterised on the
        // processor: both go on while the window opens.
        var fonts = Task.Run(() => FontFaces.Read(FontLocator.Find(), rasterise: true));
        var window = RaylibWindow.TryOpenHidden(options, out error);
        return window is null ? null : new RaylibBackends(window, fonts.Result, print);
    }

    /// <summary>Closes the sound device and the window (with everything uploaded to it), for a run that ends without a host.</summary>
    public void Close()
    {
        Audio.Dispose();
        Renderer.Dispose();
    }
}
