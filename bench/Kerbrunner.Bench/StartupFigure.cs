/*
 * Measures launches from outside, by starting the game as a child process and reading the times it
 * prints about itself, and the level button from inside, by starting the bench again in a child
 * mode. Run is the entry to both: with --level-child it only plays the menu and prints one result
 * line, otherwise it is the parent that alternates the two builds, makes one traced launch, then
 * starts the level children. The parent's lists of samples are filled run by run, and Section
 * turns them into Markdown only when --results names a file. A launch or child that yields no time
 * ends the whole figure with exit code 4.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kerbrunner.Automation.Scripting;
using Kerbrunner.Content;
using Kerbrunner.Engine.Hosting;
using static Kerbrunner.Bench.ResultsFile;

namespace Kerbrunner.Bench;

/// <summary>
/// Start-up, each time in a new process under the display: the packaged Linux release (what a
/// player runs) and the framework-dependent build in turn, from the process's start to its first
/// frame on screen (the splash) and to its first frame of the menu (through the splash, as a
/// player starts it); and, in one process, a press of a level button in the menu's level list to
/// the first frame of the gameplay scene.
/// </summary>
internal sealed class StartupFigure : IFigure
{
    /// <summary>
    /// The wait has to outlast the splash and the menu's load: if the game ended sooner it would
    /// report no frame of scene 1, and FirstFrames would return null.
    /// </summary>
    internal const string MenuScript = """
        # The splash fills in 0.8 s, then the menu loads; stop soon after.
        seconds 2.5
        """;

    /// <summary>
    /// Also handed to PackagedRelease.Get, ChildProcess.Run and ResultsFile.Write, so a change here
    /// reaches all three.
    /// </summary>
    public string Name => "startup";

    public string Description => "process start to the splash's and the menu's first frames, of the packaged Linux release and the framework-dependent build in turn, and level button to the gameplay's first frame (under a display) [--runs N] [--release UNPACKED-FOLDER] [--results FILE]";

    /// <summary>The goals, in milliseconds: the splash's first frame, the menu's (the splash's bar takes 0.8 s of it), the gameplay's after a level button.</summary>
    internal const double SplashGoalMs = 300, MenuGoalMs = 1100, GameplayGoalMs = 600;

    public int Run(string[] args)
    {
        var options = Options.Parse(args);
        // Tested before anything else, as the child needs neither the packaged release nor a save
        // folder.
        if (options.Flag("--level-child"))
        {
            return LevelChild();
        }

        var runs = options.Int("--runs", 5);
        // Throws when the game has not been built, before a release is asked for or a temporary
        // folder made.
        var framework = AppPath();
        if (PackagedRelease.Get(options, Name) is not { } release)
        {
            return 4;
        }

        // A pattern variable cannot be declared with using, so this second name is what disposes
        // of the release when Run ends, after the last launch from it.
        using var made = release;
        var apps = new[] { (Name: "packaged", App: release.Game), (Name: "framework-dependent", App: framework) };
        // One save folder for both builds, so they start from the same state; the finally below
        // removes it on the early returns too.
        var data = Directory.CreateTempSubdirectory("kerbrunner-startup-");
        var script = Path.Combine(data.FullName, "menu.txt");
        File.WriteAllText(script, MenuScript);
        // Keyed by the names in apps. Section and Pairs look the same two names up as literals, so
        // renaming one here alone would throw there.
        var splash = apps.ToDictionary(a => a.Name, _ => new List<double>());
        var menu = apps.ToDictionary(a => a.Name, _ => new List<double>());
        // Taken from the packaged game only, one value per counted run.
        var longest = new List<double>();
        var level = new List<double>();
        // Filled only by the extra run with --debug, whose own times are left out of the samples
        // because the tracing is not part of a normal start.
        var trace = new List<string>();
        var loads = new List<double>();
        try
        {
            // The first launch of each creates the save and warms the system's file cache: not counted.
            // Then the two in turn, each run a new process on the same save.
            for (var r = -1; r < runs; r++)
            {
                // One reading before each round, the uncounted one included, and one after the
                // level runs: 5 runs give 6 + 1 = 7 readings.
                loads.Add(Load());
                foreach (var (name, app) in apps)
                {
                    if (FirstFrames(app, data.FullName, script) is not { } ms)
                    {
                        return 4;
                    }

                    // Round -1 is the warm-up: it launches both builds like the others but its
                    // times are dropped.
                    if (r >= 0)
                    {
                        splash[name].Add(ms.Splash);
                        menu[name].Add(ms.Menu);
                        if (name == "packaged")
                        {
                            longest.Add(ms.SplashLongest);
                        }

                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup run {r + 1}, {name}: splash's first frame {ms.Splash:0} ms, menu's {ms.Menu:0} ms after the process started; the splash's longest frame after its first {ms.SplashLongest:0} ms"));
                    }
                }
            }

            // One more run of the packaged game with its start-up trace, to show where the time goes.
            if (FirstFrames(release.Game, data.FullName, script, trace) is null)
            {
                return 4;
            }

            // These runs come after the launches and use the bench's own process, so they touch
            // neither the packaged release nor the save folder made above.
            for (var r = 0; r < runs; r++)
            {
                if (ChildProcess.Run(Name, ["--level-child"], "result ") is not { } line)
                {
                    return 4;
                }

                // The child prints a line such as "result 412"; the text that comes back is parsed
                // as a bare number, in the invariant culture the child wrote it in.
                var ms = double.Parse(line, CultureInfo.InvariantCulture);
                level.Add(ms);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup run {r + 1}: gameplay's first frame {ms:0} ms after the level button"));
            }

            loads.Add(Load());
        }
        finally
        {
            data.Delete(recursive: true);
        }

        // Reached only when every run gave its times, so a partial set is not written.
        if (options.Text("--results") is { } path)
        {
            ResultsFile.Write(path, Name, Section(splash, menu, longest, level, trace, loads));
        }

        return 0;
    }

    /// <summary>The game's own report (<c>--stats</c>) of when its first frames of scenes 0 and 1 ended, counted from its process's start, and the splash's longest frame after its first.</summary>
    /// <param name="trace">When given, the run is made with <c>--debug</c> and its start-up trace lines are added here.</param>
    internal static (double Splash, double Menu, double SplashLongest)? FirstFrames(string app, string dataDir, string script, List<string>? trace = null)
    {
        // Redirecting the streams requires UseShellExecute to be false. The arguments go through
        // ArgumentList one by one, so a path with spaces stays one argument.
        var start = new ProcessStartInfo(app) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--data-dir", dataDir, "--fps", "0", "--stats", "--script", script })
        {
            start.ArgumentList.Add(a);
        }

        if (trace is not null)
        {
            start.ArgumentList.Add("--debug");
        }

        using var game = Process.Start(start)!;
        // Runs on another thread while the loop below reads standard output. Standard error is
        // drained even without a trace, since a full pipe would block the game. A line "debug:
        // start-up: 152 ms, GL context made (main)" is kept as "152 ms, GL context made (main)",
        // the form that At reads.
        game.ErrorDataReceived += (_, e) =>
        {
            const string Step = "debug: start-up: ";
            if (trace is not null && e.Data is { } line && line.StartsWith(Step, StringComparison.Ordinal))
            {
                lock (trace)
                {
                    trace.Add(line[Step.Length..]);
                }
            }
        };
        // Called after the handler is attached, so that no early line is missed.
        game.BeginErrorReadLine();
        double? splash = null, menu = null, longest = null;
        // Ends when the game closes its standard output, normally as it exits.
        while (game.StandardOutput.ReadLine() is { } line)
        {
            // A line with another key gives null, and the ?? then keeps the value found before.
            splash = Reported(line, "first_frame_ms_scene_0: ") ?? splash;
            menu = Reported(line, "first_frame_ms_scene_1: ") ?? menu;
            longest = Reported(line, "longest_frame_ms_scene_0: ") ?? longest;
        }

        // Without a timeout this also waits for the end of the redirected error stream, so the
        // trace is complete when the method returns; ExitCode below needs the exit as well.
        game.WaitForExit();
        if (splash is null || menu is null)
        {
            Console.Error.WriteLine($"startup: the game ({app}) ended with {game.ExitCode} without reaching the menu");
            return null;
        }

        // The longest frame is optional: with no such line it counts as 0, while the two first
        // frames are required.
        return (splash.Value, menu.Value, longest ?? 0);
    }

    /// <summary>
    /// An unreadable load becomes NaN rather than an error. One NaN makes loads.Min() NaN in the
    /// report, while Max passes over it.
    /// </summary>
    private static double Load()
        => double.TryParse(LoadAverage(), NumberStyles.Float, CultureInfo.InvariantCulture, out var load) ? load : double.NaN;

    /// <summary>
    /// The key includes the colon and space, so what remains is the number alone. Null means
    /// another line; a matching line with a malformed number throws.
    /// </summary>
    private static double? Reported(string line, string key)
        => line.StartsWith(key, StringComparison.Ordinal) ? double.Parse(line[key.Length..], CultureInfo.InvariantCulture) : null;

    /// <summary>In a process of its own: the menu through the splash, to the day's level list, then level 1's button, timed to the first gameplay frame.</summary>
    private static int LevelChild()
    {
        // As the game does at launch: the scenes' data is made on a worker while the menu shows.
        ScenePreparation.Start();
        if (LevelPlay.OpenWindow() is not { } backends)
        {
            return 4;
        }

        using var host = backends.CreateHost(GameScenes.All(), new RealClock());
        host.Start(GameScenes.Splash);
        // The runner gets a null writer so that its messages stay out of standard output, where
        // the parent looks for the result line.
        var runner = new ScriptRunner(host, TextWriter.Null, "level list");
        runner.Run(runner.Load("""
            seconds 1.5
            expect.scene 1
            click @OnPlayButtonClick
            seconds 0.5
            click @onPlayButtonClick
            seconds 0.5
            click @modeToPlay:0
            seconds 0.5
            """));
        // The script's expect.scene 1 checks that the splash has given way to the menu; without
        // that the timing below would start from the wrong scene.
        if (runner.Failed > 0)
        {
            Console.Error.WriteLine("startup: the menu did not come up");
            return 1;
        }

        // Found before the watch starts, so the search is not part of the measured time.
        var button = runner.FindButton(new ScriptLine(0, "click", ["@OnLevelButtonClick:0"], "click @OnLevelButtonClick:0"), "@OnLevelButtonClick:0");
        var watch = Stopwatch.StartNew();
        button.Click();
        // The scene is checked between whole frames, so the time runs to the end of the frame that
        // made gameplay current. The 30 s limit keeps the loop from running for ever.
        while (host.Scenes.CurrentIndex != GameScenes.Gameplay && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.RunFrame();
        }

        // The prefix must stay the one that Run passes to ChildProcess.Run.
        Console.WriteLine("result " + watch.Elapsed.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture));
        return 0;
    }

    internal static string AppPath()
    {
        // The game is built beside the bench, in the same configuration.
        var here = AppContext.BaseDirectory;
        // From .../bench/Kerbrunner.Bench/bin/Release/net10.0/ this takes "Release". Without the
        // trim, GetDirectoryName would remove only the last separator and the result would be
        // "net10.0".
        var config = Path.GetFileName(Path.GetDirectoryName(here.TrimEnd(Path.DirectorySeparatorChar))!);
        // Five steps up: out of net10.0, the configuration, bin, Kerbrunner.Bench and bench, to
        // the repository's root.
        var root = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        var app = Path.Combine(root, "src", "Kerbrunner", "bin", config, "net10.0", OperatingSystem.IsWindows() ? "kerbrunner.exe" : "kerbrunner");
        return File.Exists(app) ? app : throw new FileNotFoundException($"build the game first (dotnet build src/Kerbrunner -c {config}): {app} is missing");
    }

    /// <summary>
    /// Expects loads to hold at least one reading, which Run ensures by adding one after the last
    /// child; Min and Max throw on an empty list.
    /// </summary>
    private static string Section(Dictionary<string, List<double>> splash, Dictionary<string, List<double>> menu, List<double> longest, List<double> level, List<string> trace, List<double> loads)
    {
        var md = new StringBuilder();
        md.AppendLine("## Start-up (window)");
        md.AppendLine();
        md.AppendLine(Machine());
        md.AppendLine();
        md.AppendLine(CultureInfo.InvariantCulture, $"Each run a new process. \"Packaged\": the Linux release as a player runs it, made by `tools/package --rid linux-x64` and unpacked (the game and its runtime compiled ahead of time into one native executable); \"framework-dependent\": the README's build (`src/Kerbrunner/bin/Release/net10.0/kerbrunner`, precompiled where it can be, on the machine's shared .NET and its JIT). The two in turn, {menu["packaged"].Count} runs each after one of each not counted, on the same save; the load average (1 minute) went {F(loads.Min(), "0.0")}–{F(loads.Max(), "0.0")} over the runs. \"Splash\": from the process's start (as the system counts it, so the runtime's own start is in it) to the end of its first frame, the splash's. \"Menu\": from the process's start to the end of its first frame of the menu, through the splash and its 0.8 s bar. \"Gameplay\": in one process (the bench's own, framework-dependent), the window open and the menu shown, a press of level 1's button in the day's level list to the end of the first frame of the gameplay scene (the loading panel's frames and the scene's build in between). The goals are the packaged game's: it is what a player runs.");
        md.AppendLine();
        md.AppendLine("| | median ms | p99 ms | goal |");
        md.AppendLine("|---|---|---|---|");
        Row(md, "packaged: process start → first frame on screen (the splash)", splash["packaged"], SplashGoalMs);
        Row(md, "packaged: process start → menu's first frame", menu["packaged"], MenuGoalMs);
        // No goal for the framework-dependent build, so its last cell stays empty.
        Row(md, "framework-dependent: process start → the splash", splash["framework-dependent"], null);
        Row(md, "framework-dependent: process start → menu's first frame", menu["framework-dependent"], null);
        Row(md, "level button → gameplay's first frame", level, GameplayGoalMs);
        md.AppendLine();
        md.AppendLine(CultureInfo.InvariantCulture, $"Run by run (packaged / framework-dependent), splash: {Pairs(splash)}; menu: {Pairs(menu)}.");
        md.AppendLine();
        // Max throws on an empty list, hence the test; Stats.Median gives 0 by itself.
        md.AppendLine(CultureInfo.InvariantCulture, $"While the bar fills (the world's shaders compiled and the menu built a step a frame under it), the splash's longest frame after its first: {F(Stats.Median(longest), "0")} ms median over the runs, {F(longest.Count == 0 ? 0 : longest.Max(), "0")} ms at worst.");
        md.AppendLine();
        md.AppendLine("Where the packaged game's start goes, from one more run with `--debug` (the game's start-up trace: each step's end, in ms since the process started, and the thread it ran on):");
        md.AppendLine();
        // Steps that mention scene 2 are left out of the list only; the lookups below search the
        // whole trace.
        foreach (var step in trace.Where(t => !t.Contains("scene 2", StringComparison.Ordinal)))
        {
            md.AppendLine("- " + step);
        }

        // The paragraph is written only if all five steps are in the trace. Each time counts from
        // the process's start, so a stage is the difference of two: steps ending at 60 and 150 ms
        // give 90 ms between them.
        if (At(trace, "the command line read") is { } main && At(trace, "GL context made") is { } gl
            && At(trace, "first frame of scene 0 drawn") is { } first && At(trace, "scene 1 asked for") is { } asked && At(trace, "first frame of scene 1 drawn") is { } menuDrawn)
        {
            md.AppendLine();
            md.AppendLine(CultureInfo.InvariantCulture, $"In that run: {main:0} ms before the game's own code runs (the runtime's start and the command line), {gl - main:0} ms until raylib's call that opens the window (hidden) has made its GL context on the main thread, while workers check the settings, scenes and script and load the GL libraries, {first - gl:0} ms from there to the end of the splash's first frame (the renderer, the sound device, the window shown, the save, the host, the first scene and its first frame with the fonts' atlases uploaded); then the splash's bar until the menu is asked for, {asked - first:0} ms, and {menuDrawn - asked:0} ms to the end of the menu's first frame ({(At(trace, "scene 1 built (begun ahead)") is { } finished ? string.Create(CultureInfo.InvariantCulture, $"the menu's build begun under the bar was not done, its steps waiting for what the preparation worker was still making, the menu's music first: {finished - asked:0} ms to finish it, then ") : "the menu built under the bar is ")}started: its live city's meshes and the first frame of the 3D world). The menu's goal leaves 300 ms beside the bar's 800 for both the splash's first frame and the menu's.");
        }

        return md.ToString();
    }

    /// <summary>When a traced step ended, in ms since the process started.</summary>
    private static double? At(List<string> trace, string step)
    {
        foreach (var line in trace)
        {
            // In "152 ms, GL context made (main)" the separator is found at 3 and the step's name
            // starts 5 characters on, at 8. The " (" required after the name keeps a step from
            // matching one that merely starts with the same words.
            var comma = line.IndexOf(" ms, ", StringComparison.Ordinal);
            if (comma > 0 && line[(comma + 5)..].StartsWith(step + " (", StringComparison.Ordinal))
            {
                return double.Parse(line[..comma], CultureInfo.InvariantCulture);
            }
        }

        // A missing step is not an error: the caller leaves out the text that needs it.
        return null;
    }

    /// <summary>
    /// The verdict uses the unrounded median, so 300.4 against a goal of 300 is "not met" though it
    /// shows as 300. With nearest ranks, 5 runs give the third value as median and the largest as
    /// p99.
    /// </summary>
    private static void Row(StringBuilder md, string figure, List<double> ms, double? goal)
        => md.AppendLine(CultureInfo.InvariantCulture, $"| {figure} | {F(Stats.Median(ms), "0")} | {F(Stats.P99(ms), "0")} | {(goal is { } g ? string.Create(CultureInfo.InvariantCulture, $"≤ {g:0}: **{(Stats.Median(ms) <= g ? "met" : "not met")}**") : string.Empty)} |");

    /// <summary>
    /// Pairs by position, so "210/340" are the two builds' times in the same round; both lists have
    /// the same length because a failed launch ends the figure.
    /// </summary>
    private static string Pairs(Dictionary<string, List<double>> ms)
        => string.Join(", ", ms["packaged"].Zip(ms["framework-dependent"], (p, f) => string.Create(CultureInfo.InvariantCulture, $"{p:0}/{f:0}")));
}
