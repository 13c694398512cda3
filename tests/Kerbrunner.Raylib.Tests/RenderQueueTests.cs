/*
 * Checks which renderers a RenderQueue keeps, how it groups them and in what order. Each test
 * starts a headless host with a small scene, whose renderers the queue then reads from the shared
 * RenderRegistry, so the host has to be running before Build is called and stay alive until the
 * checks are done. The camera is fixed, which lets an object's z stand for its distance ahead. Two
 * tests build the same queue again after changing the scene, to show that nothing stale remains.
 */
using System.Numerics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Raylib.World;

namespace Kerbrunner.Raylib.Tests;

public class RenderQueueTests
{
    private static readonly Material Brick = new("brick", Color.Red);
    private static readonly Material Stone = new("stone", Color.Grey);
    private static readonly Material Glass = new("glass", new Color(0.5f, 0.8f, 1f, 0.4f)) { Transparent = true };
    /// <summary>
    /// Stands at the origin and looks along +Z: objects at positive z are ahead, those at negative
    /// z behind.
    /// </summary>
    private static readonly CameraView Ahead = new(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.3f, 500f);

    /// <summary>
    /// A null material is passed on as it is, so that the queue has to put its fallback in.
    /// </summary>
    private static void Add(SceneBuilder b, string name, Mesh mesh, Material? material, Vector3 at, int layer = 0, bool always = false)
    {
        var o = b.Object(name);
        o.Layer = layer;
        o.Transform.LocalPosition = at;
        b.Add<MeshRenderer>(o, r =>
        {
            r.Mesh = mesh;
            r.Material = material;
            r.AlwaysDraw = always;
        });
    }

    /// <summary>
    /// Without a distance function each layer reaches 500 m, beyond the objects placed here, so
    /// only a test that passes its own sees the layer limit. The radius 0.87 is half the diagonal
    /// of a unit cube, √3 / 2 ≈ 0.866.
    /// </summary>
    private static RenderQueue Build(Func<int, float>? distance = null)
    {
        var queue = new RenderQueue(new Material("fallback", Color.White));
        queue.Build(RenderRegistry.Renderers, Ahead, distance ?? (_ => 500f), _ => 0.87f);
        return queue;
    }

    [Fact]
    public void Renderers_sharing_mesh_and_material_make_one_batch_of_their_world_matrices()
    {
        using var host = HeadlessHost.Start(b =>
        {
            for (var i = 0; i < 5; i++)
            {
                Add(b, "brick" + i, Mesh.Box, Brick, new Vector3(i, 0, 20));
            }

            Add(b, "stone", Mesh.Box, Stone, new Vector3(0, 0, 20));
            Add(b, "round", Mesh.Sphere, Brick, new Vector3(0, 0, 20));
            Add(b, "plain", Mesh.Box, null, new Vector3(0, 0, 20));
        });

        var queue = Build();

        var batches = queue.Opaque.ToDictionary(q => (q.Mesh.Name, q.Material.Name), q => q.Count);
        // Eight boxes and balls give four batches: a different mesh or a different material is
        // enough to split one off, and the object without a material lands under the fallback's
        // name.
        Assert.Equal(new Dictionary<(string, string), int> { [("box", "brick")] = 5, [("box", "stone")] = 1, [("sphere", "brick")] = 1, [("box", "fallback")] = 1 }, batches);

        // raylib's matrices are the transpose of System.Numerics': the translation sits in the last column.
        var brick = queue.Opaque.First(q => q.Material == Brick);
        // Only the first Count entries of Transforms are read, and they are sorted because the
        // order inside a batch is not part of what is checked.
        Assert.Equal(new[] { 0f, 1f, 2f, 3f, 4f }, brick.Transforms.Take(5).Select(m => m.M14).Order());
        Assert.All(brick.Transforms.Take(5), m => Assert.Equal(20f, m.M34));
    }

    [Fact]
    public void Opaque_batches_come_nearest_first_whatever_order_their_objects_were_made_in()
    {
        using var host = HeadlessHost.Start(b =>
        {
            Add(b, "far brick", Mesh.Box, Brick, new Vector3(0, 0, 60));
            Add(b, "mid round", Mesh.Sphere, Brick, new Vector3(0, 0, 30));
            Add(b, "far stone", Mesh.Box, Stone, new Vector3(0, 0, 90));
            Add(b, "near stone", Mesh.Box, Stone, new Vector3(1, 0, 8));
        });

        var queue = Build();
        // A batch ranks by its nearest object: the stone at z = 8 brings its batch to the front
        // although the other stone is at 90, behind everything else.
        Assert.Equal(new[] { ("box", "stone"), ("sphere", "brick"), ("box", "brick") }, queue.Opaque.Select(q => (q.Mesh.Name, q.Material.Name)));

        // The order follows the objects as they move.
        host.World.FindPath("near stone")!.Transform.Position = new Vector3(0, 0, 120);
        queue.Build(RenderRegistry.Renderers, Ahead, _ => 500f, _ => 0.87f);
        // With the near stone gone to 120, the stone batch's nearest is the one at 90, so the
        // order becomes 30, 60, 90.
        Assert.Equal(new[] { ("sphere", "brick"), ("box", "brick"), ("box", "stone") }, queue.Opaque.Select(q => (q.Mesh.Name, q.Material.Name)));
    }

