/*
 * Finds the shortest walk between two points lying partway along edges of a walk graph. The search
 * starts from both ends of the first edge, spreads node by node in order of distance so far plus
 * straight-line distance to the goal, and finishes over either end of the goal's edge. The buffers
 * are shared by successive searches, so calls on one planner must not overlap.
 */
using System.Numerics;

namespace Kerbrunner.Packages.Roads;

/// <summary>Shortest walks on a walk graph (A* over nodes); keeps its buffers, one planner per thread.</summary>
public sealed class WalkPlanner
{
    private readonly WalkGraph _graph;
    private readonly float[] _dist;
    private readonly int[] _prevEdge;
    /// <summary>
    /// A node's distance and previous edge count only while its stamp equals the current epoch, so
    /// raising the epoch forgets the last search without clearing arrays.
    /// </summary>
    private readonly int[] _stamp;
    private readonly PriorityQueue<int, float> _heap;
    private readonly List<int> _nodes = new(128);
    private int _epoch;

    public WalkPlanner(WalkGraph graph)
    {
        _graph = graph;
        _dist = new float[graph.NodeCount];
        _prevEdge = new int[graph.NodeCount];
        _stamp = new int[graph.NodeCount];
        _heap = new PriorityQueue<int, float>((graph.EdgeCount * 2) + 2);
    }

    public float FindPath(WalkPoint from, WalkPoint to, List<Vector3> waypoints, float height = 0f)
    {
        waypoints.Clear();
        if (!from.IsValid || !to.IsValid)
        {
            return -1f;
        }

        var g = _graph;
        // Edges are straight, so no way round can beat the direct distance.
        if (from.Edge == to.Edge)
        {
            waypoints.Add(GroundPlane.ToWorld(from.Position, height));
            waypoints.Add(GroundPlane.ToWorld(to.Position, height));
            return Vector2.Distance(from.Position, to.Position);
        }

        _epoch++;
        _heap.Clear();
        Start(g.EdgeA(from.Edge), from.T * g.EdgeLength(from.Edge), to.Position);
        Start(g.EdgeB(from.Edge), (1f - from.T) * g.EdgeLength(from.Edge), to.Position);
        var goalA = g.EdgeA(to.Edge);
        var goalB = g.EdgeB(to.Edge);
        var tailA = to.T * g.EdgeLength(to.Edge);
        var tailB = (1f - to.T) * g.EdgeLength(to.Edge);
        var best = float.PositiveInfinity;
        var bestNode = -1;
        while (_heap.TryDequeue(out var node, out var key))
        {
            // Keys never overestimate the walk through a node, so once the smallest reaches the
            // best total, nothing left can improve it.
            if (key >= best)
            {
                break;
            }

            var here = _dist[node];
            // A cheaper visit pushes a second entry and leaves the old one queued; its key is now
            // too high, so it is skipped. The margin absorbs rounding.
            if (here + Vector2.Distance(g.Node(node), to.Position) < key - 1e-3f)
            {
                continue;
            }

            // On a goal edge 10 long with T 0.3, finishing from A adds 3 and from B adds 7.
            var tail = node == goalA ? tailA : node == goalB ? tailB : float.PositiveInfinity;
            if (here + tail < best)
            {
                best = here + tail;
                bestNode = node;
            }

            foreach (var edge in g.EdgesAt(node))
            {
                var next = g.OtherEnd(edge, node);
                var d = here + g.EdgeLength(edge);
                if (_stamp[next] != _epoch || d < _dist[next])
                {
                    Visit(next, d, edge);
                    _heap.Enqueue(next, d + Vector2.Distance(g.Node(next), to.Position));
                }
            }
        }

        if (bestNode < 0)
        {
            return -1f;
        }

        _nodes.Clear();
        // Runs from the goal back to a start node, whose previous edge is −1, so the nodes are
        // read in reverse below.
        for (var n = bestNode; n >= 0; n = _prevEdge[n] < 0 ? -1 : g.OtherEnd(_prevEdge[n], n))
        {
            _nodes.Add(n);
        }

        waypoints.Add(GroundPlane.ToWorld(from.Position, height));
        for (var i = _nodes.Count - 1; i >= 0; i--)
        {
            waypoints.Add(GroundPlane.ToWorld(g.Node(_nodes[i]), height));
        }

        waypoints.Add(GroundPlane.ToWorld(to.Position, height));
        return best;
    }

    private void Start(int node, float dist, Vector2 goal)
    {
        if (_stamp[node] == _epoch && _dist[node] <= dist)
        {
            return;
        }

        Visit(node, dist, -1);
        _heap.Enqueue(node, dist + Vector2.Distance(_graph.Node(node), goal));
    }

    private void Visit(int node, float dist, int viaEdge)
    {
        _stamp[node] = _epoch;
        _dist[node] = dist;
        _prevEdge[node] = viaEdge;
    }
}
