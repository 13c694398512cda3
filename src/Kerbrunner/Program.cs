using System.Diagnostics;
using System.Reflection;
using Kerbrunner.Content;
using Kerbrunner.Content.Ui;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.Services;
using Kerbrunner.Engine.Settings;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Game.Config;
using Kerbrunner.Raylib.Window;

namespace Kerbrunner.App;

public static class Program
{
    /// <summary>The exit code of a run stopped by a fatal error, with a crash report written.</summary>
    public const int Crashed = 7;

    /// <summary>
    /// Exit codes: 0 done, 1 a script expectation failed, 2 bad command line or script, 3 bad settings
    /// or content, 4 no display, 5 quit with progress that could not be saved, 6 the game is already
    /// running with that save, 7 a fatal error (crash report written).
    /// </summary>
    public static int Main(string[] args)
    {
        WindowsConsole.JoinParent();
        GlLibraries.PreloadInBackground();
        Log.Sink = static line => Console.Error.WriteLine(line);
        AppDomain.CurrentDomain.UnhandledException += static (_, e) => Crash.OnOtherThread(e.ExceptionObject);
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("kerbrunner: " + e.Message);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        if (options.Version)
        {
            Console.WriteLine("kerbrunner " + VersionText());
            return 0;
        }

        Log.DebugEnabled = options.Debug;
        StartupTrace.Mark("the command line read");
        try
        {
            FaultInjection.Configure(Environment.GetEnvironmentVariable(FaultInjection.Variable));
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("kerbrunner: " + e.Message);
            return 2;
        }

        return Run(options, Console.Out);
    }

    public static string VersionText()
        => typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    /// <summary>Runs the game with parsed options, with its log file; a fatal error ends it with a crash report.</summary>
    public static int Run(AppOptions options, TextWriter output)
    {
        var dataDir = options.DataDir ?? PrefsStoreFile.DefaultDataDirectory();
        if (options.DataDir is not null && Path.Exists(dataDir) && !Directory.Exists(dataDir))
        {
            // Checked before the log opens: the log lives in that folder.
            Log.Print(LogLevel.Error, $"kerbrunner: --data-dir {MessageText.Escape(dataDir, MessageText.TextLength)} is a file, not a folder");
            return 2;
        }

        // One copy a save: two would each write their own balance over the other's. Taken before
        // the log opens, so that a second copy leaves the running one's log alone.
        if (!DataFolderLock.TryAcquire(dataDir, out var folderLock))
        {
            Log.Print(LogLevel.Error, $"kerbrunner: the game is already running with the save in {MessageText.Escape(dataDir, MessageText.TextLength)}");
            return 6;
        }

        using var heldFolder = folderLock;
        var log = AppLog.Open(dataDir, options);
        var run = new RunParts();
        try
        {
            var exit = Run(options, output, dataDir, run);
            AppLog.End(log, exit);
            return exit;
        }
        catch (Exception e)
        {
            return Crash.Report(e, log, run, options);
        }
        finally
        {
            AppLog.Close(log);
        }
    }

    /// <summary>Everything before the first frame is checked first.</summary>
    private static int Run(AppOptions options, TextWriter output, string dataDir, RunParts run)
    {
        // The sounds, pictures and city the scenes are built from are made while the window
        // opens and the splash shows; a scene that needs one first waits for it or makes it.
        ScenePreparation.Start();

        // The settings, the scenes and the script are read and checked on workers while the window
        // opens here, hidden: it is shown only once they are found sound, and closed unseen when
        // they are not (their exit codes come first, in the order they are read). The save opens
        // on a worker while the window does (they wait on the disk and on the display).
        var checks = Task.Run(() => CheckContent(options, dataDir));
        var tooling = RunTooling.For(options);
        // Every line of a script is checked before the save is opened, so a bad one changes nothing.
        var scriptCheck = Task.Run(() => tooling?.CheckScript(GameScenes.Count));
        var playerOptions = PlayerOptions.Load(dataDir);

        // The save opens as soon as the checks are through, while the window is still opening.
        var openPrefs = Task.WhenAll(checks, scriptCheck).ContinueWith(
            _ => checks.Result is { SettingsProblem: null, Scenes: not null } && scriptCheck.Result is null && !options.Monkey ? PrefsStoreFile.Open(dataDir) : null,
            TaskScheduler.Default);
        WindowSession? window = null;
        string? noWindow = null;
        if (!options.Headless && !options.Monkey)
        {
            window = WindowSession.TryOpenHidden(options, dataDir, playerOptions, out noWindow);
        }

        var content = checks.GetAwaiter().GetResult();
        var scriptProblem = scriptCheck.GetAwaiter().GetResult();
        if (StartProblem(content, scriptProblem) is { } stopped)
        {
            window?.Close();
            return stopped;
        }

        StartupTrace.Mark("settings, scenes, script and player options read");
        if (options.Monkey)
        {
            Log.File?.Started("display: none (headless)");
            return tooling!.Soak(content.Scenes!, dataDir, output);
        }

        if (!options.Headless)
        {
            if (window is null)
            {
                Log.Print(LogLevel.Error, noWindow ?? string.Empty);
                openPrefs.GetAwaiter().GetResult()!.Dispose();
                return 4;
            }

            window.Show();
            StartupTrace.Mark("window open");
        }

        run.Window = window;
        var scenes = content.Scenes!;
        Log.File?.Started(window is null ? "display: none (headless)" : window.Describe());
        var prefs = openPrefs.GetAwaiter().GetResult()!;
        StartupTrace.Mark("save open");
        foreach (var notice in prefs.Notices)
        {
            Log.Print(LogLevel.Warning, notice);
        }

        // Not disposed on the way out of a fatal error: closing the store writes, and the crash path writes nothing there.
        var host = new GameHost(new HostOptions
        {
            Scenes = scenes,
            Prefs = prefs,
            PlayerOptions = playerOptions,
            Renderer = window?.Renderer,
            Audio = window?.Audio,
            Input = window?.Input,
            Device = window?.Device ?? new RecordingDeviceServices(line => output.WriteLine(line)),
            Clock = window is null ? new DrivenClock() : new RealClock(),
            Seed = options.Seed,
            AskBeforeQuittingUnsaved = window is not null,
        });
        run.Host = host;
        Theme.Dress(host.Notices);
        foreach (var notice in prefs.Notices)
        {
            // The player sees it over the splash and the menu, not only in a terminal.
            host.Notices.Show(notice, 10.0);
        }

        tooling?.Attach(host);
        var stats = options.Stats ? new FrameStats(() => host.Scenes.CurrentIndex) : null;
        if (stats is not null)
        {
            host.FrameEnded += stats.OnFrame;
        }

        StartupTrace.Mark("host made");
        host.Start(options.Scene);
        StartupTrace.Mark("first scene built");
        var exit = 0;
        try
        {
            if (tooling?.RunScript(host, output) is { } scriptExit)
            {
                exit = scriptExit;
            }
            else
            {
                RunLoop(host, options, window is null);
            }

            if (options.Screenshot is { } shot && !host.Renderer.SaveScreenshot(shot, out var problem))
            {
                Log.Print(LogLevel.Error, $"kerbrunner: could not save the screenshot {MessageText.Escape(shot, MessageText.TextLength)}: {problem}");
                exit = Math.Max(exit, 1);
            }
        }
        finally
        {
            stats?.Print(output);
        }

        var unsaved = UnsavedProgressExit(prefs);
        run.Host = null;
        host.Dispose();
        return unsaved ?? exit;
    }

