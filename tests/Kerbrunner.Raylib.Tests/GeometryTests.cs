/*
 * Checks the vertex data PrimitiveGeometry gives for the built-in shapes, and the wording
 * MeshCache.Problem gives for custom meshes. The first theory takes each shape in Primitives,
 * coarse variants included, and looks at its bounds, normals, winding and size. The second builds
 * three meshes with one fault each and compares the whole sentence returned.
 */
using System.Numerics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Raylib.World;

namespace Kerbrunner.Raylib.Tests;

public class GeometryTests
{
    public static TheoryData<Mesh> Primitives => new()
    {
        Mesh.Box, Mesh.Cylinder, Mesh.Sphere, Mesh.Plane, Mesh.Cone,
        PrimitiveGeometry.Coarse(Mesh.Cylinder)!, PrimitiveGeometry.Coarse(Mesh.Sphere)!, PrimitiveGeometry.Coarse(Mesh.Cone)!,
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void A_primitive_fits_the_unit_box_with_unit_normals_and_every_triangle_facing_out(Mesh primitive)
    {
        var m = PrimitiveGeometry.TrianglesOf(primitive);
        // Null means no fault was found. This comes first because the loop below indexes vertices
        // and normals through the index array, three at a time.
        Assert.Null(MeshCache.Problem(m));
        var v = m.Vertices!;
        var n = m.Normals!;
        Assert.All(v, p => Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f, $"{p} is outside the unit box"));
        Assert.All(n, x => Assert.Equal(1f, x.Length(), 3));
        var idx = m.Indices!;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var (a, b, c) = (idx[t], idx[t + 1], idx[t + 2]);
            // The cross product of two edges gives the side the winding faces. Its dot product
            // with the summed vertex normals is positive only when winding and normals agree, so a
            // triangle of no area, whose cross product is zero, fails too.
            var facing = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            Assert.True(Vector3.Dot(facing, n[a] + n[b] + n[c]) > 0f, $"{primitive} triangle {t / 3} faces inwards");
        }

        // The extent the shape is documented to have, on each axis.
        var size = v.Aggregate(new Vector3(float.MinValue), Vector3.Max) - v.Aggregate(new Vector3(float.MaxValue), Vector3.Min);
        Assert.Equal(1f, size.X, 2);
        Assert.Equal(1f, size.Z, 2);
        Assert.Equal(primitive == Mesh.Plane ? 0f : 1f, size.Y, 2);

        // A coarse variant is the same shape with fewer triangles.
        if (PrimitiveGeometry.Coarse(primitive) is { } coarse)
        {
            Assert.True(PrimitiveGeometry.TrianglesOf(coarse).Indices!.Length < idx.Length);
        }
    }

    [Theory]
    [InlineData("no-normals", "it has 3 vertices but 0 normals")]
    [InlineData("loose-index", "index 7 is past its 3 vertices")]
    [InlineData("half-triangle", "its 4 indices are not whole triangles")]
    public void A_custom_mesh_that_cannot_be_drawn_is_named_with_its_fault(string name, string problem)
    {
        Vector3[] v = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        // The last case keeps its four indices within the three vertices, so only their count is
        // at fault.
        var mesh = name switch
        {
            "no-normals" => Mesh.Custom(name, v, [], [0, 1, 2]),
            "loose-index" => Mesh.Custom(name, v, [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 7]),
            _ => Mesh.Custom(name, v, [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2, 0]),
        };

        Assert.Equal(problem, MeshCache.Problem(mesh));
    }
}
