using System.Numerics;

namespace Kerbrunner.Packages.Roads;

/// <summary>
/// Where people walk: nodes joined by straight edges along pavements, over painted crossings
/// and through parks. Built once; queries leave it unchanged (the path search keeps buffers:
/// one caller thread, or a <see cref="WalkPlanner"/> each).
/// </summary>
public sealed class WalkGraph
{
    private readonly Vector2[] _nodes;
    private readonly (int A, int B, WalkEdgeKind Kind, int Crossing)[] _edges;
    private readonly float[] _length;
    private readonly float[] _cumulative;
    private readonly int[] _adjStart;
    private readonly int[] _adjEdges;
    private readonly Crossing[] _crossings;
    private WalkPlanner? _planner;

    internal WalkGraph(Vector2[] nodes, (int A, int B, WalkEdgeKind Kind, int Crossing)[] edges, Crossing[] crossings)
    {
        _nodes = nodes;
        _edges = edges;
        _crossings = crossings;
        _length = new float[edges.Length];
        _cumulative = new float[edges.Length];
        var degree = new int[nodes.Length + 1];
        var total = 0f;
        for (var e = 0; e < edges.Length; e++)
        {
            _length[e] = Vector2.Distance(nodes[edges[e].A], nodes[edges[e].B]);
            total += _length[e];
            _cumulative[e] = total;
            degree[edges[e].A]++;
            degree[edges[e].B]++;
        }

        TotalLength = total;
        _adjStart = new int[nodes.Length + 1];
        for (var n = 0; n < nodes.Length; n++)
        {
            _adjStart[n + 1] = _adjStart[n] + degree[n];
        }

        _adjEdges = new int[_adjStart[nodes.Length]];
        var fill = (int[])_adjStart.Clone();
        for (var e = 0; e < edges.Length; e++)
        {
            _adjEdges[fill[edges[e].A]++] = e;
            _adjEdges[fill[edges[e].B]++] = e;
        }
    }

    public int NodeCount => _nodes.Length;

    public int EdgeCount => _edges.Length;

    public int CrossingCount => _crossings.Length;

    public float TotalLength { get; }

    public Vector2 Node(int node) => _nodes[node];

    public int EdgeA(int edge) => _edges[edge].A;

    public int EdgeB(int edge) => _edges[edge].B;

    public WalkEdgeKind EdgeKind(int edge) => _edges[edge].Kind;

    public float EdgeLength(int edge) => _length[edge];

    /// <summary>The crossing an edge walks over, or −1.</summary>
    public int CrossingOf(int edge) => _edges[edge].Crossing;

    public Crossing Crossing(int crossing) => _crossings[crossing];

    public ReadOnlySpan<int> EdgesAt(int node) => new(_adjEdges, _adjStart[node], _adjStart[node + 1] - _adjStart[node]);

    public int OtherEnd(int edge, int node) => _edges[edge].A == node ? _edges[edge].B : _edges[edge].A;

    public Vector2 PointOn(int edge, float t) => Vector2.Lerp(_nodes[_edges[edge].A], _nodes[_edges[edge].B], t);

    /// <summary>
    /// The edge a walker arriving at <paramref name="node"/> by <paramref name="arrivedBy"/> takes
    /// next, chosen by <paramref name="random01"/> in [0, 1) among the others; back the same way
    /// only at a dead end.
    /// </summary>
    public int PickNext(int node, int arrivedBy, float random01)
    {
        var edges = EdgesAt(node);
        if (edges.Length == 0)
        {
            return -1;
        }

        var choices = edges.Length - (edges.IndexOf(arrivedBy) >= 0 ? 1 : 0);
        if (choices <= 0)
        {
            return arrivedBy;
        }

        var pick = Math.Min((int)(random01 * choices), choices - 1);
        foreach (var e in edges)
        {
            if (e != arrivedBy && pick-- == 0)
            {
                return e;
            }
        }

        return edges[0];
    }

    /// <summary>A point spread evenly over the whole length of the graph, from two numbers in [0, 1).</summary>
    public WalkPoint PointAlong(float random01, float t)
    {
        var target = random01 * TotalLength;
        var edge = Array.BinarySearch(_cumulative, target);
        edge = edge < 0 ? ~edge : edge;
        edge = Math.Min(edge, _edges.Length - 1);
        return new WalkPoint(edge, t, PointOn(edge, t));
    }

    public WalkPoint Nearest(Vector2 p)
    {
        var best = float.MaxValue;
        var result = new WalkPoint(-1, 0f, p, float.MaxValue);
        for (var e = 0; e < _edges.Length; e++)
        {
            var t = GroundPlane.ProjectOnSegment(p, _nodes[_edges[e].A], _nodes[_edges[e].B], out var c);
            var d = Vector2.DistanceSquared(p, c);
            if (d < best)
            {
                best = d;
                result = new WalkPoint(e, t, c, 0f);
            }
        }

        return result with { Offset = MathF.Sqrt(best) };
    }

    /// <summary>The shortest walk between the graph points nearest two places, as world waypoints; its length, or −1.</summary>
    public float FindPath(Vector2 from, Vector2 to, List<Vector3> waypoints, float height = 0f)
        => (_planner ??= new WalkPlanner(this)).FindPath(Nearest(from), Nearest(to), waypoints, height);
}
