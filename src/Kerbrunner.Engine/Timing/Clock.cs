namespace Kerbrunner.Engine.Timing;

/// <summary>The game's time: frame count, scaled and real time, the time scale and the frame's step.</summary>
public sealed class Clock
{
    /// <summary>Physics runs in steps of this many seconds of scaled time.</summary>
    public const double FixedStep = 1.0 / 60.0;

    /// <summary>A frame never advances the game by more than this (a stall or a debugger pause).</summary>
    public const double MaxFrameTime = 0.1;

    private float _timeScale = 1f;

    public long FrameCount { get; private set; }

    /// <summary>Scaled game seconds since the host started.</summary>
    public double ScaledTime { get; private set; }

    /// <summary>Real seconds since the host started.</summary>
    public double RealTime { get; private set; }

    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale is 0 or more");
            }

            _timeScale = value;
        }
    }

    /// <summary>Starts a new frame that lasted <paramref name="realSeconds"/>.</summary>
    internal void BeginFrame(double realSeconds)
    {
        var real = Math.Clamp(realSeconds, 0.0, MaxFrameTime);
        FrameCount++;
        UnscaledDeltaTime = (float)real;
        RealTime += real;
        var scaled = real * _timeScale;
        ScaledTime += scaled;
        DeltaTime = (float)scaled;
    }
}
