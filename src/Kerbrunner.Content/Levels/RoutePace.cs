namespace Kerbrunner.Content.Levels;

/// <summary>
/// How briskly a driver takes the roads: <see cref="RouteTiming"/>'s cruise and bend speeds
/// scaled, braking planned at a steady rate, and a speed held through every junction on the way.
/// The level tool times its levels at a player's pace and the autopilot drives at either, from
/// these same numbers.
/// </summary>
public readonly record struct RoutePace(float SpeedScale, float Braking, float JunctionSpeed)
{
    /// <summary>Metres before a junction's stop line from which a driver at a pace eases down, and past it until through.</summary>
    public const float JunctionReach = 12f;

    /// <summary>As fast as the road allows: the town's cruise, the bends' limits, full braking, no slowing for junctions.</summary>
    public static RoutePace Autopilot => new(1f, RouteTiming.Braking, float.PositiveInfinity);

    /// <summary>
    /// As an ordinary player drives, about half as long again as the autopilot over a whole level:
    /// a lower top speed and slower bends, braking earlier and more gently, easing down for every
    /// junction, also one crossed straight on.
    /// </summary>
    public static RoutePace Player => new(0.43f, 1.7f, 3.2f);
}
