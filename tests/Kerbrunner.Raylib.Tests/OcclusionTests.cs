using System.Numerics;
using Kerbrunner.Content.City;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Raylib.World;

namespace Kerbrunner.Raylib.Tests;

public class OcclusionTests
{
    private const float Reach = 300f;
    private static readonly Material Brick = new("brick", Color.Red);
    private static readonly Lazy<CityLayout> City = new(() => CityGenerator.Generate(new CityOptions()));

    private static CameraView Looking(Vector3 from, Vector3 to, float aspect = 16f / 9f)
    {
        var forward = Vector3.Normalize(to - from);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var rotation = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f));
        return new CameraView(from, rotation, 60f, aspect, 0.3f, 1000f);
    }

    /// <summary>
    /// A wall 20 m wide and 6 m high, 20 m ahead, with a 2 m gap in it: what stands behind it is
    /// hidden, but not what shows through the gap, above the wall's top, beside it or in front.
    /// </summary>
    [Theory]
    [InlineData("behind the wall", 0f, 1f, 40f, 1f, true)]
    [InlineData("far behind the wall", 6f, 1f, 120f, 2f, true)]
    [InlineData("behind the gap", -6f, 1f, 40f, 0.6f, false)]
    [InlineData("high enough to show above the wall", 0f, 20f, 60f, 1f, false)]
    [InlineData("beside the wall", 30f, 1f, 40f, 1f, false)]
    [InlineData("in front of the wall", 0f, 1f, 15f, 1f, false)]
    [InlineData("flush with the wall's face", 3f, 1f, 19.5f, 1f, false)]
    public void What_stands_wholly_behind_a_wall_is_hidden_and_nothing_else(string what, float x, float y, float z, float size, bool hidden)
    {
        var buffer = new OcclusionBuffer();
        buffer.Begin(Looking(new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 10f)));

        // Two boxes with the gap (x from -4 to -2) between them, 1 m deep from z = 19.5.
        buffer.AddBox(Matrix4x4.CreateScale(6f, 6f, 1f) * Matrix4x4.CreateTranslation(-7f, 3f, 20f));
        buffer.AddBox(Matrix4x4.CreateScale(12f, 6f, 1f) * Matrix4x4.CreateTranslation(4f, 3f, 20f));

        var thing = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(x, y, z);
        Assert.True(buffer.HidesBox(thing) == hidden, what);
    }

    [Fact]
    public void A_box_the_camera_stands_in_or_too_near_to_hides_nothing()
    {
        var buffer = new OcclusionBuffer();
        buffer.Begin(Looking(new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 10f)));
        buffer.AddBox(Matrix4x4.CreateScale(10f) * Matrix4x4.CreateTranslation(0f, 2f, 0f));
        buffer.AddBox(Matrix4x4.CreateScale(10f, 10f, 1f) * Matrix4x4.CreateTranslation(0f, 2f, 0.6f));
        Assert.False(buffer.HidesBox(Matrix4x4.CreateTranslation(0f, 2f, 30f)));
    }

    [Fact]
    public void A_street_wall_reaching_past_the_camera_hides_what_stands_behind_it()
    {
        // The houses along the right of the street, from 20 m behind the camera to 60 m ahead.
        var buffer = new OcclusionBuffer();
        buffer.Begin(Looking(new Vector3(0f, 3f, 0f), new Vector3(0.5f, 2.8f, 10f)));
        buffer.AddBox(Matrix4x4.CreateScale(10f, 12f, 80f) * Matrix4x4.CreateTranslation(11f, 6f, 20f));
        Assert.True(buffer.HidesBox(Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(25f, 2f, 20f)));
        Assert.False(buffer.HidesBox(Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(-6f, 2f, 20f)));
    }

    /// <summary>
    /// Poses of the driving camera in the real city (a few metres up in a street, looking along
    /// it, at a junction, toward the centre's tall blocks) and one high above the roofs: every
    /// renderer left out as hidden is checked by rays from the camera to points all over its
    /// box, each of which must meet a building that was drawn on the way.
    /// </summary>
    [Theory]
    [InlineData("along a north-south street", 3, 0.5f, 4f, 0f, 1f, 16f / 9f)]
    [InlineData("along a west-east street, a 4:3 window", 0.5f, 4, 4f, 1f, 0f, 4f / 3f)]
    [InlineData("at a junction, looking diagonally", 4, 4, 5f, 1f, 1f, 16f / 9f)]
    [InlineData("down a street toward the centre, a 4:3 window", 4, 1.5f, 3f, 0f, 1f, 4f / 3f)]
    [InlineData("low, looking back along an edge street", 0, 7.5f, 2f, 0f, -1f, 16f / 9f)]
    [InlineData("high above the roofs", 2.5f, 2.5f, 90f, 1f, 1f, 16f / 9f)]
    public void What_the_city_hides_from_a_camera_in_it_is_truly_hidden(string pose, float column, float row, float height, float dx, float dz, float aspect)
    {
        var city = City.Value;
        using var host = HeadlessHost.Start(b => CityBuilder.Build(b, city));
        var at = new Vector3(Along(city.RoadX, column), height, Along(city.RoadZ, row));
        var view = Looking(at, at + new Vector3(dx, -0.15f, dz), aspect);
        var queue = new RenderQueue(new Material("fallback", Color.White));
        var occlusion = new OcclusionBuffer();
        queue.Build(RenderRegistry.Renderers, view, _ => Reach, UnitRadius, 0f, occlusion);
        var occluders = RenderRegistry.Renderers.Where(r => r.Occludes && r.IsLive && Vector3.Distance(r.Transform.Position, at) <= Reach)
            .Select(r => r.Transform.LocalToWorld).ToList();

        // The buffer stays as the queue left it: the renderers in view it hides are those left out.
        var hidden = RenderRegistry.Renderers
            .Where(r => r.IsLive && r.Mesh is not null && !r.AlwaysDraw)
            .Where(r => (Radius: UnitRadius(r.Mesh!) * RenderQueue.MaxScale(r.Transform.LocalToWorld), r.Transform.Position) is var (radius, p)
                && Vector3.Distance(p, at) <= Reach + radius && view.SeesSphere(p, radius))
            .Select(r => (r.SceneObject.Name, Box: BoxOf(r)))
            .Where(r => occlusion.HidesBox(r.Box))
            .ToList();
        Assert.Equal(queue.Hidden, hidden.Count);
        if (height < 10f)
        {
            // In a street most of the city in view stands behind the houses along it.
            Assert.True(queue.Hidden > 100, $"{pose}: only {queue.Hidden} hidden");
        }

        foreach (var (name, box) in hidden)
        {
            foreach (var point in SurfacePoints(box))
            {
                if (InView(view, point))
                {
                    Assert.True(Blocked(at, point, occluders, box), $"{pose}: {name} shows at {point}");
                }
            }
        }
    }

    /// <summary>The queue leaves out what a solid box hides only when it is given a buffer to draw the boxes in.</summary>
    [Fact]
    public void Without_an_occlusion_buffer_nothing_is_hidden()
    {
        using var host = HeadlessHost.Start(b =>
        {
            var wall = b.Object("wall");
            wall.Transform.LocalPosition = new Vector3(0f, 3f, 20f);
            wall.Transform.LocalScale = new Vector3(40f, 6f, 1f);
            b.Add<MeshRenderer>(wall, r => (r.Material, r.Occludes) = (Brick, true));
            var behind = b.Object("behind");
            behind.Transform.LocalPosition = new Vector3(0f, 1f, 40f);
            b.Add<MeshRenderer>(behind, r => r.Material = Brick);
        });

        var view = Looking(new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 10f));
        var queue = new RenderQueue(Brick);
        queue.Build(RenderRegistry.Renderers, view, _ => Reach, UnitRadius, 0f, new OcclusionBuffer());
        Assert.Equal((1, 1), (queue.Hidden, queue.Opaque.Single().Count));
        queue.Build(RenderRegistry.Renderers, view, _ => Reach, UnitRadius);
        Assert.Equal((0, 2), (queue.Hidden, queue.Opaque.Single().Count));
    }

    private static float UnitRadius(Mesh mesh) => mesh.Shape == PrimitiveShape.Custom ? mesh.Vertices!.Max(v => v.Length()) : 0.87f;

    /// <summary>The box a renderer is tested by: the box round its mesh, under its world matrix.</summary>
    private static Matrix4x4 BoxOf(MeshRenderer r) => RenderQueue.BoundsOf(r.Mesh!) * r.Transform.LocalToWorld;

    /// <summary>A road's centre line, or (at a half) the middle of the block beside it.</summary>
    private static float Along(IReadOnlyList<float> roads, float at)
    {
        var i = (int)MathF.Floor(at);
        var f = at - i;
        return f == 0f ? roads[i] : roads[i] + ((roads[i + 1] - roads[i]) * f);
    }

    /// <summary>Points over the six faces of the unit box under a matrix, seven a side of each.</summary>
    private static IEnumerable<Vector3> SurfacePoints(Matrix4x4 box)
    {
        const int N = 7;
        for (var axis = 0; axis < 3; axis++)
        {
            foreach (var side in new[] { -0.5f, 0.5f })
            {
                for (var a = 0; a < N; a++)
                {
                    for (var c = 0; c < N; c++)
                    {
                        var u = (a / (N - 1f)) - 0.5f;
                        var v = (c / (N - 1f)) - 0.5f;
                        var local = axis switch
                        {
                            0 => new Vector3(side, u, v),
                            1 => new Vector3(u, side, v),
                            _ => new Vector3(u, v, side),
                        };
                        yield return Vector3.Transform(local, box);
                    }
                }
            }
        }
    }

    private static bool InView(in CameraView view, Vector3 p)
    {
        var d = p - view.Position;
        var z = Vector3.Dot(d, view.Forward);
        return z > view.Near
            && MathF.Abs(Vector3.Dot(d, view.Right)) <= z * view.TanHalfX
            && MathF.Abs(Vector3.Dot(d, view.Up)) <= z * view.TanHalfY;
    }

    /// <summary>Whether the line from the camera to a point meets a building other than the point's own object before it.</summary>
    private static bool Blocked(Vector3 from, Vector3 to, List<Matrix4x4> occluders, Matrix4x4 own)
    {
        var length = Vector3.Distance(from, to);
        foreach (var box in occluders)
        {
            if (box == own || !Matrix4x4.Invert(box, out var toLocal))
            {
                continue;
            }

            var o = Vector3.Transform(from, toLocal);
            var d = Vector3.Transform(to, toLocal) - o;
            var (enter, exit) = (0f, 1f);
            var hit = true;
            for (var k = 0; k < 3 && hit; k++)
            {
                var (ok, dk) = (o[k], d[k]);
                if (MathF.Abs(dk) < 1e-9f)
                {
                    hit = MathF.Abs(ok) <= 0.5f;
                    continue;
                }

                var t1 = (-0.5f - ok) / dk;
                var t2 = (0.5f - ok) / dk;
                enter = MathF.Max(enter, MathF.Min(t1, t2));
                exit = MathF.Min(exit, MathF.Max(t1, t2));
                hit = enter <= exit;
            }

            if (hit && enter * length < length - 0.01f)
            {
                return true;
            }
        }

        return false;
    }
}
