using System.Diagnostics;
using System.Globalization;
using Kerbrunner.Automation.Pilot;
using Kerbrunner.Content;
using Kerbrunner.Content.Options;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.Services;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;

namespace Kerbrunner.Automation.Soak;

/// <summary>
/// <c>--monkey</c>: the game played at random (<see cref="Monkey"/>) on the driven clock for a
/// stretch of game time, across the splash, the menu and levels of every mode, relaunched on
/// the same save whenever the monkey finds the exit. It prints its figures as <c>soak NAME
/// VALUE</c> lines and fails (exit 1) on any exception, contained or not, on a stuck game, and when the managed
/// memory, measured each time a level has just been left, ends more than a tenth above what it
/// was after the first level.
/// </summary>
public static class SoakRun
{
    public const double DefaultSeconds = 1800;
    public const double MemoryGrowthLimit = 0.10;

    // A level lasts its countdown of at most four minutes plus a minute of extra time, with
    // pauses and panels between; a menu may be wandered in for a while; the splash is seconds.
    private static double SceneLimit(int scene) => scene switch
    {
        GameScenes.Splash => 120,
        GameScenes.Menu => 30 * 60,
        _ => 15 * 60,
    };

    // Into play: the menu's way to a level, the objectives' OK, the way on from a finished level.
    private static readonly HashSet<string> Onward = new(StringComparer.Ordinal)
    {
        "OnPlayButtonClick", "onPlayButtonClick", "OnLevelButtonClick", "OnNext",
        "onStartObjectiveOkButtonClick", "onFirstTriggerObjectiveOkButtonClick", "onSecondTriggerObjectiveOkButtonClick",
        "onNextLevelButtonClick",
    };

    // Out of a level: pause, and the panels' ways back to the menu.
    private static readonly HashSet<string> Outward = new(StringComparer.Ordinal)
    {
        "onPauseButtonClick", "sendMessageToMainScreen", "onSelectModeButtonClick", "noButtonAtExtraLifeFunction",
    };

    /// <summary>
    /// Leans the monkey into play (and towards the modes it has not played yet), away from the
    /// exit, and, once <paramref name="leaving"/>, out of the level it is in: the run's end
    /// checks that a level can always be left.
    /// </summary>
    private static double Preference(SceneObject control, Stats stats, bool leaving)
    {
        if (control.GetComponent<Button>() is not { } button)
        {
            return 1;
        }

        var bindings = button.OnClick.Bindings;
        bool Calls(Func<Binding, bool> test) => bindings.Any(test);

        if (Calls(b => b.Handler == "onYesButtonClick"))
        {
            // Quitting (and relaunching) is part of the run, but not every other minute.
            return 0.05;
        }

        if (Calls(b => b is { Handler: "Close", Target: OptionsMenu }))
        {
            // The options screen holds dozens of controls: a few of them tried, the monkey goes
            // back to playing rather than spending the run in it.
            return 10;
        }

        if (leaving)
        {
            if (Calls(b => b.Handler == "load_screen"))
            {
                return Calls(b => b.Argument is GameScenes.Gameplay) ? 0.05 : 20;
            }

            return Calls(b => Outward.Contains(b.Handler)) ? 20 : 1;
        }

        if (bindings.FirstOrDefault(b => b.Handler == "modeToPlay") is { Argument: int mode })
        {
            return stats.Modes.Contains(mode) ? 2 : 8;
        }

        return Calls(b => Onward.Contains(b.Handler)) ? 4 : 1;
    }

    /// <summary>Plays <paramref name="gameSeconds"/> of game time (<see cref="DefaultSeconds"/> when null) on the save in <paramref name="dataDir"/>; the exit code.</summary>
    public static int Run(int seed, double? gameSeconds, IReadOnlyList<ISceneSource> scenes, string dataDir, TextWriter output)
    {
        var seconds = gameSeconds ?? DefaultSeconds;
        var stats = new Stats();
        var watch = Stopwatch.StartNew();
        var played = 0.0;
        try
        {
            for (var launch = 0; played < seconds; launch++)
            {
                played += Launch(seed, scenes, dataDir, seconds - played, launch, stats);
            }
        }
        catch (MonkeyStuckException e)
        {
            output.WriteLine("soak stuck " + e.Message);
            stats.Print(output, played, watch.Elapsed);
            output.WriteLine("soak result stuck");
            return 1;
        }
        catch (Exception e)
        {
            output.WriteLine("soak crashed " + e);
            stats.Print(output, played, watch.Elapsed);
            output.WriteLine("soak result crashed");
            return 1;
        }

        stats.Print(output, played, watch.Elapsed);
        var grown = stats.Growth > MemoryGrowthLimit;
        output.WriteLine(grown ? "soak result memory-grew" : "soak result ok");
        return grown ? 1 : 0;
    }

