using System.Numerics;

namespace Kerbrunner.Packages.Roads;

/// <summary>
/// The city is flat: graphs work in the ground plane, where a point (x, y) is the world's (x, z).
/// Headings follow the engine: 0 faces +Z and a positive heading turns toward +X.
/// </summary>
public static class GroundPlane
{
    public static Vector3 ToWorld(Vector2 p, float height = 0f) => new(p.X, height, p.Y);

    public static Vector2 ToPlane(Vector3 p) => new(p.X, p.Z);

    /// <summary>The direction a traveller along <paramref name="direction"/> has on the right hand.</summary>
    public static Vector2 RightOf(Vector2 direction) => new(direction.Y, -direction.X);

    /// <summary>Heading in degrees of a direction in the plane.</summary>
    public static float HeadingDegrees(Vector2 direction) => MathF.Atan2(direction.X, direction.Y) * (180f / MathF.PI);

    /// <summary>Unit direction of a heading in degrees.</summary>
    public static Vector2 DirectionOf(float headingDegrees)
    {
        var (s, c) = MathF.SinCos(headingDegrees * (MathF.PI / 180f));
        return new Vector2(s, c);
    }

    /// <summary>Positive when <paramref name="b"/> lies to the left of <paramref name="a"/>.</summary>
    public static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>
    /// The distance along a polyline (its points, and the distance along it at each) of its point
    /// nearest <paramref name="p"/>, with how far <paramref name="p"/> lies from it (infinity for
    /// fewer than two points).
    /// </summary>
    public static float ProjectOnPolyline(Vector2 p, ReadOnlySpan<Vector2> points, ReadOnlySpan<float> along, out float distance)
    {
        var best = float.PositiveInfinity;
        var bestAlong = 0f;
        for (var i = 0; i < points.Length - 1; i++)
        {
            var t = ProjectOnSegment(p, points[i], points[i + 1], out var closest);
            var d = Vector2.DistanceSquared(p, closest);
            if (d < best)
            {
                best = d;
                bestAlong = along[i] + (t * (along[i + 1] - along[i]));
            }
        }

        distance = MathF.Sqrt(best);
        return bestAlong;
    }

    /// <summary>Closest point of segment ab to p, as the fraction t along it.</summary>
    public static float ProjectOnSegment(Vector2 p, Vector2 a, Vector2 b, out Vector2 closest)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        closest = a + (ab * t);
        return t;
    }

    /// <summary>
    /// Whether segment ab passes through the box from <paramref name="min"/> to <paramref name="max"/>
    /// (touching its edge counts), with the fraction along ab where it first enters.
    /// </summary>
    public static bool SegmentEntersBox(Vector2 a, Vector2 b, Vector2 min, Vector2 max, out float enter)
    {
        enter = 0f;
        var leave = 1f;
        for (var axis = 0; axis < 2; axis++)
        {
            var from = axis == 0 ? a.X : a.Y;
            var step = axis == 0 ? b.X - a.X : b.Y - a.Y;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(step) < 1e-9f)
            {
                if (from < lo || from > hi)
                {
                    return false;
                }

                continue;
            }

            var t0 = (lo - from) / step;
            var t1 = (hi - from) / step;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave)
            {
                return false;
            }
        }

        return true;
    }
}