    [Fact]
    public void Specks_on_screen_are_left_out_and_small_round_things_drawn_coarse()
    {
        // At 720 pixels a 60° view spans about 623 pixels a radian: a radius of 0.435 (a unit
        // box's bounding sphere is 0.87 across) covers a pixel at 271 m and twelve at 22.6 m.
        const float PixelsPerRadian = 623.5f;
        using var host = HeadlessHost.Start(b =>
        {
            Add(b, "near ball", Mesh.Sphere, Brick, new Vector3(0, 0, 15));
            Add(b, "mid ball", Mesh.Sphere, Brick, new Vector3(0, 0, 60));
            Add(b, "mid box", Mesh.Box, Brick, new Vector3(0, 0, 60));
            Add(b, "speck", Mesh.Sphere, Brick, new Vector3(0, 0, 300));
            Add(b, "far ground", Mesh.Box, Stone, new Vector3(0, 0, 300), always: true);
        });

        var queue = new RenderQueue(new Material("fallback", Color.White));
        // Radius times pixels per radian over distance gives the size compared: 0.435 * 623.5 is
        // about 271, so 18 pixels at 15 m, 4.5 at 60 m and 0.9 at 300 m.
        queue.Build(RenderRegistry.Renderers, Ahead, _ => 500f, _ => 0.435f, PixelsPerRadian);

        var counts = queue.Opaque.ToDictionary(q => (q.Mesh.Name, q.Material.Name), q => q.Count);
        // At 60 m the ball changes to the coarse mesh while the box, equally small, keeps its own.
        // Of the two objects at 300 m only the speck goes, since the ground is always drawn.
        Assert.Equal(new Dictionary<(string, string), int> { [("sphere", "brick")] = 1, [("coarse sphere", "brick")] = 1, [("box", "brick")] = 1, [("box", "stone")] = 1 }, counts);
        Assert.Equal(1, queue.Culled);
    }

    [Fact]
    public void Out_of_view_and_beyond_their_layer_distance_are_left_out_unless_always_drawn()
    {
        using var host = HeadlessHost.Start(b =>
        {
            Add(b, "near", Mesh.Box, Brick, new Vector3(0, 0, 10));
            Add(b, "behind", Mesh.Box, Brick, new Vector3(0, 0, -10));
            Add(b, "far-detail", Mesh.Box, Brick, new Vector3(0, 0, 80), layer: 3);
            Add(b, "far-ground", Mesh.Box, Stone, new Vector3(0, 0, 80), layer: 3, always: true);
            Add(b, "far-plain", Mesh.Box, Stone, new Vector3(0, 0, 81), layer: 0);
        });

        // Layer 3 ends at 50 m, so the detail at 80 is dropped while the plain box at 81, on layer
        // 0, stays. The ground shares the detail's layer and distance and is kept by AlwaysDraw
        // alone.
        var queue = Build(layer => layer == 3 ? 50f : 500f);

        Assert.Equal(1, queue.Opaque.Single(q => q.Material == Brick).Count);
        Assert.Equal(2, queue.Opaque.Single(q => q.Material == Stone).Count);
        // The two counted are the box behind the camera and the detail past its layer's reach.
        Assert.Equal(2, queue.Culled);
    }

    [Fact]
    public void Transparent_objects_come_alone_farthest_first_and_a_batch_empties_when_its_objects_go()
    {
        using var host = HeadlessHost.Start(b =>
        {
            Add(b, "mid", Mesh.Box, Glass, new Vector3(0, 0, 20));
            Add(b, "near", Mesh.Box, Glass, new Vector3(0, 0, 5));
            Add(b, "far", Mesh.Box, Glass, new Vector3(0, 0, 40));
            Add(b, "wall", Mesh.Box, Brick, new Vector3(0, 0, 30));
        });

        var queue = Build();
        // Blending needs what lies behind to be drawn first, so the three panes stay separate and
        // sorted by depth, though they share mesh and material and could have made one batch.
        Assert.Equal(new[] { 40f, 20f, 5f }, queue.Transparent.Select(t => t.Transform.M34));

        host.World.FindPath("wall")!.SetActive(false);
        queue.Build(RenderRegistry.Renderers, Ahead, _ => 500f, _ => 0.87f);
        // The rebuilt queue must not list a batch whose last object was switched off, not even
        // with a count of zero.
        Assert.Empty(queue.Opaque);
    }
}
