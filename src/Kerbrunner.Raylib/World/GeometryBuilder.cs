using System.Numerics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Raylib.World;

/// <summary>
/// Collects vertices and triangles; every triangle is wound so that it faces the side given,
/// which keeps the primitives right whatever order their corners are listed in.
/// </summary>
internal sealed class GeometryBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count;

    public ushort Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _uvs.Add(uv);
        return checked((ushort)(_positions.Count - 1));
    }

    /// <summary>Adds a triangle facing <paramref name="outward"/>.</summary>
    public void Triangle(ushort a, ushort b, ushort c, Vector3 outward)
    {
        var facing = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (Vector3.Dot(facing, outward) < 0f)
        {
            (b, c) = (c, b);
        }

        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds the quad a-b-c-d (corners in order round its edge) facing <paramref name="outward"/>.</summary>
    public void Quad(ushort a, ushort b, ushort c, ushort d, Vector3 outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    public Mesh Build(string name) => Mesh.Custom(name, _positions.ToArray(), _normals.ToArray(), _indices.ToArray(), _uvs.ToArray());
}
