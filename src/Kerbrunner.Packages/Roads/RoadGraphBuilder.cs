using System.Numerics;

namespace Kerbrunner.Packages.Roads;

/// <summary>
/// Collects junctions and straight two-way roads, then derives the lanes (one each way, kept to
/// the right), the turns across every junction and which turns cross each other.
/// </summary>
public sealed class RoadGraphBuilder
{
    private const int TurnSamples = 8;

    private readonly List<Vector2> _junctions = new();
    private readonly List<(int A, int B)> _roads = new();

    /// <summary>Width of one lane; a lane's centre line runs half of it right of the road's centre.</summary>
    public float LaneWidth { get; init; } = 4f;

    /// <summary>How far from a junction's centre its lanes stop (the stop line).</summary>
    public float JunctionSetback { get; init; } = 8.5f;

    /// <summary>Sideways acceleration a car accepts in a turn; sets the turns' speed limits.</summary>
    public float TurnLateralAcceleration { get; init; } = 3f;

    /// <summary>Two turns whose paths come closer than this cannot be driven at the same time.</summary>
    public float ConflictDistance { get; init; } = 2.4f;

    public int AddJunction(Vector2 position)
    {
        _junctions.Add(position);
        return _junctions.Count - 1;
    }

    public int AddRoad(int a, int b)
    {
        if (a == b || (uint)a >= (uint)_junctions.Count || (uint)b >= (uint)_junctions.Count)
        {
            throw new ArgumentException($"a road joins two different junctions ({a}, {b})");
        }

        if (Vector2.Distance(_junctions[a], _junctions[b]) <= 2f * JunctionSetback)
        {
            throw new ArgumentException($"road {a}-{b} is too short for its junctions");
        }

        _roads.Add((a, b));
        return _roads.Count - 1;
    }

    public RoadGraph Build()
    {
        var laneCount = _roads.Count * 2;
        var laneFrom = new int[laneCount];
        var laneTo = new int[laneCount];
        var pieces = new List<Vector2[]>(laneCount * 4);
        var laneDir = new Vector2[laneCount];
        var half = LaneWidth / 2f;
        for (var r = 0; r < _roads.Count; r++)
        {
            var (a, b) = _roads[r];
            for (var side = 0; side < 2; side++)
            {
                var from = side == 0 ? a : b;
                var to = side == 0 ? b : a;
                var lane = (2 * r) + side;
                var dir = Vector2.Normalize(_junctions[to] - _junctions[from]);
                var right = GroundPlane.RightOf(dir);
                laneFrom[lane] = from;
                laneTo[lane] = to;
                laneDir[lane] = dir;
                pieces.Add(new[]
                {
                    _junctions[from] + (dir * JunctionSetback) + (right * half),
                    _junctions[to] - (dir * JunctionSetback) + (right * half),
                });
            }
        }

        var degree = new int[_junctions.Count];
        foreach (var (a, b) in _roads)
        {
            degree[a]++;
            degree[b]++;
        }

        var turnFrom = new List<int>();
        var turnTo = new List<int>();
        var turnKind = new List<TurnKind>();
        var turnSpeed = new List<float>();
        var laneTurnStart = new int[laneCount + 1];
        for (var inLane = 0; inLane < laneCount; inLane++)
        {
            laneTurnStart[inLane] = turnFrom.Count;
            var j = laneTo[inLane];
            for (var outLane = 0; outLane < laneCount; outLane++)
            {
                if (laneFrom[outLane] != j)
                {
                    continue;
                }

                // U-turns only where the road ends: elsewhere a car goes round the block.
                var uTurn = outLane == (inLane ^ 1);
                if (uTurn && degree[j] > 1)
                {
                    continue;
                }

                var p0 = pieces[inLane][1];
                var p2 = pieces[outLane][0];
                var kind = KindOf(laneDir[inLane], laneDir[outLane]);
                pieces.Add(TurnPath(p0, laneDir[inLane], p2, laneDir[outLane], kind, out var radius));
                turnFrom.Add(inLane);
                turnTo.Add(outLane);
                turnKind.Add(kind);
                turnSpeed.Add(kind == TurnKind.Straight ? float.PositiveInfinity : MathF.Sqrt(TurnLateralAcceleration * radius));
            }
        }

        laneTurnStart[laneCount] = turnFrom.Count;
        var lines = new PolylineSet(pieces);
        var conflicts = Conflicts(lines, laneCount, turnFrom, turnTo, laneTo);
        return new RoadGraph(_junctions.ToArray(), _roads.ToArray(), laneFrom, laneTo, lines, laneTurnStart,
            turnFrom.ToArray(), turnTo.ToArray(), turnKind.ToArray(), turnSpeed.ToArray(), conflicts, LaneWidth);
    }

