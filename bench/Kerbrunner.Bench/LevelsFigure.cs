/*
 * Measures how often the autopilot finishes the levels, by running itself in two roles. Without
 * `--run`, Run builds the list of level, vehicle, seed and pace, starts a child process for each
 * entry, and turns the answers into a Markdown section with Section. With `--run`, the same Run is
 * the child: Play simulates that one run without a window and prints it as one prefixed line.
 * RunKey travels to the child as its argument and RunResult travels back as that line, so Arg and
 * Line must stay in step with the code that parses them.
 */
using System.Globalization;
using System.Text;
using Kerbrunner.Automation.Pilot;
using Kerbrunner.Content;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Game.Play;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.Roads;
using Kerbrunner.Packages.Vehicles;
using static Kerbrunner.Bench.ResultsFile;

namespace Kerbrunner.Bench;

/// <summary>
/// Whether the levels can be finished: every level in each of the four vehicles on three draws
/// of the traffic (seeds 1–3), played once each by the autopilot through the player's own
/// controls in the real gameplay scene, at its own pace and at a player's (<see cref="AutopilotPace.Human"/>).
/// The finish rate, the seconds left per level, how much longer the player's pace takes, and
/// every run that did not finish with its cause. One process a run, a few side by side.
/// </summary>
internal sealed class LevelsFigure : IFigure
{
    /// <summary>
    /// Printed by the child in front of its result and handed by the parent to ChildProcess.Run to
    /// pick that line out, so both sides must use this one constant.
    /// </summary>
    private const string ResultPrefix = "levels-result ";

    /// <summary>A taxi standing this long in one go while the countdown ran was stuck, whatever the level ended with.</summary>
    private const float StuckSeconds = 20f;

    /// <summary>The margin a level should leave at a player's pace, in seconds.</summary>
    private const float HumanMargin = 20f;

    /// <summary>
    /// The order matters: the per-level table writes its cells in this order under a fixed heading,
    /// autopilot first and player's pace second.
    /// </summary>
    private static readonly AutopilotPace[] Paces = [AutopilotPace.Full, AutopilotPace.Human];

    public string Name => "levels";

    public string Description => "every level × vehicle × seeds 1-3, autopilot and a player's pace [--levels A-B,C] [--seeds N] [--pace full|human] [--parallel N] [--results FILE] [--run L,V,S,PACE --trace]";

