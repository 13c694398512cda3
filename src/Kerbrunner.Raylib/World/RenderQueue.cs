using System.Numerics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Raylib.World;

/// <summary>
/// What the world's pass draws this frame: the visible opaque renderers grouped by mesh and
/// material, and the transparent ones sorted far to near. Batches are kept from frame to frame
/// so that a steady scene allocates nothing.
/// </summary>
public sealed class RenderQueue
{
    /// <summary>
    /// An object whose bounding sphere would cover less than this radius in pixels is not drawn:
    /// a speck that size is a pixel or two of colour, yet costs its every triangle.
    /// </summary>
    public const float MinPixelRadius = 1f;

    /// <summary>A round primitive smaller than this radius in pixels is drawn with its coarse triangles.</summary>
    public const float CoarsePixelRadius = 12f;

    private readonly BatchShelf<(Mesh, Material)> _shelf = new();
    private readonly List<TransparentItem> _transparent = new();
    private readonly List<(float DistanceSquared, Matrix4x4 World)> _occluders = new();
    private readonly RendererPlacements _placements;

    public RenderQueue(Material fallback)
        : this(fallback, new RendererPlacements())
    {
    }

    /// <param name="fallback">Drawn for a renderer that has no material.</param>
    /// <param name="placements">Where the renderers stand, shared with the shadow map's casters.</param>
    internal RenderQueue(Material fallback, RendererPlacements placements)
    {
        Fallback = fallback;
        _placements = placements;
    }

    /// <summary>Drawn for a renderer that has no material.</summary>
    public Material Fallback { get; }

    /// <summary>The opaque batches that have objects this frame, the one with the nearest object first.</summary>
    public IReadOnlyList<InstanceBatch> Opaque => _shelf.Live;

    /// <summary>The transparent objects, farthest first.</summary>
    public IReadOnlyList<TransparentItem> Transparent => _transparent;

    /// <summary>Renderers looked at and left out this frame (beyond their layer's distance or out of view).</summary>
    public int Culled { get; private set; }

    /// <summary>Renderers in view left out this frame because the occluders hid them (counted apart from <see cref="Culled"/>).</summary>
    public int Hidden { get; private set; }

    /// <param name="renderers">The live renderers.</param>
    /// <param name="view">The camera's view.</param>
    /// <param name="drawDistance">How far each layer (0 to 31) is drawn.</param>
    /// <param name="unitRadius">Radius of a mesh's bounding sphere at scale 1, about its origin.</param>
    /// <param name="pixelsPerRadian">
    /// How many pixels of the screen a radian of the view spans (0: no such care); objects
    /// smaller on screen than <see cref="MinPixelRadius"/> are left out, and round primitives
    /// smaller than <see cref="CoarsePixelRadius"/> drawn coarse.
    /// </param>
    /// <param name="occlusion">
    /// Where given, the renderers marked <see cref="MeshRenderer.Occludes"/> in view are drawn
    /// into it first, and what lies wholly behind them is left out.
    /// </param>
    public void Build(IReadOnlyList<MeshRenderer> renderers, in CameraView view, Func<int, float> drawDistance, Func<Mesh, float> unitRadius, float pixelsPerRadian = 0f, OcclusionBuffer? occlusion = null)
    {
        // Sizes in pixels as radius over distance, against these.
        var speck = pixelsPerRadian > 0f ? MinPixelRadius / pixelsPerRadian : 0f;
        var small = pixelsPerRadian > 0f ? CoarsePixelRadius / pixelsPerRadian : 0f;
        _shelf.Begin();
        _transparent.Clear();
        Culled = 0;
        Hidden = 0;
        Span<float> layerReach = stackalloc float[32];
        for (var i = 0; i < 32; i++)
        {
            var d = drawDistance(i);
            layerReach[i] = d * d;
        }

        if (occlusion is not null)
        {
            AddOccluders(renderers, view, layerReach, occlusion);
        }

        _placements.Begin(renderers.Count);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsLive || r.Mesh is not { } mesh)
            {
                continue;
            }

