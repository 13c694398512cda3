using System.Numerics;
using Kerbrunner.Engine.Hosting;
using Raylib_cs;
using EMesh = Kerbrunner.Engine.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Kerbrunner.Raylib.World;

/// <summary>
/// Uploads each engine mesh once, the first time it is drawn. Every mesh is drawn through
/// <c>DrawMeshInstanced</c> (one object is a batch of one): raylib leaves the instance
/// attributes switched on in a mesh's vertex array, so the same upload must never also go
/// through <c>DrawMesh</c>.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private readonly List<EMesh> _uploaded = new();

    public GpuMesh Get(EMesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh g && g.Context == GpuContext.Current)
        {
            return g;
        }

        g = Upload(mesh);
        mesh.BackendHandle = g;
        _uploaded.Add(mesh);
        return g;
    }

    public void Dispose()
    {
        foreach (var m in _uploaded)
        {
            if (m.BackendHandle is GpuMesh { Valid: true } g && g.Context == GpuContext.Current)
            {
                Raylib_cs.Raylib.UnloadMesh(g.Mesh);
            }

            m.BackendHandle = null;
        }

        _uploaded.Clear();
    }

    private static unsafe GpuMesh Upload(EMesh mesh)
    {
        var source = PrimitiveGeometry.TrianglesOf(mesh);
        if (Problem(source) is { } problem)
        {
            Log.Warn($"mesh '{mesh.Name}' is not drawn: {problem}");
            return new GpuMesh { Mesh = default, Radius = 0f, Context = GpuContext.Current };
        }

        var vertices = source.Vertices!;
        var normals = source.Normals!;
        var indices = source.Indices!;
        var m = new RMesh { VertexCount = vertices.Length, TriangleCount = indices.Length / 3 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        var uv = m.TexCoordsAs<Vector2>();
        if (source.TexCoords is { } tc)
        {
            tc.AsSpan().CopyTo(uv);
        }
        else
        {
            uv.Clear();
        }

        // Colours are always uploaded: a mesh without them would read whatever default
        // vertex colour the last draw left in GL's state.
        var colors = m.ColorsAs<Raylib_cs.Color>();
        for (var i = 0; i < colors.Length; i++)
        {
            colors[i] = source.Colors is { } c ? c[i].ToRaylib() : new Raylib_cs.Color(255, 255, 255, 255);
        }

        Raylib_cs.Raylib.UploadMesh(ref m, false);
        var radius = 0f;
        foreach (var v in vertices)
        {
            radius = MathF.Max(radius, v.Length());
        }

        return new GpuMesh { Mesh = m, Radius = radius, Context = GpuContext.Current };
    }

    /// <summary>Why a custom mesh cannot be drawn, or null.</summary>
    internal static string? Problem(EMesh m)
    {
        if (m.Vertices is not { Length: > 0 } v || m.Indices is not { Length: > 0 } idx)
        {
            return "it has no vertices or no triangles";
        }

        if (m.Normals?.Length != v.Length)
        {
            return $"it has {v.Length} vertices but {m.Normals?.Length ?? 0} normals";
        }

        if (m.TexCoords is { } tc && tc.Length != v.Length)
        {
            return $"it has {v.Length} vertices but {tc.Length} texture coordinates";
        }

        if (m.Colors is { } c && c.Length != v.Length)
        {
            return $"it has {v.Length} vertices but {c.Length} colours";
        }

        if (idx.Length % 3 != 0)
        {
            return $"its {idx.Length} indices are not whole triangles";
        }

        foreach (var i in idx)
        {
            if (i >= v.Length)
            {
                return $"index {i} is past its {v.Length} vertices";
            }
        }

        return null;
    }
}
