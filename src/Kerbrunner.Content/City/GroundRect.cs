using System.Numerics;

namespace Kerbrunner.Content.City;

/// <summary>An axis-aligned patch of ground above the road surface (x, z).</summary>
public readonly record struct GroundRect(Vector2 Min, Vector2 Max, SurfaceKind Kind)
{
    public Vector2 Center => (Min + Max) / 2f;

    public Vector2 Size => Max - Min;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}
