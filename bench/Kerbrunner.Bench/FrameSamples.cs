/*
 * Each measured frame appends one entry to both lists, and the statistics are recomputed from them
 * on each read, so at least one frame must be measured before a summary is asked for.
 */
using System.Diagnostics;

namespace Kerbrunner.Bench;

/// <summary>Per-frame times and allocations, and their summary.</summary>
public sealed class FrameSamples
{
    private readonly List<double> _milliseconds = new();
    private readonly List<long> _bytes = new();

    public int Count => _milliseconds.Count;

    /// <summary>Runs and measures one frame.</summary>
    public void Measure(Action frame)
    {
        // Counts this thread's allocations only, and is read outside the two timestamps so that
        // its cost is not timed.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        frame();
        var ticks = Stopwatch.GetTimestamp() - start;
        _bytes.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
        _milliseconds.Add(ticks * 1000.0 / Stopwatch.Frequency);
    }

    public double Percentile(double p)
    {
        var sorted = _milliseconds.Order().ToArray();
        // Nearest rank: p 50 of 5 samples gives ceiling(1.5) = 2, the third smallest; with no
        // samples Clamp throws.
        var i = Math.Clamp((int)Math.Ceiling((p / 100.0 * sorted.Length) - 1), 0, sorted.Length - 1);
        return sorted[i];
    }

    public double MeanBytes => _bytes.Average();

    public long MaxBytes => _bytes.Max();

    public int FramesAllocating => _bytes.Count(b => b > 0);

    public string Summary() => FormattableString.Invariant(
        $"median {Percentile(50):0.000} ms, p99 {Percentile(99):0.000} ms, max {_milliseconds.Max():0.000} ms; allocated {MeanBytes:0.#} B/frame on average, {MaxBytes} B at most, in {FramesAllocating} of {Count} frames");
}
