using System.Numerics;
using Kerbrunner.Engine.Core;
using SolverVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Kerbrunner.Engine.Physics;

/// <summary>
/// Maps the world's ground plane onto the 2D solver: world x is solver x, world z is solver y.
/// A heading turns +Z toward +X (clockwise seen from above), while the solver's angles turn its
/// x axis toward its y axis, which is world +X toward +Z: the two run opposite ways, so a solver
/// angle is the negated heading.
/// </summary>
internal static class GroundPlane
{
    public static SolverVector ToSolver(Vector3 world) => new(world.X, world.Z);

    public static SolverVector ToSolver(Vector2 planar) => new(planar.X, planar.Y);

    public static float AngleOf(float heading) => -heading;

    public static float HeadingOf(float solverAngle) => -solverAngle;

    /// <summary>Heading of a transform in radians (0 faces +Z), ignoring any pitch or roll.</summary>
    public static float HeadingOf(Transform transform)
    {
        var forward = transform.Forward;
        return MathF.Atan2(forward.X, forward.Z);
    }

    /// <summary>Turns a world offset in the plane into a frame with the given heading.</summary>
    public static Vector2 ToLocal(Vector2 offset, float heading)
    {
        var (s, c) = MathF.SinCos(heading);
        return new Vector2((offset.X * c) - (offset.Y * s), (offset.X * s) + (offset.Y * c));
    }
}
