using System.Numerics;

namespace Kerbrunner.Packages.Roads;

/// <summary>
/// A place on the road: a lane and a distance along it. <see cref="Offset"/> is how far the point
/// that was asked about lay from the lane (0 for points made on the lane).
/// </summary>
public readonly record struct RoadPoint(int Lane, float S, Vector2 Position, float Offset = 0f)
{
    public bool IsValid => Lane >= 0;

    public static RoadPoint None => new(-1, 0f, Vector2.Zero, float.MaxValue);
}
