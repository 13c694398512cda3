using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Kerbrunner.Content;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Play;
using static Kerbrunner.Bench.ResultsFile;

namespace Kerbrunner.Bench;

/// <summary>
/// Input latency as the player meets it: in the gameplay scene on the real clock, the pause key
/// (Escape) pressed through the X server's test extension, as a keyboard presses it, between two
/// frames; then every frame the middle of the window is read back from the server, as it is on
/// the screen, until the picture changes by more than the moving city changes it from one frame to
/// the next. The count is of frames shown after the press, the changed one included: 1 is the very
/// next frame.
/// </summary>
internal sealed class LatencyFigure : IFigure
{
    private const uint EscapeKeysym = 0xff1b;
    private const int Width = 320;
    private const int Height = 180;

    /// <summary>A change between two frames of driving larger than this is a panel coming or going, not the city moving.</summary>
    private const double MaxNoise = 40;

    public string Name => "latency";

    public string Description => "key press to the first changed frame on screen, in frames (under an X display) [--presses N] [--mode M] [--results FILE]";

    public int Run(string[] args)
    {
        var options = Options.Parse(args);
        if (options.Flag("--child"))
        {
            return Child(options);
        }

        var childArgs = new List<string> { "--child", "--presses", options.Int("--presses", 30).ToString(CultureInfo.InvariantCulture), "--mode", options.Text("--mode") ?? "day" };
        if (ChildProcess.Run(Name, childArgs, "result ") is not { } line)
        {
            return 4;
        }

        var r = JsonSerializer.Deserialize<Result>(line)!;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"latency: median {Stats.Median(r.Frames):0} frames (p99 {Stats.P99(r.Frames):0}), {Stats.Median(r.Milliseconds):0.0} ms (p99 {Stats.P99(r.Milliseconds):0.0}) over {r.Frames.Count} presses; frame {r.FrameMs:0.0} ms median; {r.Missed} presses showed nothing within {Patience} frames"));
        if (options.Text("--results") is { } path)
        {
            ResultsFile.Write(path, Name, Section(r));
        }

        return r.Frames.Count > 0 ? 0 : 1;
    }

    /// <summary>Frames watched after a press before it counts as not shown.</summary>
    private const int Patience = 30;

    private static int Child(Options options)
    {
        var presses = options.Int("--presses", 30);
        var mode = LevelPlay.ModeIndex(options.Text("--mode") ?? "day");
        if (LevelPlay.OpenWindow() is not { } backends)
        {
            return 4;
        }

        using var host = backends.CreateHost(GameScenes.All(), new RealClock());
        var level = LevelPlay.Busiest(mode);
        LevelPlay.Start(host, level);
        host.RunFrames(120);

        // The auto 3D resolution's steps change every pixel of the picture at once, which reads as
        // a panel coming; the scale it has come to is kept for the presses.
        host.Options.Set(DisplayOptions.ResolutionScale, backends.Renderer.WorldScale);
        using var screen = X11Screen.Open(LevelPlay.Window.Title, out var error);
        if (screen is null)
        {
            Console.Error.WriteLine("latency: " + error);
            return 4;
        }

        var (w, h) = (backends.Window.Width, backends.Window.Height);
        var (x, y) = ((w - Width) / 2, (h - Height) / 2);
        var previous = new byte[Width * Height];
        var current = new byte[Width * Height];
        var frames = new List<double>();
        var ms = new List<double>();
        var frameMs = new List<double>();
        var missed = 0;
        var skipped = 0;
        host.RunFrames(60);
        for (var press = -1; press < presses; press++)
        {
            // How much the moving city alone changes the picture from one frame to the next.
            var noise = new List<double>();
            screen.Read(x, y, Width, Height, previous);
            for (var i = 0; i < 30; i++)
            {
                var start = Stopwatch.GetTimestamp();
                host.RunFrame();
                frameMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                screen.Read(x, y, Width, Height, current);
                noise.Add(Difference(previous, current));
                (previous, current) = (current, previous);
            }

            if (noise.Max() is 0 or > MaxNoise)
            {
                // Still paused (an advert over the pause), or something else came or went: not a
                // picture to measure against; this press is taken again.
                skipped++;
                press--;
                Resume(host);
                if (skipped > presses)
                {
                    Console.Error.WriteLine("latency: the city never ran steadily between presses");
                    return 1;
                }

                continue;
            }

            var threshold = Math.Max(6.0, 3.0 * noise.Max());
            screen.Key(EscapeKeysym, down: true);
            var pressed = Stopwatch.GetTimestamp();
            int? shown = null;
            for (var f = 1; f <= Patience && shown is null; f++)
            {
                host.RunFrame();
                screen.Read(x, y, Width, Height, current);
                if (Difference(previous, current) > threshold)
                {
                    shown = f;
                    if (press >= 0)
                    {
                        frames.Add(f);
                        ms.Add(Stopwatch.GetElapsedTime(pressed).TotalMilliseconds);
                    }
                }

                (previous, current) = (current, previous);
                if (f == 3)
                {
                    screen.Key(EscapeKeysym, down: false);
                }
            }

            screen.Key(EscapeKeysym, down: false);
            if (shown is null && press >= 0)
            {
                missed++;
                Console.Error.WriteLine("latency: a press showed nothing; on the canvas: " + string.Join(", ", host.World.FindPath("Canvas")!.Children.Where(c => c.ActiveInHierarchy).Select(c => c.Name)));
            }

            host.RunFrames(10);
            Resume(host);
        }

        var result = new Result(frames, ms, Stats.Median(frameMs), missed, backends.Window.GlRenderer ?? "unknown", w, h);
        Console.WriteLine("result " + JsonSerializer.Serialize(result));
        return 0;
    }

    /// <summary>Back to driving: the pause panel's Resume, then the city runs on a while.</summary>
    private static void Resume(GameHost host)
    {
        if (host.World.FindPath("Canvas/Pause") is { ActiveInHierarchy: true })
        {
            host.World.FindPath("Canvas/Pause/Card/Resume")?.GetComponent<Button>()?.Click();
        }

        // Thirty presses and their waits outlast a level's countdown, and a level that has run out
        // of time stands still: the clock is kept from running out.
        if (TimeManager.Live is { } countdown)
        {
            countdown.totalTime = Math.Max(countdown.totalTime, 120f);
        }

        host.RunFrames(240);
    }

    /// <summary>The mean difference of grey level between two pictures of the same rectangle.</summary>
    private static double Difference(byte[] a, byte[] b)
    {
        long sum = 0;
        for (var i = 0; i < a.Length; i++)
        {
            sum += Math.Abs(a[i] - b[i]);
        }

        return sum / (double)a.Length;
    }

    private static string Section(Result r)
    {
        var md = new StringBuilder();
        md.AppendLine("## Input latency (window)");
        md.AppendLine();
        md.AppendLine(Machine());
        md.AppendLine(CultureInfo.InvariantCulture, $"GL: {r.Gl}; display {Environment.GetEnvironmentVariable("DISPLAY")}; {r.Width} × {r.Height}, vsync off, frames as fast as they come ({F(r.FrameMs, "0.0")} ms median).");
        md.AppendLine();
        md.AppendLine(CultureInfo.InvariantCulture, $"The gameplay scene on the real clock, the taxi at its start with the city moving round it. Escape pressed through the X server's test extension between two frames (as a keyboard presses it: the game reads it from the server), then the middle {Width} × {Height} of the window read back from the server after each frame until it changes by more than three times the most the moving city changed it in the 30 frames before. Frames are counted from the press, the changed one included (1: the very next frame shows it). {r.Frames.Count} presses, each resumed and followed by 4 s of driving time.");
        md.AppendLine();
        md.AppendLine("| | median | p99 | goal |");
        md.AppendLine("|---|---|---|---|");
        md.AppendLine(CultureInfo.InvariantCulture, $"| key press → first changed frame, frames | {F(Stats.Median(r.Frames), "0")} | {F(Stats.P99(r.Frames), "0")} | ≤ 2 median: **{(Stats.Median(r.Frames) <= 2 ? "met" : "not met")}** |");
        md.AppendLine(CultureInfo.InvariantCulture, $"| key press → first changed frame, ms | {F(Stats.Median(r.Milliseconds), "0.0")} | {F(Stats.P99(r.Milliseconds), "0.0")} | |");
        if (r.Missed > 0)
        {
            md.AppendLine();
            md.AppendLine(CultureInfo.InvariantCulture, $"{r.Missed} presses showed no change within {Patience} frames and are not in the figures.");
        }

        return md.ToString();
    }

    private sealed record Result(List<double> Frames, List<double> Milliseconds, double FrameMs, int Missed, string Gl, int Width, int Height);
}
