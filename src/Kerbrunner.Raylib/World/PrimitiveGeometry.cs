using System.Numerics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Raylib.World;

/// <summary>
/// The triangles of the unit primitives, made once: a 1 × 1 × 1 box, a cylinder and a cone of
/// diameter 1 and height 1, a sphere of diameter 1 (all centred on their origin) and a 1 × 1
/// plane facing up. The round ones also come coarse, for where they are small on screen.
/// </summary>
/// <remarks>
/// On software GL a frame's main thread goes mostly on transforming and setting up triangles,
/// and the city repeats its round things (tree crowns and trunks, heads, limbs, poles, wheels)
/// by the hundred: 16 slices keep them round at the sizes they are seen at, and far away 8 do.
/// </remarks>
public static class PrimitiveGeometry
{
    private const int Slices = 16;
    private const int Rings = 10;
    private const int CoarseSlices = 8;
    private const int CoarseRings = 6;

    private static readonly Lazy<Mesh> BoxMesh = new(BuildBox);
    private static readonly Lazy<Mesh> CylinderMesh = new(() => BuildCylinder(Slices, "cylinder"));
    private static readonly Lazy<Mesh> SphereMesh = new(() => BuildSphere(Slices, Rings, "sphere"));
    private static readonly Lazy<Mesh> PlaneMesh = new(BuildPlane);
    private static readonly Lazy<Mesh> ConeMesh = new(() => BuildCone(Slices, "cone"));
    private static readonly Lazy<Mesh> CoarseCylinder = new(() => BuildCylinder(CoarseSlices, "coarse cylinder"));
    private static readonly Lazy<Mesh> CoarseSphere = new(() => BuildSphere(CoarseSlices, CoarseRings, "coarse sphere"));
    private static readonly Lazy<Mesh> CoarseCone = new(() => BuildCone(CoarseSlices, "coarse cone"));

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

    /// <summary>The same shape with fewer triangles, for a round primitive; null for the others.</summary>
    public static Mesh? Coarse(Mesh mesh) => mesh.Shape switch
    {
        PrimitiveShape.Cylinder => CoarseCylinder.Value,
        PrimitiveShape.Sphere => CoarseSphere.Value,
        PrimitiveShape.Cone => CoarseCone.Value,
        _ => null,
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

    private static Mesh BuildCylinder(int slices, string name)
    {
        var g = new GeometryBuilder();
        for (var i = 0; i < slices; i++)
        {
            var (p0, p1) = (RingPoint(i, slices), RingPoint(i + 1, slices));
            var (n0, n1) = (p0 * 2f, p1 * 2f);
            var (u0, u1) = (i / (float)slices, (i + 1) / (float)slices);
            var a = g.Vertex(p0 - (Vector3.UnitY * 0.5f), n0, new Vector2(u0, 1));
            var b = g.Vertex(p1 - (Vector3.UnitY * 0.5f), n1, new Vector2(u1, 1));
            var c = g.Vertex(p1 + (Vector3.UnitY * 0.5f), n1, new Vector2(u1, 0));
            var d = g.Vertex(p0 + (Vector3.UnitY * 0.5f), n0, new Vector2(u0, 0));
            g.Quad(a, b, c, d, (n0 + n1) * 0.5f);
        }

        Cap(g, 0.5f, Vector3.UnitY, slices);
        Cap(g, -0.5f, -Vector3.UnitY, slices);
        return g.Build(name);
    }

    private static Mesh BuildCone(int slices, string name)
    {
        var g = new GeometryBuilder();
        var tip = new Vector3(0, 0.5f, 0);
        for (var i = 0; i < slices; i++)
        {
            var (p0, p1) = (RingPoint(i, slices) - (Vector3.UnitY * 0.5f), RingPoint(i + 1, slices) - (Vector3.UnitY * 0.5f));

            // The side leans in: its normal tilts up by the slope (radius 0.5 over height 1).
            var n0 = Vector3.Normalize(new Vector3(p0.X, 0.25f, p0.Z));
            var n1 = Vector3.Normalize(new Vector3(p1.X, 0.25f, p1.Z));
            var a = g.Vertex(p0, n0, new Vector2(i / (float)slices, 1));
            var b = g.Vertex(p1, n1, new Vector2((i + 1) / (float)slices, 1));
            var t = g.Vertex(tip, n0 + n1, new Vector2((i + 0.5f) / slices, 0));
            g.Triangle(a, b, t, n0 + n1);
        }

        Cap(g, -0.5f, -Vector3.UnitY, slices);
        return g.Build(name);
    }

    private static Mesh BuildSphere(int slices, int rings, string name)
    {
        var g = new GeometryBuilder();
        for (var ring = 0; ring <= rings; ring++)
        {
            var lat = MathF.PI * ring / rings;
            for (var s = 0; s <= slices; s++)
            {
                var lon = 2f * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                g.Vertex(n * 0.5f, n, new Vector2(s / (float)slices, ring / (float)rings));
            }
        }

        var row = slices + 1;
        for (var ring = 0; ring < rings; ring++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = (ushort)((ring * row) + s);
                var b = (ushort)(a + 1);
                var c = (ushort)(a + row + 1);
                var d = (ushort)(a + row);
                var lat = MathF.PI * (ring + 0.5f) / rings;
                var lon = 2f * MathF.PI * (s + 0.5f) / slices;
                var mid = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));

                // The rows at the poles collapse to a point: one triangle there, not two.
                if (ring > 0)
                {
                    g.Triangle(a, b, c, mid);
                }

                if (ring < rings - 1)
                {
                    g.Triangle(a, c, d, mid);
                }
            }
        }

        return g.Build(name);
    }

    private static void Cap(GeometryBuilder g, float y, Vector3 normal, int slices)
    {
        var centre = g.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var first = (ushort)g.VertexCount;
        for (var i = 0; i <= slices; i++)
        {
            var p = RingPoint(i, slices);
            g.Vertex(p + new Vector3(0, y, 0), normal, new Vector2(0.5f + p.X, 0.5f + p.Z));
        }

        for (var i = 0; i < slices; i++)
        {
            g.Triangle(centre, (ushort)(first + i), (ushort)(first + i + 1), normal);
        }
    }

    /// <summary>A point on the unit-diameter circle in the ground plane.</summary>
    private static Vector3 RingPoint(int i, int slices)
    {
        var a = 2f * MathF.PI * i / slices;
        return new Vector3(MathF.Cos(a) * 0.5f, 0, MathF.Sin(a) * 0.5f);
    }
}
