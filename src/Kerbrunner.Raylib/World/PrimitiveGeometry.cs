using System.Numerics;
using Kerbrunner.Engine;

namespace Kerbrunner.Raylib;

/// <summary>
/// The triangles of the unit primitives, made once: a 1 × 1 × 1 box, a cylinder and a cone of
/// diameter 1 and height 1, a sphere of diameter 1 (all centred on their origin) and a 1 × 1
/// plane facing up.
/// </summary>
public static class PrimitiveGeometry
{
    private const int Slices = 24;

    // The sphere is the city's most repeated round thing (tree crowns, heads): a coarser one
    // keeps its outline round at the sizes it is seen at, with a third of the triangles.
    private const int SphereSlices = 16;
    private const int Rings = 10;

    private static readonly Lazy<Mesh> BoxMesh = new(BuildBox);
    private static readonly Lazy<Mesh> CylinderMesh = new(BuildCylinder);
    private static readonly Lazy<Mesh> SphereMesh = new(BuildSphere);
    private static readonly Lazy<Mesh> PlaneMesh = new(BuildPlane);
    private static readonly Lazy<Mesh> ConeMesh = new(BuildCone);

    /// <summary>The triangles to draw for a mesh: its own, or those of its primitive.</summary>
    public static Mesh TrianglesOf(Mesh mesh) => mesh.Shape switch
    {
        PrimitiveShape.Box => BoxMesh.Value,
        PrimitiveShape.Cylinder => CylinderMesh.Value,
        PrimitiveShape.Sphere => SphereMesh.Value,
        PrimitiveShape.Plane => PlaneMesh.Value,
        PrimitiveShape.Cone => ConeMesh.Value,
        _ => mesh,
    };

    private static Mesh BuildBox()
    {
        var g = new GeometryBuilder();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two edges of the face, perpendicular to its normal.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var centre = n * 0.5f;
            var a = g.Vertex(centre - (u * 0.5f) - (v * 0.5f), n, new Vector2(0, 1));
            var b = g.Vertex(centre + (u * 0.5f) - (v * 0.5f), n, new Vector2(1, 1));
            var c = g.Vertex(centre + (u * 0.5f) + (v * 0.5f), n, new Vector2(1, 0));
            var d = g.Vertex(centre - (u * 0.5f) + (v * 0.5f), n, new Vector2(0, 0));
            g.Quad(a, b, c, d, n);
        }

        return g.Build("box");
    }

    private static Mesh BuildPlane()
    {
        var g = new GeometryBuilder();
        var up = Vector3.UnitY;
        var a = g.Vertex(new Vector3(-0.5f, 0, -0.5f), up, new Vector2(0, 0));
        var b = g.Vertex(new Vector3(0.5f, 0, -0.5f), up, new Vector2(1, 0));
        var c = g.Vertex(new Vector3(0.5f, 0, 0.5f), up, new Vector2(1, 1));
        var d = g.Vertex(new Vector3(-0.5f, 0, 0.5f), up, new Vector2(0, 1));
        g.Quad(a, b, c, d, up);
        return g.Build("plane");
    }

    private static Mesh BuildCylinder()
    {
        var g = new GeometryBuilder();
        for (var i = 0; i < Slices; i++)
        {
            var (p0, p1) = (RingPoint(i), RingPoint(i + 1));
            var (n0, n1) = (p0 * 2f, p1 * 2f);
            var (u0, u1) = (i / (float)Slices, (i + 1) / (float)Slices);
            var a = g.Vertex(p0 - (Vector3.UnitY * 0.5f), n0, new Vector2(u0, 1));
            var b = g.Vertex(p1 - (Vector3.UnitY * 0.5f), n1, new Vector2(u1, 1));
            var c = g.Vertex(p1 + (Vector3.UnitY * 0.5f), n1, new Vector2(u1, 0));
            var d = g.Vertex(p0 + (Vector3.UnitY * 0.5f), n0, new Vector2(u0, 0));
            g.Quad(a, b, c, d, (n0 + n1) * 0.5f);
        }

        Cap(g, 0.5f, Vector3.UnitY);
        Cap(g, -0.5f, -Vector3.UnitY);
        return g.Build("cylinder");
    }

    private static Mesh BuildCone()
    {
        var g = new GeometryBuilder();
        var tip = new Vector3(0, 0.5f, 0);
        for (var i = 0; i < Slices; i++)
        {
            var (p0, p1) = (RingPoint(i) - (Vector3.UnitY * 0.5f), RingPoint(i + 1) - (Vector3.UnitY * 0.5f));

            // The side leans in: its normal tilts up by the slope (radius 0.5 over height 1).
            var n0 = Vector3.Normalize(new Vector3(p0.X, 0.25f, p0.Z));
            var n1 = Vector3.Normalize(new Vector3(p1.X, 0.25f, p1.Z));
            var a = g.Vertex(p0, n0, new Vector2(i / (float)Slices, 1));
            var b = g.Vertex(p1, n1, new Vector2((i + 1) / (float)Slices, 1));
            var t = g.Vertex(tip, n0 + n1, new Vector2((i + 0.5f) / Slices, 0));
            g.Triangle(a, b, t, n0 + n1);
        }

        Cap(g, -0.5f, -Vector3.UnitY);
        return g.Build("cone");
    }

    private static Mesh BuildSphere()
    {
        var g = new GeometryBuilder();
        for (var ring = 0; ring <= Rings; ring++)
        {
            var lat = MathF.PI * ring / Rings;
            for (var s = 0; s <= SphereSlices; s++)
            {
                var lon = 2f * MathF.PI * s / SphereSlices;
                var n = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                g.Vertex(n * 0.5f, n, new Vector2(s / (float)SphereSlices, ring / (float)Rings));
            }
        }

        var row = SphereSlices + 1;
        for (var ring = 0; ring < Rings; ring++)
        {
            for (var s = 0; s < SphereSlices; s++)
            {
                var a = (ushort)((ring * row) + s);
                var b = (ushort)(a + 1);
                var c = (ushort)(a + row + 1);
                var d = (ushort)(a + row);
                var lat = MathF.PI * (ring + 0.5f) / Rings;
                var lon = 2f * MathF.PI * (s + 0.5f) / SphereSlices;
                var mid = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));

                // The rows at the poles collapse to a point: one triangle there, not two.
                if (ring > 0)
                {
                    g.Triangle(a, b, c, mid);
                }

                if (ring < Rings - 1)
                {
                    g.Triangle(a, c, d, mid);
                }
            }
        }

        return g.Build("sphere");
    }

    private static void Cap(GeometryBuilder g, float y, Vector3 normal)
    {
        var centre = g.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var first = (ushort)g.VertexCount;
        for (var i = 0; i <= Slices; i++)
        {
            var p = RingPoint(i);
            g.Vertex(p + new Vector3(0, y, 0), normal, new Vector2(0.5f + p.X, 0.5f + p.Z));
        }

        for (var i = 0; i < Slices; i++)
        {
            g.Triangle(centre, (ushort)(first + i), (ushort)(first + i + 1), normal);
        }
    }

    /// <summary>A point on the unit-diameter circle in the ground plane.</summary>
    private static Vector3 RingPoint(int i)
    {
        var a = 2f * MathF.PI * i / Slices;
        return new Vector3(MathF.Cos(a) * 0.5f, 0, MathF.Sin(a) * 0.5f);
    }
}
