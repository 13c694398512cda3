/*
 * Collects nodes, edges and crossings in lists and copies them into arrays for a WalkGraph.
 * Indices into these lists serve as handles, so a node has to be added before an edge can name it.
 */
using System.Numerics;

namespace Kerbrunner.Packages.Roads;

/// <summary>Collects the nodes and edges of pavements, crossings and paths.</summary>
public sealed class WalkGraphBuilder
{
    private readonly List<Vector2> _nodes = new();
    private readonly List<(int A, int B, WalkEdgeKind Kind, int Crossing)> _edges = new();
    private readonly List<Crossing> _crossings = new();

    public int NodeCount => _nodes.Count;

    public int AddNode(Vector2 position)
    {
        _nodes.Add(position);
        return _nodes.Count - 1;
    }

    public Vector2 Node(int node) => _nodes[node];

    public int AddEdge(int a, int b, WalkEdgeKind kind)
    {
        // As uint a negative index becomes huge (−1 turns into 4294967295), so one comparison
        // rejects both ends of the range.
        if (a == b || (uint)a >= (uint)_nodes.Count || (uint)b >= (uint)_nodes.Count)
        {
            throw new ArgumentException($"a walk edge joins two different nodes ({a}, {b})");
        }

        _edges.Add((a, b, kind, -1));
        return _edges.Count - 1;
    }

    /// <summary>Adds a painted crossing walked from node a to node b.</summary>
    public int AddCrossing(int a, int b, Crossing crossing)
    {
        _crossings.Add(crossing);
        // The edge keeps the index of the crossing just added; plain edges carry −1 there.
        _edges.Add((a, b, WalkEdgeKind.Crossing, _crossings.Count - 1));
        return _edges.Count - 1;
    }

    public WalkGraph Build() => new(_nodes.ToArray(), _edges.ToArray(), _crossings.ToArray());
}
