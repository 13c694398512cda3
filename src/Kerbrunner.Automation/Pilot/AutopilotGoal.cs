namespace Kerbrunner.Automation.Pilot;

/// <summary>How far the autopilot drives once engaged.</summary>
public enum AutopilotGoal
{
    /// <summary>Hands off.</summary>
    Idle,

    /// <summary>To the next trigger, until its sequence has begun (the passenger walking, getting out, the level ending).</summary>
    Arrive,

    /// <summary>To the next trigger, through its sequence, until its objective panel is dismissed.</summary>
    NextStop,

    /// <summary>The rest of the level, to the level-complete panel.</summary>
    LevelEnd,
}
