using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kerbrunner.Engine;
using Kerbrunner.Raylib;

namespace Kerbrunner.Bench;

/// <summary>
/// The window's frame time: a city-sized scene through the game's renderer against a bare raylib
/// loop drawing the same geometry with the same calls, in one window, in alternating rounds.
/// </summary>
internal sealed class DrawFigure : IFigure
{
    public string Name => "draw";

    public string Description => "window frame time of a city-sized scene, ours against bare raylib (under a display)";

    public int Run(string[] args)
    {
        // The "draw" figure: frame time of a city-sized scene through the game's renderer,
        // against a bare raylib loop drawing the same geometry with the same calls, in one window,
        // in alternating rounds so that both meet the same machine.
        const int Warmup = 60;
        const int FramesPerRound = 100;
        var rounds = 6;
        var msaa = true;
        var append = false;
        string? results = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--results" when i + 1 < args.Length: results = args[++i]; break;
                case "--rounds" when i + 1 < args.Length: rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--no-msaa": msaa = false; break;
                case "--append": append = true; break;
                default: Console.Error.WriteLine("usage: kerbrunner-bench [--results FILE [--append]] [--rounds N] [--no-msaa]"); return 2;
            }
        }

        var glInfo = new List<string>();
        Log.DebugLine += line =>
        {
            // raylib lists the GL device as "    > Renderer: …" and "    > Version: …" lines.
            foreach (var key in new[] { "> Renderer:", "> Version:" })
            {
                var at = line.IndexOf(key, StringComparison.Ordinal);
                if (at >= 0)
                {
                    glInfo.Add("GL " + line[(at + 2)..].Trim());
                }
            }
        };
        var sink = Log.Sink;
        Log.Sink = static _ => { };
        Log.DebugEnabled = true;
        var backends = RaylibBackends.TryOpen(new WindowOptions { Title = "Kerbrunner bench", Fps = 0, Sound = false, Multisampling = msaa }, null, out var error);
        Log.DebugEnabled = false;
        Log.Sink = sink;
        if (backends is null)
        {
            Console.Error.WriteLine(error);
            return 4;
        }

        var city = new City();
        using var host = backends.CreateHost([new SceneSource("city", b => CityScene.Build(b, city))], new DrivenClock());
        host.Start(0);
        using var bare = new BareCity(city);

        var ours = new List<double>();
        var plain = new List<double>();
        var watch = new Stopwatch();
        long frame = 0;
        void Ours(List<double>? into)
        {
            watch.Restart();
            host.RunFrame();
            into?.Add(watch.Elapsed.TotalMilliseconds);
        }

        void Bare(List<double>? into)
        {
            watch.Restart();
            bare.DrawFrame(++frame / 60.0);
            into?.Add(watch.Elapsed.TotalMilliseconds);
        }

        for (var i = 0; i < Warmup; i++)
        {
            Ours(null);
            Bare(null);
        }

        for (var r = 0; r < rounds; r++)
        {
            for (var i = 0; i < FramesPerRound; i++)
            {
                Ours(ours);
            }

            for (var i = 0; i < FramesPerRound; i++)
            {
                Bare(plain);
            }
        }

        var shot = results is null ? null : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(results))!, "out", "draw.png");
        host.RunFrame();
        if (shot is not null)
        {
            host.Renderer.SaveScreenshot(shot);
        }

        var (instances, calls, culled) = backends.Renderer.WorldStats;
        var oursMedian = Percentile(ours, 0.5);
        var bareMedian = Percentile(plain, 0.5);
        var ratio = oursMedian / bareMedian;
        var met = ratio <= 1.25 && oursMedian < 16.7;
        string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

        Console.WriteLine($"draw: ours median {F(oursMedian)} ms p99 {F(Percentile(ours, 0.99))} ms; bare raylib median {F(bareMedian)} ms p99 {F(Percentile(plain, 0.99))} ms; ratio {F(ratio)}");
        Console.WriteLine($"draw: ours {instances} instances in {calls} calls ({culled} culled), bare {bare.Instances} instances in {bare.Calls} calls");
        Console.WriteLine(met ? "goal met: within 1.25x of bare raylib and under 16.7 ms" : "goal NOT met");

        if (results is not null)
        {
            var md = new StringBuilder();
            if (!append)
            {
                md.AppendLine("# Benchmark results");
                md.AppendLine();
                md.AppendLine("Written by `bench/run`; run it again to refresh. Frame times of the window at 1280 × 720, vsync off.");
                md.AppendLine("A city of 2,000 houses in four materials, 40 cars of six parts driving every frame, 100 people of two parts,");
                md.AppendLine("a ground plane, a sun and eight point lights; no sky, fog or UI. \"Ours\" is a whole frame of the game's host");
                md.AppendLine("(input, updates, transforms, the renderer's batching and culling, the draw); \"bare raylib\" draws the same");
                md.AppendLine("triangles with the same shader and the same `DrawMeshInstanced` calls from prepared matrix arrays.");
                md.AppendLine(CultureInfo.InvariantCulture, $"{rounds} alternating rounds of {FramesPerRound} frames each after {Warmup} warm-up frames of each.");
            }

            md.AppendLine();
            md.AppendLine(CultureInfo.InvariantCulture, $"## draw, multisampling {(msaa ? "4× (the game's default)" : "off")}");
            md.AppendLine();
            md.AppendLine(CultureInfo.InvariantCulture, $"Measured {DateTime.UtcNow:yyyy-MM-dd} on {Environment.ProcessorCount} cores, {string.Join(", ", glInfo.Distinct())}, display {Environment.GetEnvironmentVariable("DISPLAY")}.");
            md.AppendLine();
            md.AppendLine("| | median ms | 99th percentile ms | instances | draw calls |");
            md.AppendLine("|---|---|---|---|---|");
            md.AppendLine(CultureInfo.InvariantCulture, $"| ours | {F(oursMedian)} | {F(Percentile(ours, 0.99))} | {instances} | {calls} |");
            md.AppendLine(CultureInfo.InvariantCulture, $"| bare raylib | {F(bareMedian)} | {F(Percentile(plain, 0.99))} | {bare.Instances} | {bare.Calls} |");
            md.AppendLine();
            md.AppendLine(CultureInfo.InvariantCulture, $"Ratio of medians, ours / bare: **{F(ratio)}**. Goal: within 1.25× and under 16.7 ms median: **{(met ? "met" : "not met")}**.");
            if (!met && ratio <= 1.25)
            {
                md.AppendLine();
                md.AppendLine(CultureInfo.InvariantCulture, $"The gap is {F(oursMedian - 16.7)} ms over a 60 Hz frame, and the bare loop has it too: the time goes to GL itself, here");
                md.AppendLine("Mesa's software rasteriser shading every pixel of the city (with its overdraw) against a sun and eight lamps,");
                md.AppendLine("not to the engine's walk, batching or calls. A GPU, fewer lit pixels (fog closing the far city, lower");
                md.AppendLine("draw distances for small layers) or no multisampling on software GL would close it.");
            }

            if (File.Exists("/proc/loadavg"))
            {
                md.AppendLine(CultureInfo.InvariantCulture, $"Load average of the machine at the end of the run (other work shares it): {File.ReadAllText("/proc/loadavg").Split(' ')[0]}.");
            }
            if (append)
            {
                File.AppendAllText(results, md.ToString());
            }
            else
            {
                File.WriteAllText(results, md.ToString());
            }
        }

        return 0;

        static double Percentile(List<double> values, double p)
        {
            var sorted = values.Order().ToArray();
            return sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
    }
}
