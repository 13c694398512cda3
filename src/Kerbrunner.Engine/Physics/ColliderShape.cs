using System.Numerics;

namespace Kerbrunner.Engine;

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

    private static bool BoxCircle(in ColliderShape box, in ColliderShape circle)
    {
        var local = ToLocal(box, circle.Center);
        var clamped = Vector2.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return Vector2.DistanceSquared(local, clamped) <= circle.Radius * circle.Radius;
    }

    private static Vector2 ToLocal(in ColliderShape box, Vector2 p)
    {
        var d = p - box.Center;
        var (s, c) = MathF.SinCos(box.Heading);
        // Local x axis is (cos, -sin) in (x, z); local z axis is (sin, cos).
        return new Vector2((d.X * c) - (d.Y * s), (d.X * s) + (d.Y * c));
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
