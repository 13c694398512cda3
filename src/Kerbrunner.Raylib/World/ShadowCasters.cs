using System.Numerics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Raylib.World;

/// <summary>
/// What the sun's shadow map is drawn from this frame: the opaque, lit renderers inside the
/// map's box, grouped by mesh alone (depth has no colour, so every box of the city is one call).
/// Ground that is drawn however far (<see cref="MeshRenderer.AlwaysDraw"/>), glass, signs and
/// anything smaller than a couple of the map's texels throw no shadow worth its triangles.
/// </summary>
internal sealed class ShadowCasters
{
    /// <summary>A caster this many texels across or less is left out.</summary>
    public const float MinTexels = 2f;

    /// <summary>A round primitive fewer texels across than this is drawn with its coarse triangles.</summary>
    public const float CoarseTexels = 24f;

    private static readonly Material Depth = new("shadow depth", Color.White);

    private readonly BatchShelf<Mesh> _shelf = new();
    private readonly RendererPlacements _placements;

    public ShadowCasters()
        : this(new RendererPlacements())
    {
    }

    /// <param name="placements">Where the renderers stand, shared with the view's queue.</param>
    public ShadowCasters(RendererPlacements placements) => _placements = placements;

    /// <summary>The batches with casters this frame.</summary>
    public IReadOnlyList<InstanceBatch> Batches => _shelf.Live;

    /// <param name="renderers">The live renderers.</param>
    /// <param name="fit">Where the map lies.</param>
    /// <param name="mapSize">The map's side in texels.</param>
    /// <param name="eye">The camera's position: a layer's draw distance counts from it.</param>
    /// <param name="drawDistance">How far each layer (0 to 31) is drawn: what the camera does not draw casts no shadow.</param>
    /// <param name="unitRadius">Radius of a mesh's bounding sphere at scale 1.</param>
    public void Build(IReadOnlyList<MeshRenderer> renderers, in ShadowFit fit, int mapSize, Vector3 eye, Func<int, float> drawDistance, Func<Mesh, float> unitRadius)
    {
        _shelf.Begin();
        var texel = 2f * fit.Radius / Math.Max(1, mapSize);
        Span<float> layerReach = stackalloc float[32];
        for (var i = 0; i < 32; i++)
        {
            layerReach[i] = drawDistance(i);
        }

        _placements.Begin(renderers.Count);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsLive || r.Mesh is not { } mesh || r.AlwaysDraw || r.Material is { Transparent: true } or { Unlit: true })
            {
                continue;
            }

            ref readonly var placed = ref _placements.At(i, r, mesh, unitRadius);
            var centre = placed.Centre;
            var radius = placed.Radius;
            var reach = layerReach[r.SceneObject.Layer] + radius;
            if (radius * 2f < MinTexels * texel || Vector3.DistanceSquared(centre, eye) > reach * reach || !fit.Holds(centre, radius))
            {
                continue;
            }

            if (radius * 2f < CoarseTexels * texel && PrimitiveGeometry.Coarse(mesh) is { } coarse)
            {
                mesh = coarse;
            }

            _shelf.For(mesh, mesh, Depth).Add(r.Transform.LocalToWorld);
        }

        _shelf.End();
    }
}
