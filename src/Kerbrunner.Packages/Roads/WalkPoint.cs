using System.Numerics;

namespace Kerbrunner.Packages.Roads;

/// <summary>A place on the walk graph: an edge, the fraction along it from its first node, the point, and how far the asked point lay from it.</summary>
public readonly record struct WalkPoint(int Edge, float T, Vector2 Position, float Offset = 0f)
{
    public bool IsValid => Edge >= 0;
}
