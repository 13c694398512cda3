using Kerbrunner.Content.Levels;

namespace Kerbrunner.Automation.Pilot;

/// <summary>How briskly the autopilot drives.</summary>
public enum AutopilotPace
{
    /// <summary>At the speeds the level tool times its routes with: the bends' limits, the town's cruise.</summary>
    Full,

    /// <summary>
    /// As an ordinary player drives, taking about half as long again: a lower top speed, slower
    /// through bends, braking earlier and more gently, and easing down for every junction on the
    /// way, also one it goes straight across (<see cref="RoutePace.Player"/>, the pace the level tool plans for).
    /// </summary>
    Human,
}

/// <summary>The speeds of a pace, as the autopilot drives to them.</summary>
public readonly record struct PaceLimits(float SpeedScale, float Braking, float JunctionSpeed)
{
    /// <summary>Metres before a junction's stop line from which a driver at this pace eases down, and past it until through.</summary>
    public const float JunctionReach = RoutePace.JunctionReach;

    public static PaceLimits Of(AutopilotPace pace)
    {
        // Top speed and bend speeds scaled down together; the brakes come in sooner and softer.
        var p = pace == AutopilotPace.Human ? RoutePace.Player : RoutePace.Autopilot;
        return new(p.SpeedScale, p.Braking, p.JunctionSpeed);
    }

    /// <summary>The speed the way allows ahead at this pace: the bends' limits and the cruise scaled, braked for at this pace's rate.</summary>
    public float Limit(Routes.RouteFollower way, float speed)
    {
        var horizon = (speed * speed / (2f * Braking)) + 12f;
        var k = SpeedScale;

        // k·√(l² + 2·(b/k²)·d) = √((k·l)² + 2·b·d): every limit scaled, braked for at b.
        return k * way.SpeedLimit(horizon, Braking / (k * k));
    }
}