    private static TurnKind KindOf(Vector2 inDir, Vector2 outDir)
    {
        var dot = Vector2.Dot(inDir, outDir);
        if (dot > 0.7f)
        {
            return TurnKind.Straight;
        }

        if (dot < -0.7f)
        {
            return TurnKind.UTurn;
        }

        return GroundPlane.Cross(inDir, outDir) < 0f ? TurnKind.Right : TurnKind.Left;
    }

    private Vector2[] TurnPath(Vector2 p0, Vector2 d0, Vector2 p2, Vector2 d2, TurnKind kind, out float radius)
    {
        if (kind == TurnKind.Straight)
        {
            radius = float.PositiveInfinity;
            return new[] { p0, p2 };
        }

        var path = new Vector2[TurnSamples + 1];
        if (kind == TurnKind.UTurn)
        {
            // A cubic curve out past the stop line and back: the dead end's turning circle.
            radius = Vector2.Distance(p0, p2) / 2f;
            var c1 = p0 + (d0 * JunctionSetback);
            var c2 = p2 - (d2 * JunctionSetback);
            for (var i = 0; i <= TurnSamples; i++)
            {
                var t = i / (float)TurnSamples;
                var u = 1f - t;
                path[i] = (u * u * u * p0) + (3f * u * u * t * c1) + (3f * u * t * t * c2) + (t * t * t * p2);
            }

            return path;
        }

        // The corner where the two lane lines meet steers a quadratic curve; its distance from
        // either end is about the turn's radius.
        var denom = GroundPlane.Cross(d0, d2);
        var k = GroundPlane.Cross(p2 - p0, d2) / denom;
        var corner = p0 + (d0 * k);
        radius = MathF.Min(Vector2.Distance(p0, corner), Vector2.Distance(p2, corner));
        for (var i = 0; i <= TurnSamples; i++)
        {
            var t = i / (float)TurnSamples;
            var u = 1f - t;
            path[i] = (u * u * p0) + (2f * u * t * corner) + (t * t * p2);
        }

        return path;
    }

    private int[][] Conflicts(PolylineSet lines, int laneCount, List<int> turnFrom, List<int> turnTo, int[] laneTo)
    {
        var byJunction = new List<int>[_junctions.Count];
        for (var t = 0; t < turnFrom.Count; t++)
        {
            (byJunction[laneTo[turnFrom[t]]] ??= new List<int>()).Add(t);
        }

        var result = new List<int>[turnFrom.Count];
        for (var t = 0; t < turnFrom.Count; t++)
        {
            result[t] = new List<int>();
        }

        var limit = ConflictDistance * ConflictDistance;
        foreach (var turns in byJunction)
        {
            if (turns is null)
            {
                continue;
            }

            for (var i = 0; i < turns.Count; i++)
            {
                for (var k = i + 1; k < turns.Count; k++)
                {
                    var (t, u) = (turns[i], turns[k]);

                    // Turns out of the same lane share its queue, which keeps its own order.
                    if (turnFrom[t] == turnFrom[u])
                    {
                        continue;
                    }

                    if (turnTo[t] == turnTo[u] || Near(lines.Points(laneCount + t), lines.Points(laneCount + u), limit))
                    {
                        result[t].Add(u);
                        result[u].Add(t);
                    }
                }
            }
        }

        return Array.ConvertAll(result, static l => l.ToArray());
    }

    private static bool Near(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, float limit2)
    {
        // Straight turns have two points: test along them at a few places.
        for (var i = 0; i <= 8; i++)
        {
            var pa = At(a, i / 8f);
            for (var j = 0; j <= 8; j++)
            {
                if (Vector2.DistanceSquared(pa, At(b, j / 8f)) < limit2)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static Vector2 At(ReadOnlySpan<Vector2> line, float t)
    {
        var x = t * (line.Length - 1);
        var i = Math.Min((int)x, line.Length - 2);
        return Vector2.Lerp(line[i], line[i + 1], x - i);
    }
}
