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
/// Each mode runs in a process of its own (a window belongs to one host), which also gives each
/// mode's peak working set.
/// </summary>
internal sealed class DrawFigure : IFigure
{
    /// <summary>Driven before measuring, so that traffic and people have gathered round the taxi.</summary>
    private const int DriveFrames = 300;

    public string Name => "draw";

    public string Description => "window frame of the gameplay scene per mode, ours against bare raylib (under a display) [--mode M] [--rounds N] [--frames N] [--msaa on|off] [--quality auto|low|medium|high] [--scene menu [--module N]] [--results FILE]";

    public int Run(string[] args)
    {
        var options = Options.Parse(args);
        return options.Flag("--child") ? Child(options) : Parent(args, options);
    }

    private int Parent(string[] args, Options options)
    {
        var modes = options.Text("--mode") is { } m ? [m] : LevelPlay.Modes;
        var results = new List<ModeResult>();
        foreach (var mode in modes)
        {
            var childArgs = args.Where((a, i) => a != "--results" && (i == 0 || args[i - 1] != "--results") && a != "--mode" && (i == 0 || args[i - 1] != "--mode")).ToList();
            childArgs.AddRange(["--child", "--mode", mode]);
            var line = ChildProcess.Run(Name, childArgs, "result ");
            if (line is null)
            {
                return 4;
            }

            var r = JsonSerializer.Deserialize<ModeResult>(line)!;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"draw {mode}: ours median {r.OursMedian:0.00} ms p99 {r.OursP99:0.00} ms; bare median {r.BareMedian:0.00} ms p99 {r.BareP99:0.00} ms; ratio {r.OursMedian / r.BareMedian:0.00}; cpu ours {r.OursCpuMs:0.0} bare {r.BareCpuMs:0.0} ms; {r.Instances} instances ({r.Triangles} triangles) in {r.Calls} calls, {r.Flat} flat calls; peak working set {r.PeakWorkingSetMb:0} MB; ours allocates {r.OursBytesPerFrame:0} B/frame; multisampling {r.Multisampling}; quality {r.Quality}"));
            results.Add(r);
        }

        if (options.Text("--results") is { } path)
        {
            var menu = options.Text("--scene") == "menu";
            ResultsFile.Write(path, menu ? Name + "-menu" : Name, Section(results, menu));
        }

        return 0;
    }

    private static int Child(Options options)
    {
        var mode = LevelPlay.ModeIndex(options.Text("--mode") ?? "night");
        var rounds = options.Int("--rounds", 5);
        var frames = options.Int("--frames", 60);
        var msaa = (options.Text("--msaa") ?? "auto") switch
        {
            "on" => true,
            "off" => false,
            _ => (bool?)null,
        };

        var backends = LevelPlay.OpenWindow(msaa is { } on ? LevelPlay.Window with { Multisampling = on, MultisampleInSoftware = on } : null);
        if (backends is null)
        {
            return 4;
        }

        var (host, level) = options.Text("--scene") == "menu"
            ? (LevelPlay.MenuInWindow(backends, mode, options.Int("--module", 0)), 0)
            : LevelPlay.StartInWindow(backends, mode) is var (h, l) ? (h, l.Index + 1) : default;
        using var owner = host;
        host.Options.Set(DisplayOptions.Quality, options.Text("--quality") ?? "auto");
        host.RunFrames(DriveFrames);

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
        for (var r = 0; r < rounds; r++)
        {
            self.Refresh();
            var cpu = self.TotalProcessorTime;
            for (var i = 0; i < frames; i++)
            {
                backends.Renderer.Recording = recordings[i];
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.RunFrame();
                ours.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (r > 0 || rounds == 1)
                {
                    // The first round grows the recordings' buffers: that is the bench's, not the game's.
                    oursBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
                }

                recordings[i].MakeRoom();
                instances += recordings[i].Instances;
                calls += recordings[i].Draws.Count;
                flat += recordings[i].Flat.Count;
                triangles += recordings[i].Triangles;
            }

            backends.Renderer.Recording = null;
            self.Refresh();
            oursCpu += self.TotalProcessorTime - cpu;
            cpu = self.TotalProcessorTime;
            for (var i = 0; i < frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                bare.Draw(recordings[i]);
                plain.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            self.Refresh();
            bareCpu += self.TotalProcessorTime - cpu;
        }

        if (options.Text("--screenshot") is { } shot)
        {
            host.RunFrame();
            host.Renderer.SaveScreenshot(shot, out _);
        }

        var n = rounds * frames;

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
            backends.Renderer.WorldQuality.ToString().ToLowerInvariant());
        Console.WriteLine("result " + JsonSerializer.Serialize(result));
        return 0;
    }

    private static string Section(List<ModeResult> results, bool menu)
    {
        var md = new StringBuilder();
        var first = results[0];
        md.AppendLine(menu ? "## Drawn frame of the menu (window, software GL)" : "## Drawn frame (window, software GL)");
        md.AppendLine();
        md.AppendLine(Machine());
        md.AppendLine(CultureInfo.InvariantCulture, $"GL: {first.Gl}; display {Environment.GetEnvironmentVariable("DISPLAY")}; 1280 × 720, vsync off, multisampling {(first.Multisampling ? "4×" : "off")}, quality {first.Quality} ({(first.Quality == "low" ? "ground patches" : "the sun's shadow map")}).");
        md.AppendLine();
        md.AppendLine(menu
            ? string.Create(CultureInfo.InvariantCulture, $"The menu scene with each mode chosen: the city of that season behind the main menu (`--module 1`: the garage), {DriveFrames} frames first. \"Ours\" and \"bare raylib\" as in the gameplay's figure. {first.Rounds} alternating rounds of {first.Frames} frames of each.")
            : string.Create(CultureInfo.InvariantCulture, $"The gameplay scene of each mode (its level that starts nearest the middle of the city), the taxi driven along the level's route for {DriveFrames} frames first and on through the measure. \"Ours\" is a whole frame of the game: input, physics, every component, the renderer's culling and batching, the sky, the world, the HUD. \"Bare raylib\" makes the same raylib calls as the game's renderer made for the same frames (recorded as it drew them: meshes, uniforms, instance matrices, sky, the HUD's shapes, pictures and text), with nothing in between. {first.Rounds} alternating rounds of {first.Frames} frames of each."));
        md.AppendLine();
        md.AppendLine(CultureInfo.InvariantCulture, $"| {(menu ? "mode" : "mode (level)")} | ours median ms | ours p99 ms | bare median ms | bare p99 ms | ours / bare | CPU ms a frame, ours / bare | instances | triangles | instanced calls | flat calls | ours B/frame | peak working set MB |");
        md.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in results)
        {
            md.AppendLine(CultureInfo.InvariantCulture, $"| {(menu ? r.Mode : $"{r.Mode} ({r.Level})")} | {F(r.OursMedian)} | {F(r.OursP99)} | {F(r.BareMedian)} | {F(r.BareP99)} | {F(r.OursMedian / r.BareMedian)} | {F(r.OursCpuMs, "0")} / {F(r.BareCpuMs, "0")} | {r.Instances} | {r.Triangles} | {r.Calls} | {r.Flat} | {F(r.OursBytesPerFrame, "0")} | {F(r.PeakWorkingSetMb, "0")} |");
        }

        var worst = results.MaxBy(r => r.OursMedian)!;
        var worstRatio = results.Max(r => r.OursMedian / r.BareMedian);
        md.AppendLine();
        md.AppendLine(CultureInfo.InvariantCulture, $"Goal: under 16.7 ms median: **{(worst.OursMedian < 16.7 ? "met" : "not met")}** (slowest mode {worst.Mode}, {F(worst.OursMedian)} ms). Within 1.25× of bare raylib: **{(worstRatio <= 1.25 ? "met" : "not met")}** (at most {F(worstRatio)}×).");
        if (worst.OursMedian >= 16.7 && worstRatio <= 1.25)
        {
            md.AppendLine();
            md.AppendLine(CultureInfo.InvariantCulture, $"What stands in the way: the bare loop, making the same calls, takes as long ({F(worst.BareMedian)} ms in {worst.Mode}), so the time is GL's, not the engine's. Software GL does everything on the processor: its main thread transforms and sets up every triangle ({worst.Triangles} a frame in {worst.Mode}) while its other threads colour the pixels, and on a shared machine those threads wait for cores (the CPU time of a frame, all threads together, is the steadier figure of the work). What is left would take drawing fewer pixels or triangles than the scene shows: a lower resolution for the 3D view on software GL, culling the blocks hidden behind a street's walls, or a GPU.");
        }

        return md.ToString();
    }

    private sealed record ModeResult(string Mode, int Level, double OursMedian, double OursP99, double BareMedian, double BareP99, int Instances, int Calls, int Flat, long Triangles, double PeakWorkingSetMb, string Gl, bool Multisampling, int Rounds, int Frames, double OursCpuMs, double BareCpuMs, double OursBytesPerFrame, string Quality);
}