    /// <summary>The exit code of a start that cannot go on, in the order the files are read: the settings, the script, the scenes' level file.</summary>
    private static int? StartProblem((int? SettingsProblem, IReadOnlyList<ISceneSource>? Scenes) content, string? scriptProblem)
    {
        if (content.SettingsProblem is { } settingsProblem)
        {
            return settingsProblem;
        }

        if (scriptProblem is not null)
        {
            Log.Print(LogLevel.Error, "kerbrunner: " + scriptProblem);
            return 2;
        }

        return content.Scenes is null ? 3 : null;
    }

    /// <summary>The settings and the scenes; the exit code of bad settings, or no scenes for a bad level file (said in the log).</summary>
    private static (int? SettingsProblem, IReadOnlyList<ISceneSource>? Scenes) CheckContent(AppOptions options, string dataDir)
    {
        try
        {
            var settingsFile = SettingsFile.Load(Path.Combine(AppContext.BaseDirectory, "settings.json"), Path.Combine(dataDir, "settings.json"));
            var settings = GameSettings.From(settingsFile);
            // The command line's ad mode wins over the settings file's.
            GameSettings.Current = options.AdsMode is { } adsMode ? settings with { Ads = settings.Ads with { ServiceMode = adsMode } } : settings;
            StartupTrace.Mark("settings read");
        }
        catch (SettingsException e)
        {
            Log.Print(LogLevel.Error, "kerbrunner: the game's settings are not usable:\n" + e.Message);
            return (3, null);
        }

        try
        {
            var scenes = GameScenes.All(options.Levels);
            StartupTrace.Mark("scenes listed");
            return (null, scenes);
        }
        catch (ContentException e)
        {
            Log.Print(LogLevel.Error, "kerbrunner: " + e.Message);
            return (null, null);
        }
    }

    /// <summary>5, said in one line, when the run ends with progress the disk would not take.</summary>
    private static int? UnsavedProgressExit(PrefsStore prefs)
    {
        prefs.RetryPendingWrites();
        if (!prefs.HasUnsavedWrites)
        {
            return null;
        }

        Log.Print(LogLevel.Error, $"kerbrunner: progress could not be saved ({prefs.SaveProblem}); the changes of this run that were not saved are lost");
        return 5;
    }

    private static void RunLoop(GameHost host, AppOptions options, bool headless)
    {
        var end = options.Seconds is { } s ? host.Clock.ScaledTime + s : double.MaxValue;
        var bounded = options.Frames is not null || options.Seconds is not null;
        var pace = headless && !bounded ? Stopwatch.StartNew() : null;
        long frames = 0;
        while (!host.QuitRequested)
        {
            if (options.Frames is { } n && frames >= n)
            {
                break;
            }

            if (host.Clock.ScaledTime >= end - 1e-9)
            {
                break;
            }

            host.RunFrame();
            frames++;
            if (pace is not null)
            {
                // An unbounded headless run keeps real time rather than spinning a core.
                var ahead = (frames / 60.0) - pace.Elapsed.TotalSeconds;
                if (ahead > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
            }
        }
    }
}
