using System.Diagnostics;

namespace Kerbrunner.Engine.Hosting;

/// <summary>How long each frame lasted, in real seconds.</summary>
public interface IFrameClock
{
    double NextFrameSeconds();
}

/// <summary>A clock that gives every frame the same length (headless runs and tests).</summary>
public sealed class DrivenClock : IFrameClock
{
    public DrivenClock(double frameSeconds = 1.0 / 60.0) => FrameSeconds = frameSeconds;

    public double FrameSeconds { get; set; }

    public double NextFrameSeconds() => FrameSeconds;
}

/// <summary>The wall clock (a window).</summary>
public sealed class RealClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last;

    public double NextFrameSeconds()
    {
        var now = _watch.Elapsed.TotalSeconds;
        var dt = now - _last;
        _last = now;
        return dt;
    }
}
