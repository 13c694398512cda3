using System.Numerics;

namespace Kerbrunner.Content.Levels;

/// <summary>
/// How fast a careful driver takes a route along the road: a cruising speed on the straights,
/// slower where the way bends (within a sideways acceleration), speeding up and braking at
/// steady rates in between. The level tool times its routes with it, at a player's pace, and
/// the autopilot drives to the same speeds, so what the tool promises is what a driver can do.
/// </summary>
public static class RouteTiming
{
    /// <summary>Cruising speed in town, m/s (50 km/h).</summary>
    public const float Cruise = 14f;

    /// <summary>Sideways acceleration accepted in a bend, m/s².</summary>
    public const float LateralAcceleration = 2.6f;

    public const float Acceleration = 2.5f;

    public const float Braking = 4f;

    /// <summary>Never slower than this in a bend (a walking-pace crawl would only lose time).</summary>
    public const float MinBendSpeed = 3f;

    /// <summary>A paced timing looks at the way at least this often, in metres.</summary>
    private const float SampleSpacing = 1f;

    /// <summary>The speed the way allows at point <paramref name="i"/> of a polyline, from how sharply it bends there.</summary>
    public static float LimitAt(IReadOnlyList<Vector3> path, int i)
    {
        if (i <= 0 || i >= path.Count - 1)
        {
            return Cruise;
        }

        var a = Flat(path[i] - path[i - 1]);
        var b = Flat(path[i + 1] - path[i]);
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-3f || lb < 1e-3f)
        {
            return Cruise;
        }

        var cos = Math.Clamp(Vector2.Dot(a, b) / (la * lb), -1f, 1f);
        var angle = MathF.Acos(cos);
        if (angle < 1e-3f)
        {
            return Cruise;
        }

        // The bend's curvature: the angle turned over the length it is spread along.
        var curvature = angle / (0.5f * (la + lb));
        return Math.Clamp(MathF.Sqrt(LateralAcceleration / curvature), MinBendSpeed, Cruise);
    }

    /// <summary>The speed allowed at every point of a polyline, with braking ahead of each bend and pulling away after it.</summary>
    public static float[] Profile(IReadOnlyList<Vector3> path, float startSpeed)
    {
        var n = path.Count;
        var v = new float[n];
        for (var i = 0; i < n; i++)
        {
            v[i] = LimitAt(path, i);
        }

        if (n == 0)
        {
            return v;
        }

        v[0] = MathF.Min(v[0], startSpeed);
        for (var i = 1; i < n; i++)
        {
            var d = Flat(path[i] - path[i - 1]).Length();
            v[i] = MathF.Min(v[i], MathF.Sqrt((v[i - 1] * v[i - 1]) + (2f * Acceleration * d)));
        }

        for (var i = n - 2; i >= 0; i--)
        {
            var d = Flat(path[i + 1] - path[i]).Length();
            v[i] = MathF.Min(v[i], MathF.Sqrt((v[i + 1] * v[i + 1]) + (2f * Braking * d)));
        }

        return v;
    }

    /// <summary>Seconds to drive a polyline from a standstill at the speeds of <see cref="Profile"/>.</summary>
    public static float Seconds(IReadOnlyList<Vector3> path)
    {
        var v = Profile(path, 0f);
        var t = 0f;
        for (var i = 1; i < path.Count; i++)
        {
            var d = Flat(path[i] - path[i - 1]).Length();

            // Speed changes evenly with distance between two points; a standing start still moves off.
            t += d / MathF.Max((v[i - 1] + v[i]) / 2f, 0.5f);
        }

        return t;
    }

    /// <summary>
    /// Seconds to drive a polyline from a standstill at a pace: every speed scaled, braking at the
    /// pace's rate, and held to its junction speed from each stop line in
    /// <paramref name="stopsAlong"/> (metres along the polyline) until through the junction.
    /// </summary>
    public static float Seconds(IReadOnlyList<Vector3> path, RoutePace pace, IReadOnlyList<float> stopsAlong)
    {
        // The way sampled every metre or so: a junction's slow stretch falls between the points.
        var at = new List<float>(path.Count * 8);
        var limit = new List<float>(path.Count * 8);
        var along = 0f;
        for (var i = 0; i < path.Count; i++)
        {
            Sample(along, pace.SpeedScale * LimitAt(path, i));
            if (i + 1 == path.Count)
            {
                break;
            }

            var d = Flat(path[i + 1] - path[i]).Length();
            var steps = Math.Max(1, (int)MathF.Ceiling(d / SampleSpacing));
            for (var j = 1; j < steps; j++)
            {
                Sample(along + (d * j / steps), pace.SpeedScale * Cruise);
            }

            along += d;
        }

        var n = at.Count;
        var v = limit.ToArray();
        if (n == 0)
        {
            return 0f;
        }

        v[0] = 0f;
        for (var i = 1; i < n; i++)
        {
            v[i] = MathF.Min(v[i], MathF.Sqrt((v[i - 1] * v[i - 1]) + (2f * Acceleration * (at[i] - at[i - 1]))));
        }

        for (var i = n - 2; i >= 0; i--)
        {
            v[i] = MathF.Min(v[i], MathF.Sqrt((v[i + 1] * v[i + 1]) + (2f * pace.Braking * (at[i + 1] - at[i]))));
        }

        var t = 0f;
        for (var i = 1; i < n; i++)
        {
            t += (at[i] - at[i - 1]) / MathF.Max((v[i - 1] + v[i]) / 2f, 0.5f);
        }

        return t;

        void Sample(float s, float speed)
        {
            foreach (var stop in stopsAlong)
            {
                if (s >= stop && s <= stop + RoutePace.JunctionReach)
                {
                    speed = MathF.Min(speed, pace.JunctionSpeed);
                }
            }

            at.Add(s);
            limit.Add(speed);
        }
    }

    /// <summary>Length of a polyline in the ground plane.</summary>
    public static float Length(IReadOnlyList<Vector3> path)
    {
        var length = 0f;
        for (var i = 1; i < path.Count; i++)
        {
            length += Flat(path[i] - path[i - 1]).Length();
        }

        return length;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