            ref readonly var placed = ref _placements.At(i, r, mesh, unitRadius);
            var centre = placed.Centre;
            var radius = placed.Radius;
            var distanceSquared = Vector3.DistanceSquared(centre, view.Position);
            var reach = MathF.Sqrt(layerReach[r.SceneObject.Layer]) + radius;
            var distance = MathF.Sqrt(distanceSquared);
            if ((!r.AlwaysDraw && (distanceSquared > reach * reach || radius < speck * distance)) || !view.SeesSphere(centre, radius))
            {
                Culled++;
                continue;
            }

            if (occlusion is not null && !r.AlwaysDraw && occlusion.HidesBox(placed.Box))
            {
                Hidden++;
                continue;
            }

            // LocalToWorld is cached by the transform and recomputed only after a change.
            var world = r.Transform.LocalToWorld;
            if (radius < small * distance && PrimitiveGeometry.Coarse(mesh) is { } coarse)
            {
                mesh = coarse;
            }

            var material = r.Material ?? Fallback;
            if (material.Transparent)
            {
                _transparent.Add(new TransparentItem(mesh, material, Matrix4x4.Transpose(world), distanceSquared, centre, radius));
                continue;
            }

            _shelf.For((mesh, material), mesh, material).Add(world, distanceSquared, radius);
        }

        // Near first: what is drawn first hides what is behind it from the depth test, so a
        // pixel is coloured about once instead of once for every surface on its line of sight.
        // On software GL colouring pixels is most of a frame.
        _shelf.Live.Sort(NearFirst);
        _transparent.Sort(static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared));
        _shelf.End();
    }

    /// <summary>
    /// Draws the solid boxes in view, within their layer's distance, into the occlusion buffer,
    /// nearest first: a box the nearer ones already hide adds nothing, and is not drawn in.
    /// </summary>
    private void AddOccluders(IReadOnlyList<MeshRenderer> renderers, in CameraView view, ReadOnlySpan<float> layerReach, OcclusionBuffer occlusion)
    {
        occlusion.Begin(view);
        _occluders.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Occludes || !r.IsLive || r.Mesh is not { Shape: PrimitiveShape.Box } || r.Material is { Transparent: true })
            {
                continue;
            }

            var world = r.Transform.LocalToWorld;
            var distanceSquared = Vector3.DistanceSquared(world.Translation, view.Position);
            if (distanceSquared <= layerReach[r.SceneObject.Layer] && view.SeesSphere(world.Translation, 0.87f * MaxScale(world)))
            {
                _occluders.Add((distanceSquared, world));
            }
        }

        _occluders.Sort(NearerOccluder);
        foreach (var (_, world) in _occluders)
        {
            if (!occlusion.HidesBox(world))
            {
                occlusion.AddBox(world);
            }
        }
    }

    private static readonly Comparison<(float DistanceSquared, Matrix4x4 World)> NearerOccluder = static (a, b) => a.DistanceSquared.CompareTo(b.DistanceSquared);

    private static readonly Comparison<InstanceBatch> NearFirst = static (a, b) => a.NearestSquared.CompareTo(b.NearestSquared);

    /// <summary>The unit box made the box round a mesh's vertices (a primitive's is the unit box).</summary>
    internal static Matrix4x4 BoundsOf(Mesh mesh)
    {
        if (mesh.Shape != PrimitiveShape.Custom)
        {
            return Matrix4x4.Identity;
        }

        var (min, max) = mesh.Bounds;
        return Matrix4x4.CreateScale(Vector3.Max(max - min, new Vector3(1e-3f))) * Matrix4x4.CreateTranslation((min + max) / 2f);
    }

    /// <summary>The largest of a world matrix's three scales.</summary>
    internal static float MaxScale(in Matrix4x4 m)
    {
        var x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        var y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        var z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
