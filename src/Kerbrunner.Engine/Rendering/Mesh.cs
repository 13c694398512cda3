using System.Numerics;

namespace Kerbrunner.Engine.Rendering;

public enum PrimitiveShape
{
    Box,
    Cylinder,
    Sphere,
    Plane,
    Cone,
    Custom,
}

/// <summary>
/// Geometry to draw: a unit primitive (scaled by the transform) or custom triangles. Meshes
/// are shared; the renderer uploads each once.
/// </summary>
public sealed class Mesh
{
    private Mesh(string name, PrimitiveShape shape)
    {
        Name = name;
        Shape = shape;
    }

    private (Vector3, Vector3)? _bounds;

    public string Name { get; }

    public PrimitiveShape Shape { get; }

    public Vector3[]? Vertices { get; private init; }

    public Vector3[]? Normals { get; private init; }

    public Vector2[]? TexCoords { get; private init; }

    public Color[]? Colors { get; private init; }

    public ushort[]? Indices { get; private init; }

    /// <summary>
    /// The smallest box round the vertices, about the mesh's origin (a primitive's is its unit
    /// box: every primitive fits in -0.5 to 0.5 on each axis); made the first time it is asked for.
    /// </summary>
    public (Vector3 Min, Vector3 Max) Bounds => _bounds ??= Shape == PrimitiveShape.Custom && Vertices is { Length: > 0 } v
        ? (v.Aggregate(Vector3.Min), v.Aggregate(Vector3.Max))
        : (new Vector3(-0.5f), new Vector3(0.5f));

    /// <summary>Set by the renderer that has uploaded the mesh.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>A 1 × 1 × 1 box centred on its origin.</summary>
    public static Mesh Box { get; } = new("box", PrimitiveShape.Box);

    /// <summary>A cylinder of diameter 1 and height 1, centred on its origin, axis up.</summary>
    public static Mesh Cylinder { get; } = new("cylinder", PrimitiveShape.Cylinder);

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere { get; } = new("sphere", PrimitiveShape.Sphere);

    /// <summary>A 1 × 1 square in the ground plane, facing up.</summary>
    public static Mesh Plane { get; } = new("plane", PrimitiveShape.Plane);

    /// <summary>A cone of base diameter 1 and height 1, centred on its origin, tip up.</summary>
    public static Mesh Cone { get; } = new("cone", PrimitiveShape.Cone);

    /// <summary>
    /// Triangles of our own. A triangle (a, b, c) faces the side that cross(b - a, c - a) points
    /// to; the back is not drawn. At most 65,536 vertices (16-bit indices).
    /// </summary>
    public static Mesh Custom(string name, Vector3[] vertices, Vector3[] normals, ushort[] indices, Vector2[]? texCoords = null, Color[]? colors = null)
        => new(name, PrimitiveShape.Custom) { Vertices = vertices, Normals = normals, Indices = indices, TexCoords = texCoords, Colors = colors };

    public override string ToString() => Name;
}
