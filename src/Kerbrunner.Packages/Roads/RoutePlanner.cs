using System.Numerics;

namespace Kerbrunner.Packages.Roads;

/// <summary>
/// Shortest drives on a road graph (A* over lanes, turns as the arcs, the straight-line
/// distance as the estimate). Holds its own search buffers, so a query allocates nothing once
/// the caller's lists have grown; one planner serves one thread.
/// </summary>
public sealed class RoutePlanner
{
    private readonly RoadGraph _graph;
    private readonly float[] _dist;
    private readonly int[] _prevTurn;
    private readonly int[] _stamp;
    private readonly PriorityQueue<int, float> _heap;
    private readonly List<int> _pieces = new(128);
    private int _epoch;

    public RoutePlanner(RoadGraph graph)
    {
        _graph = graph;
        _dist = new float[graph.LaneCount];
        _prevTurn = new int[graph.LaneCount];
        _stamp = new int[graph.LaneCount];
        _heap = new PriorityQueue<int, float>(graph.TurnCount + graph.LaneCount);
    }

    /// <summary>The graph the planner searches.</summary>
    public RoadGraph Graph => _graph;

    /// <summary>
    /// The pieces of the shortest drive from one point to another, and its length (−1: unreachable).
    /// <paramref name="laneCost"/> adds metres for driving into a lane (one found blocked, say), so
    /// the drive goes round it where a way round is shorter than the cost.
    /// </summary>
    public float FindRoute(RoadPoint from, RoadPoint to, List<int> pieces, IReadOnlyDictionary<int, float>? laneCost = null)
    {
        pieces.Clear();
        if (!from.IsValid || !to.IsValid)
        {
            return -1f;
        }

        if (from.Lane == to.Lane && to.S >= from.S)
        {
            pieces.Add(from.Lane);
            return to.S - from.S;
        }

        var g = _graph;
        _epoch++;
        _heap.Clear();
        Visit(from.Lane, g.LaneLength(from.Lane) - from.S, -1);
        _heap.Enqueue(from.Lane, _dist[from.Lane] + Vector2.Distance(g.LaneEnd(from.Lane), to.Position));
        var best = float.PositiveInfinity;
        var bestTurn = -1;
        while (_heap.TryDequeue(out var lane, out var key))
        {
            if (key >= best)
            {
                break;
            }

            var here = _dist[lane];
            if (here + Vector2.Distance(g.LaneEnd(lane), to.Position) < key - 1e-3f)
            {
                // A stale copy: the lane was reached more cheaply since it was pushed.
                continue;
            }

            foreach (var turn in g.TurnsFrom(lane))
            {
                var next = g.TurnToLane(turn);
                var arrive = here + g.Pieces.Length(g.PieceOfTurn(turn)) + (laneCost is not null && laneCost.TryGetValue(next, out var cost) ? cost : 0f);
                if (next == to.Lane && arrive + to.S < best)
                {
                    best = arrive + to.S;
                    bestTurn = turn;
                }

                var through = arrive + g.LaneLength(next);
                if (_stamp[next] != _epoch || through < _dist[next])
                {
                    Visit(next, through, turn);
                    _heap.Enqueue(next, through + Vector2.Distance(g.LaneEnd(next), to.Position));
                }
            }
        }

        if (bestTurn < 0)
        {
            return -1f;
        }

        pieces.Add(to.Lane);
        for (var turn = bestTurn; turn >= 0;)
        {
            pieces.Add(g.PieceOfTurn(turn));
            var lane = g.TurnFromLane(turn);
            pieces.Add(lane);
            turn = lane == from.Lane ? -1 : _prevTurn[lane];
        }

        pieces.Reverse();
        return best;
    }

    /// <summary>
    /// The shortest drive as world waypoints along the lanes, and its length (−1: unreachable; with
    /// lane costs, their metres included); <paramref name="route"/>, when given, is filled with its
    /// pieces as <see cref="FindRoute"/> gives them.
    /// </summary>
    public float FindPath(RoadPoint from, RoadPoint to, List<Vector3> waypoints, float height = 0f, IReadOnlyDictionary<int, float>? laneCost = null, List<int>? route = null)
    {
        waypoints.Clear();
        route ??= _pieces;
        var length = FindRoute(from, to, route, laneCost);
        if (length < 0f)
        {
            return length;
        }

        var pieces = _graph.Pieces;
        waypoints.Add(GroundPlane.ToWorld(from.Position, height));
        for (var i = 0; i < route.Count; i++)
        {
            var piece = route[i];
            var points = pieces.Points(piece);
            var along = pieces.Along(piece);
            var lo = i == 0 ? from.S : 0f;
            var hi = i == route.Count - 1 ? to.S : float.PositiveInfinity;

            // Ends of pieces meet exactly, so each piece adds its points after the first.
            for (var k = 1; k < points.Length; k++)
            {
                if (along[k] > lo && along[k] < hi)
                {
                    waypoints.Add(GroundPlane.ToWorld(points[k], height));
                }
            }
        }

        waypoints.Add(GroundPlane.ToWorld(to.Position, height));
        return length;
    }

    private void Visit(int lane, float dist, int viaTurn)
    {
        _stamp[lane] = _epoch;
        _dist[lane] = dist;
        _prevTurn[lane] = viaTurn;
    }
}
