using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using static Kerbrunner.Bench.ResultsFile;

namespace Kerbrunner.Bench;

/// <summary>
/// Memory over a level as a player plays it: each mode's level in the window, in a process of
/// its own, the taxi driven for 120 s of game time; the process's peak working set (its start,
/// the window, the scene and every frame included) and the collections the 120 s cause.
/// Memory does not depend on how fast the frames go, so the modes run at the same time, each
/// with a share of the cores for software GL, at 20 frames a second of game time (each frame
/// three physics steps): a fifth of the machine's time the same play at 60 would take.
/// </summary>
internal sealed class MemoryFigure : IFigure
{
    /// <summary>The peak working set over a level must stay under this, in MB.</summary>
    private const double GoalMb = 300;

    private const double FrameSeconds = 1.0 / 20.0;

    public string Name => "memory";

    public string Description => "peak working set over a level and collections in 120 s of play, per mode (under a display) [--mode M] [--seconds S] [--results FILE]";

    public int Run(string[] args)
    {
        var options = Options.Parse(args);
        var seconds = options.Double("--seconds", 120);
        if (options.Flag("--child"))
        {
            return Child(LevelPlay.ModeIndex(options.Text("--mode")!), seconds);
        }

        var modes = options.Text("--mode") is { } m ? [m] : LevelPlay.Modes;
        // Mesa's software GL starts a thread a core: four windows at once would each start all.
        var share = new Dictionary<string, string> { ["LP_NUM_THREADS"] = Math.Max(1, (Environment.ProcessorCount / modes.Length) - 1).ToString(CultureInfo.InvariantCulture) };
        // The windows open a few seconds apart: a virtual display has been seen to turn one away
        // when several ask at the same moment.
        var runs = modes.Select((mode, i) => Task.Run(async () =>
        {
            await Task.Delay(TimeSpan.FromSeconds(3 * i));
            return ChildProcess.Run(Name, ["--child", "--mode", mode, "--seconds", seconds.ToString(CultureInfo.InvariantCulture)], "result ", share);
        })).ToArray();
        var lines = runs.Select(t => t.Result).ToArray();
        if (lines.Any(l => l is null))
        {
            return 4;
        }

        var results = lines.Select(l => JsonSerializer.Deserialize<ModeResult>(l!)!).ToList();
        foreach (var r in results)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory {r.Mode}: peak working set {r.PeakWorkingSetMb:0} MB, managed heap {r.HeapMb:0.0} MB, collections {r.Gen0}/{r.Gen1}/{r.Gen2} in {r.Seconds:0} s"));
        }

        if (options.Text("--results") is { } path)
        {
            ResultsFile.Write(path, Name, Section(results));
        }

        return 0;
    }

    private static int Child(int mode, double seconds)
    {
        if (LevelPlay.OpenWindow() is not { } backends)
        {
            return 4;
        }

        var (host, level) = LevelPlay.StartInWindow(backends, mode, FrameSeconds);
        using var owner = host;
        var (g0, g1, g2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var end = host.Clock.ScaledTime + seconds;
        while (host.Clock.ScaledTime < end - 1e-9)
        {
            host.RunFrame();
        }

        using var self = Process.GetCurrentProcess();
        var anonymous = Resident("Anonymous:");
        var result = new ModeResult(
            LevelPlay.Modes[mode],
            level.Index + 1,
            seconds,
            self.PeakWorkingSet64 / (1024.0 * 1024.0),
            GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0),
            GC.CollectionCount(0) - g0,
            GC.CollectionCount(1) - g1,
            GC.CollectionCount(2) - g2,
            GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0),
            anonymous,
            Resident("Rss:") - anonymous);
        Console.WriteLine("result " + JsonSerializer.Serialize(result));
        return 0;
    }

    private static string Section(List<ModeResult> results)
    {
        var md = new StringBuilder();
        md.AppendLine("## Memory (window)");
        md.AppendLine();
        md.AppendLine(Machine());
        md.AppendLine();
        md.AppendLine(CultureInfo.InvariantCulture, $"Each mode's level (the one that starts nearest the middle of the city) in the window, a process each, the taxi driven with the player's keys for {F(results[0].Seconds, "0")} s of game time at 20 frames a second (three physics steps a frame; the modes run at the same time, each with a share of the cores for software GL). The peak working set is the process's highest resident memory over its whole life (the runtime, the window and GL's buffers, the scene, every frame); the collections are those of the {F(results[0].Seconds, "0")} s of play.");
        md.AppendLine();
        md.AppendLine("| mode (level) | peak working set MB | managed heap at the end MB | collections gen 0 / 1 / 2 | at the end: resident anonymous / file-backed MB | at the end: the collector's committed MB |");
        md.AppendLine("|---|---|---|---|---|---|");
        foreach (var r in results)
        {
            md.AppendLine(CultureInfo.InvariantCulture, $"| {r.Mode} ({r.Level}) | {F(r.PeakWorkingSetMb, "0")} | {F(r.HeapMb, "0.0")} | {r.Gen0} / {r.Gen1} / {r.Gen2} | {F(r.AnonymousMb, "0")} / {F(r.FileMb, "0")} | {F(r.CommittedMb, "0")} |");
        }

        md.AppendLine();
        md.AppendLine("At the end of play the resident memory splits into anonymous pages (the collector's committed memory among them; the rest the runtime's and the libraries' own heaps, software GL's buffers and the threads' stacks) and pages mapped from files (the runtime, the game's assemblies, Mesa's driver and LLVM). The peak comes earlier, at the start's build: the sounds, the city and its levels made on workers side by side, the scene's meshes, with their transient arrays.");

        var peak = results.Max(r => r.PeakWorkingSetMb);
        md.AppendLine();
        md.AppendLine(CultureInfo.InvariantCulture, $"Goal: peak working set under {GoalMb} MB: **{(peak < GoalMb ? "met" : "not met")}** (at most {F(peak, "0")} MB).");
        if (peak >= GoalMb)
        {
            md.AppendLine();
            md.AppendLine(CultureInfo.InvariantCulture, $"What stands in the way: the managed heap alone is up to {F(results.Max(r => r.HeapMb), "0")} MB at the end of play (the city and its levels, the navigation graphs, the people and the traffic, the scene's meshes as our code keeps them), and the simulation figure's process, which plays the same levels with nothing drawn, peaks well above the goal by itself (its last line: `sim: peak working set`); the window adds the runtime's native side, the software GL's libraries and buffers, and the uploaded meshes and pictures.");
        }

        return md.ToString();
    }

    /// <summary>A line of the process's memory summary (Linux), in MB; 0 where there is none.</summary>
    private static double Resident(string field)
    {
        const string Summary = "/proc/self/smaps_rollup";
        if (!File.Exists(Summary))
        {
            return 0;
        }

        var line = File.ReadLines(Summary).FirstOrDefault(l => l.StartsWith(field, StringComparison.Ordinal));
        return line is null ? 0 : double.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
    }

    private sealed record ModeResult(string Mode, int Level, double Seconds, double PeakWorkingSetMb, double HeapMb, int Gen0, int Gen1, int Gen2, double CommittedMb, double AnonymousMb, double FileMb);
}
