using System.Numerics;
using Kerbrunner.Content;
using Kerbrunner.Content.City;
using Kerbrunner.Content.Levels;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Engine.UI;
using Kerbrunner.Raylib;
using Kerbrunner.Raylib.Window;

namespace Kerbrunner.Bench;

/// <summary>
/// A level of the real gameplay scene as the bench plays it: the level of each mode that starts
/// nearest the middle of the city (where the most buildings, traffic and people are in view),
/// started the way a player starts it, with the taxi driven along the level's route.
/// </summary>
internal static class LevelPlay
{
    public static readonly string[] Modes = ["day", "autumn", "snow", "night"];

    private static readonly Lazy<CityLayout> SharedLayout = new(() => CityGenerator.Generate(new CityOptions()));

    // The same generator and seed as the game's own, so these are the levels the scene builds.
    private static readonly Lazy<IReadOnlyList<LevelData>> SharedLevels = new(() => LevelGenerator.Generate(SharedLayout.Value));

    public static CityLayout Layout => SharedLayout.Value;

    public static int ModeIndex(string name)
    {
        var i = Array.IndexOf(Modes, name.ToLowerInvariant());
        return i >= 0 ? i : throw new ArgumentException($"no mode '{name}' (day, autumn, snow, night)");
    }

    /// <summary>Level <paramref name="index"/> (0 to 39) of the game.</summary>
    public static LevelData Level(int index) => SharedLevels.Value[index];

    /// <summary>The mode's level whose start is nearest the middle of the city.</summary>
    public static LevelData Busiest(int mode)
    {
        var centre = Layout.Center;
        return SharedLevels.Value
            .Where(l => l.Mode == mode)
            .MinBy(l => Vector2.Distance(new Vector2(l.Start.Position.X, l.Start.Position.Z), centre))!;
    }

    /// <summary>Stores the player's choice of level, its mode and the first taxi, as the menu does.</summary>
    public static void Choose(PrefsStore prefs, LevelData level)
    {
        prefs.writeInt("LevelToPlay", level.Index);
        prefs.writeInt("ModeToPlay", level.Mode);
        prefs.writeInt("BusToPlayInGame", 0);
    }

    /// <summary>The bench's window: 1280 × 720, frames as fast as they come, no sound; null (the reason printed) without a display.</summary>
    public static RaylibBackends? OpenWindow(WindowOptions? options = null)
    {
        var backends = RaylibBackends.TryOpen(options ?? Window, null, out var error);
        if (backends is null)
        {
            Console.Error.WriteLine(error);
        }

        return backends;
    }

    public static WindowOptions Window => new() { Title = "Kerbrunner bench", Fps = 0, Sound = false };

    /// <summary>The game's scenes in the window, frames of the given game time (60 a second unless told), the mode's busiest level started and driven.</summary>
    public static (GameHost Host, LevelData Level) StartInWindow(RaylibBackends backends, int mode, double frameSeconds = 1.0 / 60.0)
    {
        var host = backends.CreateHost(GameScenes.All(), new DrivenClock(frameSeconds));
        var level = Busiest(mode);
        Start(host, level);
        return (host, level);
    }

    /// <summary>The menu scene in the window with a mode chosen, on a returning player's save; module 1 opens the garage.</summary>
    public static GameHost MenuInWindow(RaylibBackends backends, int mode, int module, double frameSeconds = 1.0 / 60.0)
    {
        var host = backends.CreateHost(GameScenes.All(), new DrivenClock(frameSeconds));
        host.Prefs.writeInt("FirstTime", 1);
        host.Prefs.writeInt("ModeToPlay", mode);
        host.Start(1);
        host.RunFrame();
        if (module == 1)
        {
            var play = host.World.FindPath("Canvas/MainMenu/Play")?.GetComponent<Button>()
                ?? throw new InvalidOperationException("the main menu has no Play button");
            play.Click();
        }

        return host;
    }

    /// <summary>Loads the gameplay scene, presses the start objective's OK and puts a driver at the wheel.</summary>
    public static LevelDriver Start(GameHost host, LevelData level)
    {
        StartParked(host, level);
        return new LevelDriver(host, level, Layout.Roads);
    }

    /// <summary>Loads the gameplay scene and presses the start objective's OK, leaving the taxi standing.</summary>
    public static void StartParked(GameHost host, LevelData level)
    {
        Choose(host.Prefs, level);
        host.Start(2);
        host.RunFrame();
        var ok = host.World.FindPath("Canvas/StartObjective/Card/Ok")?.GetComponent<Button>()
            ?? throw new InvalidOperationException("the gameplay scene has no start objective button");
        if (!ok.Click())
        {
            throw new InvalidOperationException("the start objective's OK did not take the click");
        }
    }
}
