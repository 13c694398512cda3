namespace Kerbrunner.Engine.Sequences;

/// <summary>What a timed sequence waits for before its next step.</summary>
public sealed class Wait
{
    private Wait(WaitKind kind, double seconds, Func<bool>? condition)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
    }

    public WaitKind Kind { get; }

    public double Duration { get; }

    public Func<bool>? Condition { get; }

    /// <summary>Continue on the next frame (a wait of 0).</summary>
    public static Wait NextFrame { get; } = new(WaitKind.NextFrame, 0, null);

    /// <summary>Wait this many seconds of scaled game time; 0 or less continues on the next frame.</summary>
    public static Wait Seconds(double seconds)
        => seconds <= 0 ? NextFrame : new Wait(WaitKind.Scaled, seconds, null);

    /// <summary>Wait this many seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(double seconds)
        => seconds <= 0 ? NextFrame : new Wait(WaitKind.Real, seconds, null);

    /// <summary>Check once a frame, from the next frame on, and continue when the condition holds.</summary>
    public static Wait Until(Func<bool> condition)
        => new(WaitKind.Until, 0, condition ?? throw new ArgumentNullException(nameof(condition)));

    public override string ToString() => Kind switch
    {
        WaitKind.NextFrame => "next frame",
        WaitKind.Scaled => $"{Duration} s",
        WaitKind.Real => $"{Duration} real s",
        _ => "until",
    };
}

public enum WaitKind
{
    NextFrame,
    Scaled,
    Real,
    Until,
}