    /// <summary>
    /// Returns 0 when the child's run was played or the parent's section was made, and 1 when a
    /// child gave no result.
    /// </summary>
    public int Run(string[] args)
    {
        var options = Options.Parse(args);
        if (options.Text("--run") is { } one)
        {
            // The child's side: one run, its result on one line.
            var f = one.Split(',');
            // The fields are in the order RunKey.Arg writes them, and the level and vehicle count
            // from zero: "0,2,1,Human" is the level printed as 1, in the third vehicle, on seed 1.
            // The pace's name must match in case here, unlike the one given to `--pace`.
            var run = new RunKey(Int(f[0]), Int(f[1]), Int(f[2]), Enum.Parse<AutopilotPace>(f[3]));
            Console.WriteLine(ResultPrefix + Play(run, options.Flag("--trace")).Line());
            return 0;
        }

        // A range, or several with commas ("1-5,12,30-32").
        var levels = (options.Text("--levels")?.Split(',') ?? new string?[] { null })
            .SelectMany(part => Options.LevelRange(part) is var (a, b) ? Enumerable.Range(a, b - a + 1) : [])
            .Distinct()
            .ToList();
        var seeds = options.Int("--seeds", 3);
        var paces = options.Text("--pace") is { } p ? [Enum.Parse<AutopilotPace>(p, ignoreCase: true)] : Paces;
        // A third of the processors, held between 1 and 6: 2 processors give 1 run at a time, 16
        // give 5, and 32 give 6.
        var parallel = options.Int("--parallel", Math.Clamp(Environment.ProcessorCount / 3, 1, 6));
        var runs = (from l in levels
                    from v in Enumerable.Range(0, VehicleSpec.Garage.Count)
                    from s in Enumerable.Range(1, seeds)
                    from pace in paces
                    select new RunKey(l, v, s, pace)).ToList();
        // Each worker writes only the slot of its own run, so the array needs no lock and keeps
        // the order of the runs whichever child ends first.
        var results = new RunResult?[runs.Count];
        var started = DateTime.UtcNow;
        var done = 0;
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            var key = runs[i];
            var line = ChildProcess.Run(Name, ["--run", key.Arg()], ResultPrefix);
            results[i] = line is null ? null : RunResult.Parse(key, line);
            // Workers finish in any order, so the count goes up atomically; it says how many runs
            // are done, not which one this is.
            var n = Interlocked.Increment(ref done);
            Console.WriteLine($"levels {n}/{runs.Count} {key}: {line ?? "no result"}");
        });

        // One missing result gives up the whole section, before anything is written, so the
        // results file never gets rates taken over part of the runs.
        if (results.Any(r => r is null))
        {
            return 1;
        }

        var minutes = (DateTime.UtcNow - started).TotalMinutes;
        var section = Section(results.Select(r => r!).ToList(), seeds, parallel, minutes);
        Console.WriteLine(section);
        if (options.Text("--results") is { } path)
        {
            ResultsFile.Write(path, Name, section);
        }

        return 0;
    }

    /// <summary>Plays one run to its end: the level complete, or lost (time, fuel), or given up.</summary>
    private static RunResult Play(RunKey run, bool trace = false)
    {
        // A trace of one run: the autopilot's own debug lines, and once a second where the taxi is and what holds it up.
        Log.DebugEnabled = trace;
        // The clock gives every frame a sixtieth of a second of game time however long it really
        // takes, and the seed sets the run's draw of the traffic.
        using var host = new GameHost(new HostOptions { Scenes = GameScenes.All(), Clock = new DrivenClock(1.0 / 60.0), Seed = run.Seed });
        AutopilotSeat.Install(host, autoplay: true, run.Pace);
        var level = LevelPlay.Level(run.Level);
        LevelPlay.Choose(host.Prefs, level);
        // Must come after Choose, which stores vehicle 0 under the same key.
        host.Prefs.writeInt("BusToPlayInGame", run.Vehicle);

        // Coins enough for every pump on the way: the figure is about the driving, not the purse.
        host.Prefs.writeInt("TotalCash", 5000);
        host.Start(2);
        host.RunFrame();
        var pilot = host.World.FindComponent<Autopilot>() ?? throw new InvalidOperationException("the gameplay scene has no autopilot");
        var (min, max) = (LevelPlay.Layout.Min, LevelPlay.Layout.Max);
        var countdown = 0f;
        var offCity = false;
        var stand = 0f;
        var longestStand = 0f;
        // 60 × 600 = 36,000 frames, which at a sixtieth of a second each are the 600 s named in
        // the failure text below.
        for (var frame = 0; frame < 60 * 600 && !pilot.Finished; frame++)
        {
            host.RunFrame();
            // A frame without a live timer is not measured, but it still counts towards the limit.
            if (TimeManager.Live is not { } timer)
            {
                continue;
            }

            // Keeps the highest reading seen, which Play later takes as the time the countdown
            // began with.
            countdown = MathF.Max(countdown, timer.totalTime);
            if (VehicleController.Driven is { } car)
            {
                var at = GroundPlane.ToPlane(car.Transform.Position);
                // Once set it stays set, even if the taxi comes back. Half a metre of slack is
                // allowed: with an edge at 0, a taxi at -0.4 is still inside and one at -0.6 is
                // off.
                offCity |= at.X < min.X - 0.5f || at.Y < min.Y - 0.5f || at.X > max.X + 0.5f || at.Y > max.Y + 0.5f;
                // Counts one unbroken stand: moving at 0.3 m/s or more either way, or a stopped
                // countdown, sets it back to zero, so short waits do not add up to a stuck taxi.
                stand = timer.istimerstart && MathF.Abs(car.ForwardSpeed) < 0.3f ? stand + (1f / 60f) : 0f;
                longestStand = MathF.Max(longestStand, stand);
                if (trace && frame % 60 == 0)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trace {host.Clock.ScaledTime:0} s: {timer.totalTime:0.0} s left, at {at}, {car.ForwardSpeed:0.0} m/s, {pilot.HeldUpBy}"));
                }
            }
        }

        var left = TimeManager.Live?.totalTime ?? 0f;
        // The pilot is also finished when it has given up, so success needs the absence of a
        // failure as well.
        var finished = pilot.Finished && pilot.Failure is null;
        var failure = pilot.Failure ?? (finished ? string.Empty : "did not end in 600 s");
        // The first match wins: a taxi that left the city and then stood for 25 s counts as "off
        // the city", not "stuck". Fuel is known only by the wording of the autopilot's failure, so
        // a change to that wording must be made here too. Whatever matches nothing else falls
        // under "time".
        var cause = finished ? "finished"
            : offCity ? "off the city"
            : failure.Contains("ran out of fuel", StringComparison.Ordinal) || failure.Contains("for fuel with", StringComparison.Ordinal) ? "fuel"
            : longestStand >= StuckSeconds ? "stuck"
            : "time";
        // The time taken is the highest countdown less what is left: 180 s at the start and 42.5 s
        // left make 137.5 s.
        return new RunResult(run, finished, cause, left, countdown - left, longestStand, pilot.Report);
    }

    private static string Section(List<RunResult> results, int seeds, int parallel, double minutes)
    {
        var s = new StringBuilder();
        s.AppendLine("## Levels finished, by the autopilot and at a player's pace (headless)").AppendLine().AppendLine(Machine()).AppendLine();
        var human = PaceLimits.Of(AutopilotPace.Human);
        s.AppendLine(CultureInfo.InvariantCulture, $"Every level in each of the four vehicles on seeds 1–{seeds}, one draw each, played by the autopilot through the player's controls in the gameplay scene with its traffic and people (5000 coins for the pumps). \"Player's pace\" is the autopilot driving as a player does (`--autoplay human`: {human.SpeedScale:0.00}× the speeds, braking at {human.Braking:0.0} m/s², {human.JunctionSpeed:0.0} m/s through junctions). Seconds left are the countdown's at the finish, over the runs that finished. {results.Count} runs, {parallel} side by side, took {minutes:0} min.");
        s.AppendLine();
        s.AppendLine("| pace | finished | median s left | least s left | finished with under 20 s left |");
        s.AppendLine("|---|---|---|---|---|");
        foreach (var pace in Paces)
        {
            // A pace left out with `--pace` has no runs and gets no row.
            var runs = results.Where(r => r.Key.Pace == pace).ToList();
            if (runs.Count == 0)
            {
                continue;
            }

            var done = runs.Where(r => r.Finished).Select(r => r.Left).ToList();
            s.AppendLine(CultureInfo.InvariantCulture, $"| {PaceName(pace)} | {done.Count} / {runs.Count} | {Stat(done, Median)} | {Stat(done, v => v.Min())} | {done.Count(l => l < HumanMargin)} |");
        }

        // How much longer a player's pace takes, over the runs both paces finished.
        var pairs = results.Where(r => r.Key.Pace == AutopilotPace.Human && r.Finished)
            .Select(h => (Human: h, Full: results.FirstOrDefault(f => f.Key == h.Key with { Pace = AutopilotPace.Full } && f.Finished)))
            .Where(p => p.Full is not null)
            .ToList();
        // With one pace played, or no run finished at both, there are no ratios, and Min, Max and
        // Median need at least one.
        if (pairs.Count > 0)
        {
            var ratios = pairs.Select(p => p.Human.Elapsed / p.Full!.Elapsed).ToList();
            s.AppendLine();
            // The first figure divides total time by total time, so long runs weigh more; the
            // median counts every pair alike. Runs of 100 s and 200 s that take 150 s and 220 s at
            // a player's pace give 370 / 300 = 1.23, but a median of 1.30.
            s.AppendLine(CultureInfo.InvariantCulture, $"A player's pace takes {pairs.Sum(p => p.Human.Elapsed) / pairs.Sum(p => p.Full!.Elapsed):0.00}× the autopilot's time over the {pairs.Count} runs both finished (median of the runs' ratios {Median(ratios):0.00}, from {ratios.Min():0.00} to {ratios.Max():0.00}).");
        }

        s.AppendLine();
        s.AppendLine("Per level (each cell: finished of the runs, then median / least seconds left):");
        s.AppendLine();
        s.AppendLine("| level | autopilot | player's pace |");
        s.AppendLine("|---|---|---|");
        foreach (var level in results.Select(r => r.Key.Level).Distinct().Order())
        {
            s.Append(CultureInfo.InvariantCulture, $"| {level + 1} |");
            foreach (var pace in Paces)
            {
                var runs = results.Where(r => r.Key.Level == level && r.Key.Pace == pace).ToList();
                var done = runs.Where(r => r.Finished).Select(r => r.Left).ToList();
                // A dash alone means the pace was not played on this level; "0/12: – / –" means it
                // was played and never finished.
                s.Append(runs.Count == 0 ? " – |" : string.Create(CultureInfo.InvariantCulture, $" {done.Count}/{runs.Count}: {Stat(done, Median)} / {Stat(done, v => v.Min())} |"));
            }

            s.AppendLine();
        }

        var failed = results.Where(r => !r.Finished).OrderBy(r => r.Key.Pace).ThenBy(r => r.Key.Level).ThenBy(r => r.Key.Vehicle).ThenBy(r => r.Key.Seed).ToList();
        s.AppendLine();
        // Groups come in the order their causes first appear in the sorted list, as in "3 time, 1
        // stuck".
        var causes = failed.Count == 0 ? "none" : string.Join(", ", failed.GroupBy(r => r.Cause).Select(g => $"{g.Count()} {g.Key}"));
        s.AppendLine(CultureInfo.InvariantCulture, $"Runs that did not finish ({failed.Count}): {causes}.");
        if (failed.Count > 0)
        {
            s.AppendLine();
            s.AppendLine("| pace | level | vehicle | seed | cause | longest stand s | how it stood |");
            s.AppendLine("|---|---|---|---|---|---|---|");
            foreach (var r in failed)
            {
                s.AppendLine(CultureInfo.InvariantCulture, $"| {PaceName(r.Key.Pace)} | {r.Key.Level + 1} | {VehicleSpec.Garage[r.Key.Vehicle].Name} | {r.Key.Seed} | {r.Cause} | {r.Stand:0} | {r.Report} |");
            }
        }

        return s.ToString();
    }

    private static string PaceName(AutopilotPace pace) => pace == AutopilotPace.Human ? "player's pace" : "autopilot";

    /// <summary>
    /// A dash stands for an empty list, which must not reach f: neither Median nor Min can take
    /// one.
    /// </summary>
    private static string Stat(List<float> values, Func<IEnumerable<float>, float> f) => values.Count == 0 ? "–" : F(f(values), "0.0");

    /// <summary>
    /// Needs at least one value. Of three sorted values it takes the second; of four, the mean of
    /// the second and third.
    /// </summary>
    private static float Median(IEnumerable<float> values)
    {
        var sorted = values.Order().ToList();
        var n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2f;
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// Compared by value, which lets Section find a run's partner by changing only the pace in its
    /// key.
    /// </summary>
    private readonly record struct RunKey(int Level, int Vehicle, int Seed, AutopilotPace Pace)
    {
        public string Arg() => string.Create(CultureInfo.InvariantCulture, $"{Level},{Vehicle},{Seed},{Pace}");

        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"level {Level + 1} {VehicleSpec.Garage[Vehicle].Name} seed {Seed} {Pace}");
    }

    private sealed record RunResult(RunKey Key, bool Finished, string Cause, float Left, float Elapsed, float Stand, string Report)
    {
        /// <summary>
        /// Tabs separate the fields, so those in the report become spaces; its pipes become slashes
        /// because the report later fills a cell of a Markdown table. Times are rounded to
        /// hundredths here, and the parent's statistics are worked out from the rounded values.
        /// </summary>
        public string Line() => string.Create(CultureInfo.InvariantCulture, $"{(Finished ? 1 : 0)}\t{Cause}\t{Left:0.00}\t{Elapsed:0.00}\t{Stand:0.0}\t{Report.Replace('\t', ' ').Replace('|', '/')}");

        /// <summary>
        /// The line does not carry the key, so the caller must pass the one it started the child
        /// with. Numbers are read in the invariant culture, as Line wrote them.
        /// </summary>
        public static RunResult Parse(RunKey key, string line)
        {
            var f = line.Split('\t');
            static float N(string s) => float.Parse(s, CultureInfo.InvariantCulture);
            return new RunResult(key, f[0] == "1", f[1], N(f[2]), N(f[3]), N(f[4]), f[5]);
        }
    }
}
