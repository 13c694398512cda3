using System.Numerics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Content.City;

/// <summary>
/// Gathers quads and boxes into meshes of our own, starting a new mesh before one would pass
/// the 65,536 vertices that 16-bit indices reach. Many small shapes become a few draws.
/// </summary>
public sealed class MeshBuilder
{
    private const int MaxVertices = 65536;

    private readonly string _name;
    private readonly List<Mesh> _done = new();
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<ushort> _indices = new();

    public MeshBuilder(string name) => _name = name;

    public bool IsEmpty => _done.Count == 0 && _vertices.Count == 0;

    /// <summary>A quad with corners in order round its face; it faces the side cross(b − a, c − a) points to.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        if (_vertices.Count + 4 > MaxVertices)
        {
            Flush();
        }

        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var first = (ushort)_vertices.Count;
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _vertices.Add(d);
        for (var i = 0; i < 4; i++)
        {
            _normals.Add(normal);
        }

        _uvs.Add(new Vector2(0f, 0f));
        _uvs.Add(new Vector2(0f, 1f));
        _uvs.Add(new Vector2(1f, 1f));
        _uvs.Add(new Vector2(1f, 0f));
        _indices.Add(first);
        _indices.Add((ushort)(first + 1));
        _indices.Add((ushort)(first + 2));
        _indices.Add(first);
        _indices.Add((ushort)(first + 2));
        _indices.Add((ushort)(first + 3));
    }

    /// <summary>A flat rectangle facing up at a height: centre, unit direction of its length, half length and half width.</summary>
    public void AddFlat(Vector2 center, Vector2 along, float halfLength, float halfWidth, float height)
    {
        var across = new Vector2(along.Y, -along.X);
        var l = along * halfLength;
        var w = across * halfWidth;
        Vector3 P(Vector2 p) => new(p.X, height, p.Y);

        // Round the corners so that the face points up (+y).
        var c0 = P(center - l - w);
        var c1 = P(center + l - w);
        var c2 = P(center + l + w);
        var c3 = P(center - l + w);
        if (Vector3.Cross(c1 - c0, c2 - c0).Y > 0f)
        {
            AddQuad(c0, c1, c2, c3);
        }
        else
        {
            AddQuad(c0, c3, c2, c1);
        }
    }

    /// <summary>An axis-aligned box: centre and full size.</summary>
    public void AddBox(Vector3 center, Vector3 size)
    {
        var h = size / 2f;
        Vector3 C(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        AddQuad(C(-1, 1, -1), C(-1, 1, 1), C(1, 1, 1), C(1, 1, -1));
        AddQuad(C(-1, -1, -1), C(1, -1, -1), C(1, -1, 1), C(-1, -1, 1));
        AddQuad(C(-1, -1, 1), C(1, -1, 1), C(1, 1, 1), C(-1, 1, 1));
        AddQuad(C(1, -1, -1), C(-1, -1, -1), C(-1, 1, -1), C(1, 1, -1));
        AddQuad(C(1, -1, 1), C(1, -1, -1), C(1, 1, -1), C(1, 1, 1));
        AddQuad(C(-1, -1, -1), C(-1, -1, 1), C(-1, 1, 1), C(-1, 1, -1));
    }

    /// <summary>The meshes made so far; the builder is empty afterwards.</summary>
    public List<Mesh> Finish()
    {
        Flush();
        var result = new List<Mesh>(_done);
        _done.Clear();
        return result;
    }

    private void Flush()
    {
        if (_vertices.Count == 0)
        {
            return;
        }

        var name = _done.Count == 0 ? _name : $"{_name} {_done.Count + 1}";
        _done.Add(Mesh.Custom(name, _vertices.ToArray(), _normals.ToArray(), _indices.ToArray(), _uvs.ToArray()));
        _vertices.Clear();
        _normals.Clear();
        _uvs.Clear();
        _indices.Clear();
    }
}
