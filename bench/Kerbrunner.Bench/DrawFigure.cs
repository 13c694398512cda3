/*
 * Measures frame times of the game's renderer against BareReplay and reports them in the console
 * and, on request, in a results file. Run works in two roles: the parent plans the combinations of
 * mode, size and quality and starts this same program once for each, and the child, marked by
 * --child, opens the window and measures. The child returns its figures as one line of JSON after
 * the word "result", which the parent reads back as a ModeResult. Section turns the collected
 * results into a Markdown table with goals, and Gap adds a paragraph where a goal on the median is
 * missed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Kerbrunner.Engine.Options;
using Kerbrunner.Raylib.Recording;
using static Kerbrunner.Bench.ResultsFile;

namespace Kerbrunner.Bench;

/// <summary>
/// The drawn frame: the real gameplay scene of each mode in the window while the taxi drives,
/// against a bare raylib loop that makes the very calls the game's renderer made for the same
/// frames, side by side in one window, in alternating rounds so both meet the same machine.
/// Each mode and window size runs in a process of its own (a window belongs to one host), with
/// options as a first launch has them: the "auto" quality chosen by the game's own measured run
/// and the "Auto" 3D resolution adapting from there, as a player's first session would see it.
/// That also gives each run's peak working set.
/// </summary>
internal sealed class DrawFigure : IFigure
{
    /// <summary>Driven before measuring, so that traffic and people have gathered round the taxi.</summary>
    private const int DriveFrames = 300;

    /// <summary>
    /// Also the argument that selects this figure in the child process, and the base of the
    /// section's name in the results file.
    /// </summary>
    public string Name => "draw";

    /// <summary>The window sizes measured unless one is named.</summary>
    private static readonly (int Width, int Height)[] Sizes = [(1280, 720), (1920, 1080)];

    public string Description => "window frame of the gameplay scene per mode and size, ours against bare raylib (under a display) [--mode M] [--size WxH] [--rounds N] [--frames N] [--msaa on|off] [--quality auto|low|medium|high] [--scale auto|0.5..1] [--scene menu [--module N]] [--stages] [--results FILE]";

    public int Run(string[] args)
    {
        var options = Options.Parse(args);
        return options.Flag("--child") ? Child(options) : Parent(args, options);
    }

    private int Parent(string[] args, Options options)
    {
        var modes = options.Text("--mode") is { } m ? [m] : LevelPlay.Modes;
        // A size that does not parse is treated like none: "1280" alone measures both default
        // sizes.
        var sizes = options.Text("--size") is { } z && Size(z) is { } one ? [one] : Sizes;

        // Each mode at each size on the auto preset; unless a quality is named, the medium one
        // (the shadow map's) beside it at the first size.
        var plan = new List<(string Mode, (int Width, int Height) Size, string Quality)>();
        // With no options each mode gets three runs: auto at 1280x720, auto at 1920x1080 and
        // medium at 1280x720.
        foreach (var mode in modes)
        {
            plan.AddRange(sizes.Select(size => (mode, size, options.Text("--quality") ?? "auto")));
            // A named quality already replaces auto in the runs above, so nothing is added beside
            // it; the menu goes without the medium run too.
            if (options.Text("--quality") is null && options.Text("--scene") != "menu")
            {
                plan.Add((mode, sizes[0], "medium"));
            }
        }

        string[] planned = ["--results", "--mode", "--size", "--quality"];
        // Drops each option the parent decides itself, together with the value after it: "--mode
        // night --rounds 3" passes on "--rounds 3". Those needed by the child are added again
        // below for each run, while --results stays with the parent, which writes the file.
        var passed = args.Where((a, i) => !planned.Contains(a) && (i == 0 || !planned.Contains(args[i - 1]))).ToList();
        var results = new List<ModeResult>();
        foreach (var (mode, size, quality) in plan)
        {
            var childArgs = passed.ToList();
            childArgs.AddRange(["--child", "--mode", mode, "--size", string.Create(CultureInfo.InvariantCulture, $"{size.Width}x{size.Height}"), "--quality", quality]);
            // The prefix, space included, has to match what Child prints at its end. Other lines
            // of the child go straight to the console.
            var line = ChildProcess.Run(Name, childArgs, "result ");
            if (line is null)
            {
                // One failed run ends the whole figure before the results file is written, so a
                // section never holds part of a plan.
                return 4;
            }

            var r = JsonSerializer.Deserialize<ModeResult>(line)!;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"draw {mode} {r.Size} {r.Quality} at 3D resolution {r.ScaleText}: ours median {r.OursMedian:0.00} ms p99 {r.OursP99:0.00} ms; bare median {r.BareMedian:0.00} ms p99 {r.BareP99:0.00} ms; ratio {r.OursMedian / r.BareMedian:0.00}; cpu ours {r.OursCpuMs:0.0} bare {r.BareCpuMs:0.0} ms; {r.Instances} instances ({r.Triangles} triangles) in {r.Calls} calls, {r.Flat} flat calls; peak working set {r.PeakWorkingSetMb:0} MB; ours allocates {r.OursBytesPerFrame:0} B/frame; multisampling {r.Multisampling}; quality {r.Quality}"));
            results.Add(r);
        }

        // Section reads the first result and takes maxima over the list, so it must not be given
        // an empty one.
        if (results.Count == 0)
        {
            return 0;
        }

        if (options.Text("--results") is { } path)
        {
            var menu = options.Text("--scene") == "menu";
            // The menu has a section name of its own, so its figures do not take the place of the
            // gameplay's.
            ResultsFile.Write(path, menu ? Name + "-menu" : Name, Section(results, menu));
        }

        return 0;
    }

    private static int Child(Options options)
    {
        var mode = LevelPlay.ModeIndex(options.Text("--mode") ?? "night");
        var rounds = options.Int("--rounds", 5);
        var frames = options.Int("--frames", 60);
        // Null, for "auto" or any other word, leaves the window's own multisampling settings
        // alone; on and off override both of them.
        var msaa = (options.Text("--msaa") ?? "auto") switch
        {
            "on" => true,
            "off" => false,
            _ => (bool?)null,
        };

        // Read before the window opens, so that the run's own work does not count in it.
        var load = LoadAverage();
        var (width, height) = Size(options.Text("--size") ?? "1280x720") ?? (1280, 720);
        var window = LevelPlay.Window with { Width = width, Height = height };
        var backends = LevelPlay.OpenWindow(msaa is { } on ? window with { Multisampling = on, MultisampleInSoftware = on } : window);
        if (backends is null)
        {
            return 4;
        }

        // Both branches give a host and a level number. The menu reports 0, and gameplay the
        // level's index plus one, so index 0 shows as level 1.
        var (host, level) = options.Text("--scene") == "menu"
            ? (LevelPlay.MenuInWindow(backends, mode, options.Int("--module", 0)), 0)
            : LevelPlay.StartInWindow(backends, mode) is var (h, l) ? (h, l.Index + 1) : default;
        // Disposes the host when the method ends. BareReplay is declared later and so is disposed
        // first, while the window its GL objects belong to is still there.
        using var owner = host;
        // Set before any frame runs, so the driving frames below already go by it and the choice
        // under "auto" is made before the measure.
        host.Options.Set(DisplayOptions.Quality, options.Text("--quality") ?? "auto");
        // Leaving the option out, or giving "auto", keeps the resolution adapting; a number such
        // as 0.5 fixes it.
        if (options.Text("--scale") is { } fixedScale && fixedScale != "auto")
        {
            host.Options.Set(DisplayOptions.ResolutionScale, float.Parse(fixedScale, CultureInfo.InvariantCulture));
        }

        // These frames are driven but not timed.
        host.RunFrames(DriveFrames);
        // Read before the measured rounds, so it tells where they started from: a starting scale
        // of 0.75 appears as "from 75%". If the renderer is still measuring, there is no choice to
        // report.
        var measured = backends.Renderer.MeasuringAuto
            ? "not measured"
            : string.Create(CultureInfo.InvariantCulture, $"{host.Options.Get(DisplayOptions.AutoQuality)}, from {host.Options.Get(DisplayOptions.AutoScale):0%}");
        var scales = new List<double>();
        // One recording for each frame of a round, used again in every round. The bare loop
        // replays exactly the frames just drawn, and the buffers keep the size they grew to.
        var recordings = Enumerable.Range(0, frames).Select(_ => new DrawRecording()).ToArray();
        using var bare = new BareReplay();
        var ours = new List<double>();
        var plain = new List<double>();
        var instances = 0L;
        var calls = 0L;
        var flat = 0L;
        var triangles = 0L;
        var oursBytes = 0L;
        var oursCpu = TimeSpan.Zero;
        var bareCpu = TimeSpan.Zero;
        using var self = Process.GetCurrentProcess();

        // --stages: each frame timed stage by stage, ours also without the recording, printed for the profile.
        var stages = options.Flag("--stages") ? new StageProfile() : null;
        // Without --stages this is null and the host times no stages.
        host.Stages = stages?.Timer;
        // A round draws ours, then with --stages ours again without recording, then the bare loop,
        // so a change in the machine's load touches both sides.
        for (var r = 0; r < rounds; r++)
        {
            // Process caches what it has read, so a refresh comes before each reading that a
            // difference is taken from.
            self.Refresh();
            var cpu = self.TotalProcessorTime;
            for (var i = 0; i < frames; i++)
            {
                // Has to be set before the frame runs, since the renderer fills it while drawing.
                backends.Renderer.Recording = recordings[i];
                // Counts this thread's allocations only; what other threads allocate is not in the
                // figure.
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.RunFrame();
                ours.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                stages?.Add(StageProfile.Ours, ours[^1]);
                scales.Add(backends.Renderer.WorldScale);
                if (r > 0 || rounds == 1)
                {
                    // The first round grows the recordings' buffers: that is the bench's, not the game's.
                    oursBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
                }

                // Comes after the clock and the byte count have been read, so its cost is in
                // neither, though it does fall within the round's CPU time.
                recordings[i].MakeRoom();
                instances += recordings[i].Instances;
                calls += recordings[i].Draws.Count;
                flat += recordings[i].Flat.Count;
                triangles += recordings[i].Triangles;
            }

            // Detached so that the unrecorded frames below cannot write over the recordings the
            // bare loop is about to replay.
            backends.Renderer.Recording = null;
            self.Refresh();
            // Processor time of the whole process, so the threads of a software GL count too. It
            // can be larger than the time that passed.
            oursCpu += self.TotalProcessorTime - cpu;
            // Runs only with --stages: the gap between these times and the recorded ones shows
            // what recording costs.
            for (var i = 0; stages is not null && i < frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                host.RunFrame();
                stages.Add(StageProfile.Unrecorded, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            self.Refresh();
            // Taken afresh, so that the unrecorded frames are charged to neither side.
            cpu = self.TotalProcessorTime;
            for (var i = 0; i < frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                // The bare loop has no host around it, so the frame's timing is begun here by
                // hand.
                stages?.Timer.BeginFrame();
                bare.Draw(recordings[i], stages?.Timer);
                plain.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                stages?.Add(StageProfile.Bare, plain[^1]);
            }

            self.Refresh();
            // Added up over the rounds and divided by the number of frames at the end, as ours is.
            bareCpu += self.TotalProcessorTime - cpu;
        }

        host.Stages = null;
        stages?.Print(string.Create(CultureInfo.InvariantCulture, $"{LevelPlay.Modes[mode]} {width}x{height} {backends.Renderer.WorldQuality.ToString().ToLowerInvariant()} {backends.Renderer.WorldScale:0%}, load {load}"));
        // The extra frame comes after the measure, so taking a picture does not change the
        // figures.
        if (options.Text("--screenshot") is { } shot)
        {
            host.RunFrame();
            host.Renderer.SaveScreenshot(shot, out _);
        }

        // With the defaults, 5 rounds of 60 frames make 300. The bytes are divided by 240, because
        // the first round is left out of their sum; with a single round nothing is left out and
        // the divisor is n.
        var n = rounds * frames;

        // The counts are averages over the frames, cut to whole numbers. The peak working set is
        // the process's highest, so it covers both loops, the recordings and the start as well as
        // the game.
        var result = new ModeResult(
            LevelPlay.Modes[mode],
            level,
            Stats.Median(ours),
            Stats.P99(ours),
            Stats.Median(plain),
            Stats.P99(plain),
            (int)(instances / n),
            (int)(calls / n),
            (int)(flat / n),
            triangles / n,
            Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0),
            backends.Window.GlRenderer ?? "unknown",
            backends.Window.Multisampled,
            rounds,
            frames,
            oursCpu.TotalMilliseconds / n,
            bareCpu.TotalMilliseconds / n,
            oursBytes / (double)(rounds == 1 ? n : n - frames),
            backends.Renderer.WorldQuality.ToString().ToLowerInvariant(),
            string.Create(CultureInfo.InvariantCulture, $"{width}x{height}"),
            options.Text("--quality") ?? "auto",
            scales.Min(),
            Stats.Median(scales),
            scales.Max(),
            measured,
            load);
        // The serializer writes no line breaks by default, which matters because the parent reads
        // line by line. It is the last thing printed, after the measuring has succeeded.
        Console.WriteLine("result " + JsonSerializer.Serialize(result));
        return 0;
    }

    /// <summary>
    /// Builds the Markdown in order: machine and method, the table with a row for each run, the
    /// goals, then a paragraph for each gap.
    /// </summary>
    private static string Section(List<ModeResult> results, bool menu)
    {
        var md = new StringBuilder();
        // GL name, multisampling, rounds and frames are quoted from the first run to speak for the
        // rest, which were started with the same options for them.
        var first = results[0];
        md.AppendLine(menu ? "## Drawn frame of the menu (window, software GL)" : "## Drawn frame (window, software GL)");
        md.AppendLine();
        md.AppendLine(Machine());
        md.AppendLine(CultureInfo.InvariantCulture, $"GL: {first.Gl}; display {Environment.GetEnvironmentVariable("DISPLAY")}; vsync off, multisampling {(first.Multisampling ? "4×" : "off")}. Each run starts with the options of a first launch: the \"auto\" quality is what the game's measured run of its first frames chose (the low quality has the ground patches under cars and people, the medium one the sun's shadow map), and the \"Auto\" 3D resolution adapts from the scale that run started it at (its floor: half the window's height, never under 360 pixels). The 3D resolution column gives the scale over the measured frames.");
        md.AppendLine();
        md.AppendLine(menu
            ? string.Create(CultureInfo.InvariantCulture, $"The menu scene with each mode chosen: the city of that season behind the main menu (`--module 1`: the garage), {DriveFrames} frames first. \"Ours\" and \"bare raylib\" as in the gameplay's figure. {first.Rounds} alternating rounds of {first.Frames} frames of each.")
            : string.Create(CultureInfo.InvariantCulture, $"The gameplay scene of each mode (its level that starts nearest the middle of the city), the taxi driven along the level's route for {DriveFrames} frames first and on through the measure. \"Ours\" is a whole frame of the game: input, physics, every component, the renderer's culling and batching, the sky, the world (into the smaller picture and stretched, below full 3D resolution), the HUD. \"Bare raylib\" makes the same raylib calls as the game's renderer made for the same frames (recorded as it drew them: meshes, uniforms, instance matrices, sky, the picture of the world and its stretch, the HUD's shapes, pictures and text), with nothing in between. {first.Rounds} alternating rounds of {first.Frames} frames of each."));
        md.AppendLine();
        md.AppendLine(CultureInfo.InvariantCulture, $"| {(menu ? "mode" : "mode (level)")} | window | quality (auto: the measured run's choice) | 3D resolution | load at start | ours median ms | ours p99 ms | bare median ms | bare p99 ms | ours / bare | CPU ms a frame, ours / bare | instances | triangles | instanced calls | flat calls | ours B/frame | peak working set MB |");
        md.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in results)
        {
            // An auto run shows both what was asked and what came of it; a named quality stands
            // alone.
            var quality = r.Asked == "auto" ? $"auto → {r.Quality} (measured: {r.Measured})" : r.Quality;
            md.AppendLine(CultureInfo.InvariantCulture, $"| {(menu ? r.Mode : $"{r.Mode} ({r.Level})")} | {r.Size.Replace("x", " × ", StringComparison.Ordinal)} | {quality} | {r.ScaleText} | {r.Load} | {F(r.OursMedian)} | {F(r.OursP99)} | {F(r.BareMedian)} | {F(r.BareP99)} | {F(r.OursMedian / r.BareMedian)} | {F(r.OursCpuMs, "0")} / {F(r.BareCpuMs, "0")} | {r.Instances} | {r.Triangles} | {r.Calls} | {r.Flat} | {F(r.OursBytesPerFrame, "0")} | {F(r.PeakWorkingSetMb, "0")} |");
        }

        md.AppendLine();
        // The frame time goals look at auto runs at the two default sizes, matched by the exact
        // text of the size. A run at 800x600 therefore gets only the goal on the ratio.
        var auto = results.Where(r => r.Asked == "auto").ToList();
        var small = auto.Where(r => r.Size == "1280x720").ToList();
        var large = auto.Where(r => r.Size == "1920x1080").ToList();
        var goals = new List<string>();
        var gaps = new List<string>();
        if (small.Count > 0)
        {
            // The slowest by median and the slowest by p99 are sought separately and can be
            // different modes.
            var worst = small.MaxBy(r => r.OursMedian)!;
            var worstP99 = small.MaxBy(r => r.OursP99)!;
            goals.Add(Goal($"1280 × 720, auto: ≤ 16.7 ms median", worst.OursMedian <= 16.7, $"slowest {worst.Mode}, {F(worst.OursMedian)} ms"));
            goals.Add(Goal($"≤ 25 ms p99", worstP99.OursP99 <= 25, $"slowest {worstP99.Mode}, {F(worstP99.OursP99)} ms"));
            // Only the median decides whether a paragraph is added; a missed p99 shows in the
            // goals line alone.
            Gap(gaps, worst, worst.OursMedian > 16.7);
        }

        if (large.Count > 0)
        {
            var worst = large.MaxBy(r => r.OursMedian)!;
            goals.Add(Goal($"1920 × 1080, auto: ≤ 16.7 ms median", worst.OursMedian <= 16.7, $"slowest {worst.Mode}, {F(worst.OursMedian)} ms"));
            Gap(gaps, worst, worst.OursMedian > 16.7);
        }

        // Judged on the auto runs, or on all of them when a quality was named and none is auto.
        // The highest ratio counts: 12 ms against 10 ms is 1.20, which misses the goal and adds
        // the paragraph below.
        var ratios = (auto.Count > 0 ? auto : results).MaxBy(r => r.OursMedian / r.BareMedian)!;
        var ratio = ratios.OursMedian / ratios.BareMedian;
        goals.Add(Goal("ours / bare raylib ≤ 1.10", ratio <= 1.10, $"at most {F(ratio)}×, {ratios.Mode} at {ratios.Size.Replace("x", " × ", StringComparison.Ordinal)}"));
        if (ratio > 1.10)
        {
            gaps.Add(string.Create(CultureInfo.InvariantCulture, $"Ours against bare: {ratios.Mode} at {ratios.Size.Replace("x", " × ", StringComparison.Ordinal)} took {F(ratios.OursMedian)} ms against the bare loop's {F(ratios.BareMedian)} ms; the CPU time of a frame, all threads, was {F(ratios.OursCpuMs, "0")} against {F(ratios.BareCpuMs, "0")} ms, the difference being the engine's own work (input, physics, components, culling and batching) on the main thread before the calls."));
        }

        md.AppendLine("Goals: " + string.Join("; ", goals) + ".");
        foreach (var gap in gaps)
        {
            md.AppendLine();
            md.AppendLine(gap);
        }

        return md.ToString();
    }

    /// <summary>
    /// Words one goal for the closing line, with the figure it was judged by in brackets.
    /// </summary>
    private static string Goal(string what, bool met, string figure) => $"{what}: **{(met ? "met" : "not met")}** ({figure})";

    /// <summary>What stands in the way of a mode over the budget, from its own row.</summary>
    private static void Gap(List<string> gaps, ModeResult r, bool over)
    {
        // The caller compares with its own budget and passes the outcome, so this method holds no
        // limit on the frame time.
        if (!over)
        {
            return;
        }

        var size = r.Size.Replace("x", " × ", StringComparison.Ordinal);
        // The last sentence depends on the lowest scale seen: at 0.5 or under the resolution is
        // described as at its floor, while a lowest of 0.6 is described as having had room left.
        gaps.Add(string.Create(CultureInfo.InvariantCulture,
            $"What stands in the way at {size}: {r.Mode} took {F(r.OursMedian)} ms at {r.Quality} quality and a 3D resolution of {r.ScaleText}, and the bare loop making the same calls took {F(r.BareMedian)} ms, so the time is GL's. Software GL does everything on the processor: its main thread transforms and sets up every triangle ({r.Triangles} a frame) whatever the resolution, while its other threads colour the pixels, and on a shared machine those threads wait for cores (load {r.Load} as the run began; the CPU time of a frame, all threads, {F(r.OursCpuMs, "0")} ms, is the steadier figure of the work). {(r.ScaleMin <= 0.5 ? "The 3D resolution is at its floor: what is left is the part of the frame that does not go with the pixels (triangles, draw calls, the CPU side), for fewer triangles to take away (hidden blocks culled) or a GPU." : "The 3D resolution had room left to go down: the frames were over the budget but by less than the step the scale takes, or the load changed during the run.")}"));
    }

    /// <summary>
    /// Takes exactly two whole numbers around a small x: "1280x720" gives (1280, 720). Signs,
    /// spaces, a capital X, a third part or a zero give null, and the callers then use their
    /// defaults.
    /// </summary>
    private static (int Width, int Height)? Size(string text)
        => text.Split('x') is [var w, var h] && int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out var width) && int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out var height) && width > 0 && height > 0
            ? (width, height)
            : null;

    /// <param name="Quality">What the frames were drawn at ("auto" resolved).</param>
    /// <param name="Asked">The quality option the run set ("auto", or one named).</param>
    /// <param name="Measured">What the game's measured run chose for "auto" and the 3D resolution it started from.</param>
    /// <param name="Load">The load average as the run began.</param>
    private sealed record ModeResult(string Mode, int Level, double OursMedian, double OursP99, double BareMedian, double BareP99, int Instances, int Calls, int Flat, long Triangles, double PeakWorkingSetMb, string Gl, bool Multisampling, int Rounds, int Frames, double OursCpuMs, double BareCpuMs, double OursBytesPerFrame, string Quality, string Size, string Asked, double ScaleMin, double ScaleMedian, double ScaleMax, string Measured, string Load)
    {
        /// <summary>The 3D resolution over the measured frames: one figure when it held, else its median and range.</summary>
        public string ScaleText => ScaleMin == ScaleMax
            ? ScaleMin.ToString("0%", CultureInfo.InvariantCulture)
            : string.Create(CultureInfo.InvariantCulture, $"{ScaleMedian:0%} ({ScaleMin:0%}–{ScaleMax:0%})");
    }
}
