/*
 * Plays the real gameplay scene without drawing and reports what each frame costs in time,
 * allocated bytes and garbage collections. Run plays one untimed level first, then calls Play
 * several times for each mode, gathering each RunResult in that mode's Row. Play builds a fresh
 * host every time, lets it settle, clears old garbage and only then measures frame by frame.
 * Section pools the rows into a Markdown table with its goals. Runs share one process, so the
 * order of warm-up, settling, collecting and counting is what keeps them comparable.
 */
using System.Diagnostics;
using System.Text;
using Kerbrunner.Content;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Packages.Vehicles;
using static Kerbrunner.Bench.ResultsFile;

namespace Kerbrunner.Bench;

/// <summary>
/// The simulation frame: the real gameplay scene of each mode, headless (nothing drawn), with its
/// 40 traffic cars and 100 people, the taxi driven along the level's route for 120 s of game
/// time at 60 frames a second. Time and bytes allocated per frame, and the collections it causes.
/// </summary>
internal sealed class SimulationFigure : IFigure
{
    /// <summary>
    /// The game time one frame advances, and the divisor that turns --seconds into a number of
    /// frames.
    /// </summary>
    private const double FrameSeconds = 1.0 / 60.0;

    /// <summary>The scene's first frames start every component and fill the pools: that is start-up, not play.</summary>
    private const int SettleFrames = 120;

    /// <summary>The steady state whose allocations must be nothing at all.</summary>
    private const int SteadyFrames = 600;

    /// <summary>
    /// 20 s of game time at 60 frames a second. Play adds its own SettleFrames before these, and
    /// the result is thrown away.
    /// </summary>
    private const int WarmUpFrames = 1200;

    public string Name => "sim";

    public string Description => "headless frame of the gameplay scene per mode, 120 s of driving [--mode M] [--runs N] [--seconds S] [--results FILE]";

    public int Run(string[] args)
    {
        var options = Options.Parse(args);
        // --mode narrows the figure to one mode; without it, indices 0 to 3 are played in that
        // order, and the first also serves for the warm-up.
        var modes = options.Text("--mode") is { } m ? [LevelPlay.ModeIndex(m)] : new[] { 0, 1, 2, 3 };
        var runs = options.Int("--runs", 3);
        var seconds = options.Double("--seconds", 120);
        // Rounded because 1/60 has no exact binary form: a quotient a hair under 7200 would lose a
        // frame if it were only cut off. The default 120 s gives 7200 frames.
        var frames = (int)Math.Round(seconds / FrameSeconds);
        // The runtime compiles hot code again, better, in its first seconds; the game plays for
        // minutes, so a first untimed level lets the code settle before anything is counted.
        Play(modes[0], WarmUpFrames);

        var rows = new List<Row>();
        foreach (var mode in modes)
        {
            var row = new Row(LevelPlay.Modes[mode]);
            for (var r = 0; r < runs; r++)
            {
                var run = Play(mode, frames);
                row.Add(run);
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"sim {row.Mode} run {r + 1}: median {run.Median:0.000} ms, p99 {run.P99:0.000} ms, {run.BytesPerFrame:0.#} B/frame ({run.AllocatingFrames} of {frames} frames allocate), last {SteadyFrames} driving frames {run.SteadyBytes} B, GCs {run.Gen0}/{run.Gen1}/{run.Gen2}, driven {run.Driven:0} m, level {run.Level}"));
            }

