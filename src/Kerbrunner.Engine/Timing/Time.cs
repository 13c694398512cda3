using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Timing;

/// <summary>Shortcuts to the running host's clock.</summary>
public static class Time
{
    /// <summary>The frame's duration in scaled game seconds (the physics step inside fixed hooks).</summary>
    public static float DeltaTime => Runtime.Host.Clock.DeltaTime;

    public static float UnscaledDeltaTime => Runtime.Host.Clock.UnscaledDeltaTime;

    /// <summary>Multiplies how fast game time passes; 0 stops it.</summary>
    public static float TimeScale
    {
        get => Runtime.Host.Clock.TimeScale;
        set => Runtime.Host.Clock.TimeScale = value;
    }

    /// <summary>Scaled game seconds since start.</summary>
    public static double Seconds => Runtime.Host.Clock.ScaledTime;

    public static double RealSeconds => Runtime.Host.Clock.RealTime;

    public static long FrameCount => Runtime.Host.Clock.FrameCount;

    public static float FixedDeltaTime => (float)Clock.FixedStep;
}