    /// <summary>One launch of the game on the saved progress: plays until the time is up or the monkey quits; returns the seconds played.</summary>
    private static double Launch(int seed, IReadOnlyList<ISceneSource> scenes, string dataDir, double seconds, int launch, Stats stats)
    {
        var prefs = PrefsStoreFile.Open(dataDir);
        if (launch == 0 && !prefs.HasKey(PrefKeys.NightMode))
        {
            // The night is earned late or bought dear; open it so that every mode gets played.
            prefs.writeInt(PrefKeys.NightMode, 1);
        }

        using var host = new GameHost(new HostOptions
        {
            Scenes = scenes,
            Prefs = prefs,
            Device = new QuietDevice(),
            Clock = new DrivenClock(),
            Seed = seed + launch,
        });
        AutopilotSeat.Install(host);
        // A fault the host contains would go unseen in a long run: it fails the soak where it happens.
        host.FrameEnded += () =>
        {
            if (host.Faults.Unexpected > 0)
            {
                throw new InvalidOperationException("a component failed: " + host.Faults.Kinds.First(static k => !k.Injected));
            }
        };
        var leaving = false;
        var monkey = new Monkey(host, (seed * 7919) + launch)
        {
            SceneLimit = SceneLimit,
            Preference = control => Preference(control, stats, leaving),
            Trace = Log.Debug,
            Autopilot = Pilot.Autopilot.DriveFor,
        };
        var levelSinceMeasured = false;
        var measure = false;
        monkey.SceneEntered += scene =>
        {
            stats.Loads++;
            if (scene == GameScenes.Gameplay)
            {
                stats.Levels++;
                stats.Modes.Add(Math.Clamp(host.Prefs.readInt(PrefKeys.ModeToPlay), 0, 3));
                levelSinceMeasured = true;
            }
            else if (scene == GameScenes.Menu && levelSinceMeasured)
            {
                // Whether the level was left for the menu or moved on to the next mode through the splash.
                measure = true;
                levelSinceMeasured = false;
            }
        };
        monkey.BetweenActions += () =>
        {
            if (measure)
            {
                measure = false;
                var bytes = GC.GetTotalMemory(forceFullCollection: true);
                Log.Debug($"soak: left a level at {host.Clock.RealTime:0} s; managed memory {bytes} bytes");
                stats.AfterLevel(bytes);
            }
        };

        var start = host.Clock.RealTime;
        host.Start(GameScenes.Splash);
        monkey.Run(seconds);
        if (!host.QuitRequested)
        {
            // The run ends where it began, between levels, so the last memory figure is taken where the first was.
            leaving = true;
            monkey.RunUntilOutOf(GameScenes.Gameplay);
            monkey.RunUntilOutOf(GameScenes.Splash);
        }
        else
        {
            stats.Quits++;
        }

        stats.Add(monkey);
        return host.Clock.RealTime - start;
    }

    private sealed class Stats
    {
        public int Loads { get; set; }

        public int Levels { get; set; }

        public int Quits { get; set; }

        public SortedSet<int> Modes { get; } = new();

        public long FirstLevelMemory { get; private set; } = -1;

        public long LastMemory { get; private set; } = -1;

        public long PeakMemory { get; private set; }

        public double Growth => FirstLevelMemory > 0 ? (LastMemory - FirstLevelMemory) / (double)FirstLevelMemory : 0;

        private int _taps;
        private int _holds;
        private int _drives;
        private int _keys;
        private int _texts;
        private int _autopilot;
        private double _longestLevel;

        public void AfterLevel(long bytes)
        {
            if (FirstLevelMemory < 0)
            {
                FirstLevelMemory = bytes;
            }

            LastMemory = bytes;
            PeakMemory = Math.Max(PeakMemory, bytes);
        }

        public void Add(Monkey m)
        {
            _taps += m.Taps;
            _holds += m.Holds;
            _drives += m.Drives;
            _keys += m.KeyPresses;
            _texts += m.TextsTyped;
            _autopilot += m.AutopilotTurns;
            _longestLevel = Math.Max(_longestLevel, m.LongestVisit.GetValueOrDefault(GameScenes.Gameplay));
        }

        public void Print(TextWriter output, double played, TimeSpan real)
        {
            void Line(string name, IFormattable value) => output.WriteLine($"soak {name} {value.ToString(null, CultureInfo.InvariantCulture)}");
            Line("game_seconds", Math.Round(played, 1));
            Line("real_seconds", Math.Round(real.TotalSeconds, 1));
            Line("scene_loads", Loads);
            Line("levels", Levels);
            output.WriteLine("soak modes " + string.Join(',', Modes));
            Line("quits", Quits);
            Line("taps", _taps);
            Line("holds", _holds);
            Line("drives", _drives);
            Line("keys", _keys);
            Line("texts_typed", _texts);
            Line("autopilot_turns", _autopilot);
            Line("longest_level_seconds", Math.Round(_longestLevel, 1));
            Line("memory_after_first_level_bytes", FirstLevelMemory);
            Line("memory_after_last_level_bytes", LastMemory);
            Line("memory_peak_after_level_bytes", PeakMemory);
            Line("memory_growth_percent", Math.Round(Growth * 100, 2));
        }
    }

    /// <summary>Device services that carry out and keep nothing: a long run must not pile up a record of every link opened.</summary>
    private sealed class QuietDevice : IDeviceServices
    {
        public void OpenUrl(string url) { }

        public void CopyToClipboard(string text) { }

        public void ShowNotice(string text) => Runtime.Host.Notices.Show(text);

        public void KeepScreenAwake(bool awake) { }
    }
}