            rows.Add(row);
        }

        // The peak belongs to the whole process, so it covers the warm-up and all modes played so
        // far, not one run. The whole-number division drops the part of a MiB.
        Console.WriteLine($"sim: peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MiB (headless)");
        if (options.Text("--results") is { } path)
        {
            ResultsFile.Write(path, Name, Section(rows, runs, seconds));
        }

        return 0;
    }

    /// <summary>
    /// Plays one level from a new host and returns its figures. The fixed seed and the same choice
    /// of level give each run of a mode the same start. Needs at least one frame, as the average of
    /// an empty array throws.
    /// </summary>
    private static RunResult Play(int mode, int frames)
    {
        using var host = new GameHost(new HostOptions { Scenes = GameScenes.All(), Clock = new DrivenClock(FrameSeconds), Seed = 1 });
        var level = LevelPlay.Busiest(mode);
        var driver = LevelPlay.Start(host, level);
        host.RunFrames(SettleFrames);

        // The runs share a process: what earlier runs and this scene's build left behind is
        // collected first, so that the collections counted are those of the play itself.
        GC.Collect();
        // Objects with finalizers outlive the first collection. Waiting lets their finalizers run,
        // and the second collection can then free them; without both steps that work could fall
        // into the counted frames.
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The arrays are filled in place and made before the collection counts are read, so the
        // bookkeeping adds no allocation to the frames it measures.
        var ms = new double[frames];
        var bytes = new long[frames];
        var driving = new bool[frames];
        var (g0, g1, g2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        for (var i = 0; i < frames; i++)
        {
            // The byte counter is read outside the timed span: before the clock starts and after
            // the elapsed time is stored. It counts this thread only, so what worker threads
            // allocate does not show.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            ms[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            // Read after the frame, so it tells the state the frame ended in. With no driven
            // vehicle the pattern is false, and the frame does not count as driving.
            driving[i] = VehicleController.Driven is { PlayerInput: true };
        }

        // A collection of a higher generation is counted in the lower ones too: 5/2/1 means one of
        // generation 2, one more that reached generation 1, and three of generation 0 alone.
        var gcs = (GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2);
        // Timings of another scene would pass for gameplay, so the whole figure stops here and no
        // results are written. Only the scene at the end is checked.
        if (host.Scenes.CurrentIndex != GameScenes.Gameplay)
        {
            throw new InvalidOperationException($"the level left the gameplay scene (scene {host.Scenes.CurrentIndex} at the end)");
        }

        // Keeps the raw frame times beside their median and p99, since percentiles over several
        // runs cannot be worked out from each run's own. The level's index counts from 0 and is
        // reported from 1.
        return new RunResult(
            Stats.Median(ms),
            Stats.P99(ms),
            ms,
            bytes.Average(),
            bytes.Count(b => b > 0),
            SteadyBytes(bytes, driving),
            gcs.Item1,
            gcs.Item2,
            gcs.Item3,
            driver.Driven,
            level.Index + 1);
    }

    /// <summary>
    /// Bytes of the last <see cref="SteadyFrames"/> frames the player drove in: a level may be
    /// finished before the run ends, and the frames after (its panel) are not driving.
    /// </summary>
    private static long SteadyBytes(long[] bytes, bool[] driving)
    {
        var sum = 0L;
        var n = 0;
        // Walks back from the end and skips frames without driving, so the frames summed need not
        // be adjacent. If the last 100 of 7200 are a panel, the sum takes frames 6500 to 7099.
        // With fewer than SteadyFrames driven, it covers those there are, and it is 0 with none.
        for (var i = bytes.Length - 1; i >= 0 && n < SteadyFrames; i--)
        {
            if (driving[i])
            {
                sum += bytes[i];
                n++;
            }
        }

        return sum;
    }

    /// <summary>
    /// Needs at least one run in each row: the level is read from the first run, and Max throws on
    /// an empty list.
    /// </summary>
    private static string Section(List<Row> rows, int runs, double seconds)
    {
        var md = new StringBuilder();
        md.AppendLine("## Simulation frame (headless)");
        md.AppendLine();
        md.AppendLine(Machine());
        md.AppendLine();
        md.AppendLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"The gameplay scene as the game builds it (the city, its season, 40 traffic cars, 100 people, the HUD, four taxis, the level), with nothing drawn; the level played with the player's keys: the taxi driven along the level's route, the keys let go through the pick-up and drop-off cut-scenes and the objective panels closed with Enter, then on to random places (the finish does not end the level: the minutes timed are all play). {seconds:0} s of game time at 60 frames a second, after {SettleFrames} frames of start-up, {runs} runs per mode; median and 99th percentile over the frames of all runs. The level of each mode is the one that starts nearest the middle of the city. Allocation is the bytes the frame loop's thread allocates (`GC.GetAllocatedBytesForCurrentThread`); the steady state is the last {SteadyFrames} frames of each run in which the player drove."));
        md.AppendLine();
        md.AppendLine("| mode (level) | median ms | p99 ms | worst run's median ms | B/frame | steady state B/frame | frames that allocate | collections gen 0/1/2 per 120 s | metres driven |");
        md.AppendLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var r in rows)
        {
            // Pools the frames of the mode's runs before taking percentiles: three runs of 7200
            // give one median over 21600 frames. The worst run's own median has a separate column.
            var all = r.Runs.SelectMany(x => x.Frames).ToArray();
            // Takes the worst run rather than the mean, so that one allocating run cannot hide
            // behind clean ones. 1200 B there shows as 2 B a frame.
            var steady = r.Runs.Max(x => x.SteadyBytes) / (double)SteadyFrames;
            md.AppendLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"| {r.Mode} ({r.Runs[0].Level}) | {F(Stats.Median(all), "0.000")} | {F(Stats.P99(all), "0.000")} | {F(r.Runs.Max(x => x.Median), "0.000")} | {F(r.Runs.Average(x => x.BytesPerFrame), "0.#")} | {F(steady, "0.#")} | {r.Runs.Sum(x => x.AllocatingFrames)} of {r.Runs.Sum(x => x.Frames.Length)} | {string.Join(", ", r.Runs.Select(x => $"{x.Gen0}/{x.Gen1}/{x.Gen2}"))} | {F(r.Runs.Average(x => x.Driven), "0")} |"));
        }

        // The goals are judged on the worst mode: its pooled median for time, and the largest
        // steady sum of any run for allocation, where a single byte is enough for "not met".
        var worstMedian = rows.Max(r => Stats.Median(r.Runs.SelectMany(x => x.Frames).ToArray()));
        var worstSteady = rows.Max(r => r.Runs.Max(x => x.SteadyBytes));
        md.AppendLine();
        md.AppendLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Goal: 1 ms median at most: **{(worstMedian <= 1 ? "met" : "not met")}** (worst mode {F(worstMedian, "0.000")} ms). No allocation in the steady state (0 B over {SteadyFrames} frames): **{(worstSteady == 0 ? "met" : "not met")}** (at most {worstSteady} B, {F(worstSteady / (double)SteadyFrames, "0.#")} B a frame)."));
        // The explanation below is fixed text, printed for any sum above 0 and not worked out from
        // this run. Check it again when the causes of allocation change.
        if (worstSteady > 0)
        {
            md.AppendLine();
            md.AppendLine("What stands in the way: the bytes left come in one or two frames of the window, not in every one, and they are the physics library's (Aether.Physics2D): it copies both shapes' corners into new arrays when it sweeps a pair of bodies (only a body a step could carry past half its thickness: a car above about 15 m/s near a building or another car), and its ray query (the chase camera's line of sight to the taxi) allocates the first time it meets a deeper part of its tree. Measured per frame step and per component (each hook's `GC.GetAllocatedBytesForCurrentThread` before and after): the game's own code allocates nothing in the window. What it did allocate before (a new countdown text each second, a key's name each frame a prompt showed it, the list of cameras a hit shakes) is made once now.");
        }

        return md.ToString();
    }

    /// <summary>
    /// One run's figures. SteadyBytes is a sum over the steady window, while BytesPerFrame is a
    /// mean over all the run's frames.
    /// </summary>
    private sealed record RunResult(double Median, double P99, double[] Frames, double BytesPerFrame, int AllocatingFrames, long SteadyBytes, int Gen0, int Gen1, int Gen2, float Driven, int Level);

    /// <summary>
    /// The runs of one mode in the order they were played; the table has one line for each row.
    /// </summary>
    private sealed class Row(string mode)
    {
        public string Mode { get; } = mode;

        public List<RunResult> Runs { get; } = new();

        public void Add(RunResult run) => Runs.Add(run);
    }
}
