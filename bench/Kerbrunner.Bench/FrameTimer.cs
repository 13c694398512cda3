using System.Diagnostics;

namespace Kerbrunner.Bench;

/// <summary>Times a frame function over many frames after a warm-up: median and 99th percentile, and bytes allocated a frame.</summary>
internal static class FrameTimer
{
    /// <summary>
    /// The runtime recompiles hot code in the background for its first seconds; the game runs for
    /// minutes, so the figure is taken after the code has settled.
    /// </summary>
    private static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(4);

    public static FrameTimes Measure(Action frame, int warmup, int frames)
    {
        var settle = Stopwatch.StartNew();
        for (var i = 0; i < warmup || settle.Elapsed < SettleTime; i++)
        {
            frame();
        }

        var samples = new double[frames];
        var toMicros = 1_000_000.0 / Stopwatch.Frequency;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            samples[i] = (Stopwatch.GetTimestamp() - start) * toMicros;
        }

        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(samples);
        return new FrameTimes(Percentile(samples, 0.5), Percentile(samples, 0.99), (double)allocated / frames);
    }

    private static double Percentile(double[] sorted, double p)
    {
        var index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}

/// <summary>Microseconds a frame (median and 99th percentile) and bytes allocated a frame.</summary>
internal readonly record struct FrameTimes(double MedianMicros, double P99Micros, double BytesPerFrame);
