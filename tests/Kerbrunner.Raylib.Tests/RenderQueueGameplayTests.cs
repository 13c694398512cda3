using System.Numerics;
using Kerbrunner.Content;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Raylib.World;

namespace Kerbrunner.Raylib.Tests;

/// <summary>
/// The queue and the shadow map's casters keep where each renderer stood from frame to frame; in
/// the gameplay scene, with its traffic and people moving and things moved and switched off, they
/// must draw just what ones that work everything out afresh draw.
/// </summary>
public sealed class RenderQueueGameplayTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Scenes = GameScenes.All(), Clock = new DrivenClock(1.0 / 60.0) });

    public void Dispose() => _host.Dispose();

    private static float UnitRadius(Mesh mesh) => mesh.Shape == PrimitiveShape.Custom
        ? MathF.Max(mesh.Bounds.Min.Length(), mesh.Bounds.Max.Length())
        : 0.87f;

    /// <summary>What a queue draws: each batch's mesh, material and instance matrices, the transparent objects, and the counts left out.</summary>
    private static string Drawn(RenderQueue queue)
    {
        var batches = queue.Opaque
            .Select(b => $"{b.Mesh.Name}/{b.Material.Name}: " + string.Join(" ", b.Transforms.Take(b.Count).Select(m => m.ToString()).Order()))
            .Order();
        var transparent = queue.Transparent.Select(t => $"{t.Mesh.Name}/{t.Material.Name} {t.Transform}");
        return string.Join("\n", batches.Concat(transparent).Append($"culled {queue.Culled} hidden {queue.Hidden}"));
    }

    private static string Casters(ShadowCasters casters)
        => string.Join("\n", casters.Batches.Select(b => $"{b.Mesh.Name}: " + string.Join(" ", b.Transforms.Take(b.Count).Select(m => m.ToString()).Order())).Order());

    [Fact]
    public void A_queue_kept_from_frame_to_frame_draws_what_a_new_one_draws_as_things_move_and_go()
    {
        _host.Start(GameScenes.Gameplay);
        var placements = new RendererPlacements();
        var kept = new RenderQueue(new Material("fallback", Color.White), placements);
        var keptCasters = new ShadowCasters(placements);
        var keptOcclusion = new OcclusionBuffer();
        var sun = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        void Compare(string when)
        {
            var camera = Camera.Main!;
            var view = CameraView.Of(camera, 16f / 9f);
            kept.Build(RenderRegistry.Renderers, view, camera.DrawDistance, UnitRadius, 360f / view.TanHalfY, keptOcclusion);
            var fresh = new RenderQueue(kept.Fallback);
            fresh.Build(RenderRegistry.Renderers, view, camera.DrawDistance, UnitRadius, 360f / view.TanHalfY, new OcclusionBuffer());
            var expected = Drawn(fresh);
            Assert.True(expected == Drawn(kept), $"{when}: the kept queue drew something else than a new one");

            // The casters after the queue, as a frame draws them, sharing its places.
            var fit = ShadowFit.For(view, sun, 70f, 2048);
            keptCasters.Build(RenderRegistry.Renderers, fit, 2048, view.Position, camera.DrawDistance, UnitRadius);
            var freshCasters = new ShadowCasters();
            freshCasters.Build(RenderRegistry.Renderers, fit, 2048, view.Position, camera.DrawDistance, UnitRadius);
            Assert.True(Casters(freshCasters) == Casters(keptCasters), $"{when}: the kept casters drew something else than new ones");
        }

        Compare("first frame");
        for (var frame = 0; frame < 90; frame++)
        {
            _host.RunFrame();
            if (frame % 15 == 0)
            {
                Compare($"frame {frame}, traffic and people moving");
            }
        }

        // A still thing in view moved (a parent of it, so only the parent's transform is set),
        // then switched off, then another made in its place.
        var still = RenderRegistry.Renderers
            .Where(r => r.SceneObject.Parent is not null && Camera.Main!.Transform.InverseTransformPoint(r.Transform.Position) is { Z: > 5f and < 60f } local && MathF.Abs(local.X) < local.Z)
            .First();
        var parent = still.SceneObject.Parent!;
        parent.Transform.Position += new Vector3(0.5f, 0f, 0.5f);
        Compare("a parent moved");
        parent.Transform.LocalScale *= 2f;
        Compare("a parent grown");
        still.Mesh = Mesh.Sphere;
        Compare("a mesh swapped");
        still.SceneObject.SetActive(false);
        Compare("a thing switched off");
        var made = SceneObject.Create("made", parent);
        made.AddComponent<MeshRenderer>().Mesh = Mesh.Box;
        Compare("a thing made");
        SceneObject.Destroy(parent);
        _host.RunFrame();
        Compare("a parent destroyed");
    }
}
