using System.Numerics;
using Kerbrunner.Engine.Core;

namespace Kerbrunner.Engine.Physics;

/// <summary>A collider's footprint in the ground plane (x, z) with a height span; overlap tests work on these.</summary>
public readonly struct ColliderShape
{
    private ColliderShape(bool isBox, Vector2 center, Vector2 half, float heading, float radius, float minY, float maxY)
    {
        IsBox = isBox;
        Center = center;
        HalfExtents = half;
        Heading = heading;
        Radius = radius;
        MinY = minY;
        MaxY = maxY;
    }

    public bool IsBox { get; }

    /// <summary>Centre in the ground plane: (world x, world z).</summary>
    public Vector2 Center { get; }

    /// <summary>Half width (local x) and half length (local z) of a box.</summary>
    public Vector2 HalfExtents { get; }

    /// <summary>Heading of a box in radians (0 faces +Z).</summary>
    public float Heading { get; }

    public float Radius { get; }

    public float MinY { get; }

    public float MaxY { get; }

    public static ColliderShape Box(Vector2 center, Vector2 half, float heading, float minY, float maxY)
        => new(true, center, half, heading, 0f, minY, maxY);

    public static ColliderShape Circle(Vector2 center, float radius, float minY, float maxY)
        => new(false, center, Vector2.Zero, 0f, radius, minY, maxY);

    /// <summary>Axis-aligned bounds in the ground plane: (min x, min z, max x, max z).</summary>
    public Vector4 Bounds
    {
        get
        {
            if (!IsBox)
            {
                return new Vector4(Center.X - Radius, Center.Y - Radius, Center.X + Radius, Center.Y + Radius);
            }

            var (s, c) = MathF.SinCos(Heading);
            var ex = (MathF.Abs(c) * HalfExtents.X) + (MathF.Abs(s) * HalfExtents.Y);
            var ez = (MathF.Abs(s) * HalfExtents.X) + (MathF.Abs(c) * HalfExtents.Y);
            return new Vector4(Center.X - ex, Center.Y - ez, Center.X + ex, Center.Y + ez);
        }
    }

    public bool Overlaps(in ColliderShape other)
    {
        if (MaxY < other.MinY || other.MaxY < MinY)
        {
            return false;
        }

        if (!IsBox && !other.IsBox)
        {
            var r = Radius + other.Radius;
            return Vector2.DistanceSquared(Center, other.Center) <= r * r;
        }

        if (IsBox && other.IsBox)
        {
            return BoxesOverlap(this, other);
        }

        return IsBox ? BoxCircle(this, other) : BoxCircle(other, this);
    }

    /// <summary>
    /// Where the segment from <paramref name="from"/> to <paramref name="to"/> first meets the shape,
    /// as a fraction of its length (0 when it starts inside). A box is a prism over its footprint and a
    /// circle a vertical cylinder, both cut to the height span.
    /// </summary>
    public bool IntersectSegment(Vector3 from, Vector3 to, out float fraction)
    {
        fraction = 0f;
        var enter = 0f;
        var exit = 1f;
        if (!Slab.Narrow(from.Y, to.Y - from.Y, MinY, MaxY, ref enter, ref exit))
        {
            return false;
        }

        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        if (IsBox)
        {
            var la = ToLocal(this, a);
            var d = ToLocal(this, b) - la;
            if (!Slab.Narrow(la.X, d.X, -HalfExtents.X, HalfExtents.X, ref enter, ref exit)
                || !Slab.Narrow(la.Y, d.Y, -HalfExtents.Y, HalfExtents.Y, ref enter, ref exit))
            {
                return false;
            }
        }
        else
        {
            var p = a - Center;
            var d = b - a;
            var qa = Vector2.Dot(d, d);
            var qc = Vector2.Dot(p, p) - (Radius * Radius);
            if (qa < 1e-12f)
            {
                if (qc > 0f)
                {
                    return false;
                }
            }
            else
            {
                var qb = Vector2.Dot(p, d);
                var disc = (qb * qb) - (qa * qc);
                if (disc < 0f)
                {
                    return false;
                }

                var root = MathF.Sqrt(disc);
                enter = MathF.Max(enter, (-qb - root) / qa);
                exit = MathF.Min(exit, (-qb + root) / qa);
            }
        }

        if (enter > exit)
        {
            return false;
        }

        fraction = enter;
        return true;
    }

    private static bool BoxCircle(in ColliderShape box, in ColliderShape circle)
    {
        var local = ToLocal(box, circle.Center);
        var clamped = Vector2.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return Vector2.DistanceSquared(local, clamped) <= circle.Radius * circle.Radius;
    }

    private static Vector2 ToLocal(in ColliderShape box, Vector2 p)
    {
        return GroundPlane.ToLocal(p - box.Center, box.Heading);
    }

    private static bool BoxesOverlap(in ColliderShape a, in ColliderShape b)
    {
        Span<Vector2> axes = stackalloc Vector2[4];
        var (sa, ca) = MathF.SinCos(a.Heading);
        var (sb, cb) = MathF.SinCos(b.Heading);
        axes[0] = new Vector2(ca, -sa);
        axes[1] = new Vector2(sa, ca);
        axes[2] = new Vector2(cb, -sb);
        axes[3] = new Vector2(sb, cb);
        var d = b.Center - a.Center;
        foreach (var axis in axes)
        {
            var ra = (a.HalfExtents.X * MathF.Abs(Vector2.Dot(axes[0], axis))) + (a.HalfExtents.Y * MathF.Abs(Vector2.Dot(axes[1], axis)));
            var rb = (b.HalfExtents.X * MathF.Abs(Vector2.Dot(axes[2], axis))) + (b.HalfExtents.Y * MathF.Abs(Vector2.Dot(axes[3], axis)));
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb)
            {
                return false;
            }
        }

        return true;
    }
}
