using System.Diagnostics;
using System.Globalization;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.App;

/// <summary>Frame times, peak memory and when each scene first drew, for <c>--stats</c>.</summary>
public sealed class FrameStats
{
    private readonly List<double> _frameMs = new(4096);
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly Func<int> _scene;
    private readonly SortedDictionary<int, double> _firstFrames = new();
    private readonly SortedDictionary<int, double> _longestFrames = new();
    private double _last;
    private long _peakWorkingSet;

    /// <param name="scene">The build index of the scene loaded now.</param>
    public FrameStats(Func<int> scene)
    {
        _scene = scene;
    }

    public void OnFrame()
    {
        // Start-up is counted from the process's start, so the runtime's own start is in it.
        var scene = _scene();
        var now = _watch.Elapsed.TotalMilliseconds;
        if (!_firstFrames.ContainsKey(scene))
        {
            _firstFrames[scene] = StartupTrace.SinceProcessStart;
        }
        else
        {
            // A scene's first frame holds its build: the longest of the others is how smoothly it ran.
            _longestFrames[scene] = Math.Max(_longestFrames.GetValueOrDefault(scene), now - _last);
        }

        _frameMs.Add(now - _last);
        _last = now;
        if (_frameMs.Count % 30 == 0)
        {
            Sample();
        }
    }

    public void Print(TextWriter output)
    {
        Sample();
        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        output.WriteLine($"frames: {sorted.Length}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_ms_median: {Percentile(sorted, 0.5):0.###}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_ms_p99: {Percentile(sorted, 0.99):0.###}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak_working_set_mb: {_peakWorkingSet / (1024.0 * 1024.0):0.#}"));
        foreach (var (scene, ms) in _firstFrames)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first_frame_ms_scene_{scene}: {ms:0}"));
        }

        foreach (var (scene, ms) in _longestFrames)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"longest_frame_ms_scene_{scene}: {ms:0.#}"));
        }
    }

    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }

        var index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    private void Sample()
    {
        using var process = Process.GetCurrentProcess();
        _peakWorkingSet = Math.Max(_peakWorkingSet, process.PeakWorkingSet64);
    }
}
