using System.Globalization;
using System.Text;
using Kerbrunner.Automation.Traffic;
using Kerbrunner.Content;
using Kerbrunner.Content.Levels;
using Kerbrunner.Engine.Hosting;
using static Kerbrunner.Bench.ResultsFile;

namespace Kerbrunner.Bench;

/// <summary>
/// Gridlock round a standing taxi: each level of the real gameplay scene started as a player
/// starts it, and the taxi left standing on its start for five minutes of game time while the
/// traffic and the people go about. The longest any car stood still (leaving out the cars
/// queued right behind the taxi in its lane, which wait for the player) and the frames in
/// which somebody stood inside a car. One process a level, a few side by side.
/// </summary>
internal sealed class GridlockFigure : IFigure
{
    private const string ResultPrefix = "gridlock-result ";

    /// <summary>No car may stand longer than this, but for those queued behind the taxi.</summary>
    private const double GoalSeconds = 30;

    public string Name => "gridlock";

    public string Description => "cars standing round a taxi parked 5 min on each level's start [--levels A-B] [--seconds S] [--at start|pickup|dropoff|finish] [--parallel N] [--results FILE]";

    public int Run(string[] args)
    {
        var options = Options.Parse(args);
        var seconds = options.Double("--seconds", 300);
        if (options.Text("--level") is { } one)
        {
            // The child's side: one level, its result on one line.
            var level = int.Parse(one, CultureInfo.InvariantCulture);
            var (stand, where, inCar, person, stay) = Watch(level, seconds, options.Int("--seed", 1), Place(options.Text("--at")), options.Flag("--trace"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ResultPrefix}{stand:0.0}\t{inCar}\t{where}\t{person}\t{stay:0.00}"));
            return 0;
        }

        var (from, to) = Options.LevelRange(options.Text("--levels"));
        var parallel = options.Int("--parallel", Math.Clamp(Environment.ProcessorCount / 3, 1, 6));
        var at = Place(options.Text("--at"));
        var rows = new string?[to - from + 1];
        Parallel.For(from, to + 1, new ParallelOptions { MaxDegreeOfParallelism = parallel }, level =>
        {
            rows[level - from] = ChildProcess.Run(Name, ["--level", level.ToString(CultureInfo.InvariantCulture), "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--at", at], ResultPrefix);
            Console.WriteLine($"gridlock level {level + 1}: {rows[level - from] ?? "no result"}");
        });

        if (rows.Any(r => r is null))
        {
            return 1;
        }

        var results = rows.Select((r, i) => Parse(from + i, r!)).ToList();
        var section = Section(results, seconds, at);
        Console.WriteLine(section);
        if (options.Text("--results") is { } path)
        {
            // Each place has its own section: the level's start is the figure, the others check it holds elsewhere.
            ResultsFile.Write(path, at == "start" ? Name : $"{Name}-{at}", section);
        }

        return 0;
    }

    /// <summary>Where the taxi is left standing: the level's start, its pick-up (parked at the kerb), or in the lane by its drop-off or its finish.</summary>
    private static string Place(string? at) => at switch
    {
        null or "start" => "start",
        "pickup" or "dropoff" or "finish" => at,
        _ => throw new ArgumentException($"--at takes start, pickup, dropoff or finish, not \"{at}\""),
    };

    private static TaxiPlace PlaceOf(string at) => at switch
    {
        "pickup" => TaxiPlace.PickUp,
        "dropoff" => TaxiPlace.DropOff,
        "finish" => TaxiPlace.Finish,
        _ => TaxiPlace.Start,
    };

    private static (float Stand, string Where, int InCar, string Person, float Stay) Watch(int level, double seconds, int seed, string at, bool trace)
    {
        using var host = new GameHost(new HostOptions { Scenes = GameScenes.All(), Clock = new DrivenClock(1.0 / 60.0), Seed = seed });
        var data = LevelPlay.Level(level);
        LevelPlay.StartParked(host, data);
        var watch = new GridlockWatch(host) { Trace = trace ? Console.Out : null };
        if (at != "start")
        {
            host.RunFrame();
            watch.PutTaxi(data, PlaceOf(at));
        }

        var frames = (int)Math.Round(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame();
            watch.Observe();
        }

        return (watch.LongestStand, watch.LongestStandAt, watch.FramesWithPersonInCar, watch.FirstPersonInCar, watch.LongestInCar);
    }

    private static Result Parse(int level, string line)
    {
        var f = line.Split('\t');
        return new Result(level, float.Parse(f[0], CultureInfo.InvariantCulture), int.Parse(f[1], CultureInfo.InvariantCulture), f[2], f[3], float.Parse(f[4], CultureInfo.InvariantCulture));
    }

    private static string Section(List<Result> results, double seconds, string at)
    {
        var s = new StringBuilder();
        s.AppendLine(CultureInfo.InvariantCulture, $"## Gridlock round a standing taxi{(at == "start" ? string.Empty : $", {At(at)}")} (headless)").AppendLine().AppendLine(Machine()).AppendLine();
        s.AppendLine(CultureInfo.InvariantCulture, $"Each level of the gameplay scene started as a player starts it (start objective dismissed), and the taxi left standing {At(at)} for {seconds:0} s of game time among the 40 traffic cars and 100 people. \"Longest stand\" is the longest any traffic car stood still (under 0.3 m/s, or held by the taxi's volume), leaving out the cars queued right behind the taxi in its own lane; \"person in a car\" counts the frames in which somebody stood inside (or walked through) a car's body. One process a level, seed 1.");
        s.AppendLine();
        s.AppendLine("| level | longest stand s | where | frames with a person in a car | longest one person stayed in a car s |");
        s.AppendLine("|---|---|---|---|---|");
        foreach (var r in results)
        {
            s.AppendLine(CultureInfo.InvariantCulture, $"| {r.Level + 1} | {F(r.Stand, "0.0")} | {r.Where} | {r.InCar}{(r.InCar > 0 ? $" ({r.Person})" : string.Empty)} | {F(r.Stay, "0.00")} |");
        }

        var worst = results.MaxBy(r => r.Stand)!;
        var people = results.Sum(r => r.InCar);
        var stay = results.Max(r => r.Stay);
        s.AppendLine();
        s.AppendLine(CultureInfo.InvariantCulture, $"Goal: no car stands over {GoalSeconds:0} s but those behind the taxi: **{(worst.Stand <= GoalSeconds ? "met" : "not met")}** (longest {F(worst.Stand, "0.0")} s, level {worst.Level + 1}). Nobody inside a car: **{(people == 0 ? "met" : "not met")}** ({people} frames over all levels; the longest anyone stayed in one {F(stay, "0.00")} s).");
        return s.ToString();
    }

    private static string At(string at) => at switch
    {
        "pickup" => "parked at its pick-up",
        "dropoff" => "in the lane by its drop-off",
        "finish" => "in the lane by its finish",
        _ => "on its start",
    };

    private sealed record Result(int Level, float Stand, int InCar, string Where, string Person, float Stay);
}
