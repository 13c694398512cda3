using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.Services;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Engine.Hosting;

/// <summary>
/// The running host and its services, for components to reach without wiring. There is one
/// host at a time; creating a new one replaces it (each test builds its own).
/// </summary>
public static class Runtime
{
    private static GameHost? _host;

    public static GameHost Host => _host ?? throw new InvalidOperationException("no game host is running");

    public static bool HasHost => _host is not null;

    public static PrefsStore Prefs => Host.Prefs;

    public static PlayerOptions Options => Host.Options;

    public static SceneManager Scenes => Host.Scenes;

    public static GameRandom Random => Host.Random;

    public static InputState Input => Host.Input;

    public static ControlMap Controls => Host.Controls;

    public static IDeviceServices Device => Host.Device;

    public static RenderSettings RenderSettings => Host.RenderSettings;

    public static AudioMixer Audio => Host.Audio;

    public static Screen Screen => Host.Screen;

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit() => Host.RequestQuit();

    internal static void Attach(GameHost host) => _host = host;

    internal static void Detach(GameHost host)
    {
        if (_host == host)
        {
            _host = null;
        }
    }
}
