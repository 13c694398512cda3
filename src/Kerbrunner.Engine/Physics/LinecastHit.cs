using System.Numerics;

namespace Kerbrunner.Engine.Physics;

/// <summary>Where a line test first met a solid collider.</summary>
/// <param name="Collider">The collider met.</param>
/// <param name="Point">The world point where the line enters it.</param>
/// <param name="Fraction">How far along the line, 0 at its start and 1 at its end.</param>
public readonly record struct LinecastHit(Collider Collider, Vector3 Point, float Fraction);
