using System.Numerics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Raylib.World;

/// <summary>
/// Where each live renderer stood when last looked at: its bounding sphere and the box round its
/// mesh in the world, kept while its transform's version and its mesh stay the same. Most of a
/// city never moves, so the culling of the view and of the sun's shadow map work these out
/// only for what moved. Indexed as the registry's list of renderers; a place that holds another
/// renderer than the one asked about is worked out afresh.
/// </summary>
internal sealed class RendererPlacements
{
    private Placement[] _places = [];
    private int _count;

    internal struct Placement
    {
        public MeshRenderer? Renderer;
        public Mesh? Mesh;
        public int Version;
        public Vector3 Centre;
        public float Radius;

        /// <summary>The unit box made the box round the mesh's vertices, in the world.</summary>
        public Matrix4x4 Box;
    }

    /// <summary>Makes room for this frame's <paramref name="count"/> renderers, letting go of those past the end.</summary>
    public void Begin(int count)
    {
        if (_places.Length < count)
        {
            Array.Resize(ref _places, Math.Max(count, _places.Length * 2));
        }

        // Fewer renderers than before (a scene unloaded): the places past the end let go of theirs.
        Array.Clear(_places, count, Math.Max(0, _count - count));
        _count = count;
    }

    /// <summary>Where renderer <paramref name="index"/> (<paramref name="renderer"/>, drawing <paramref name="mesh"/>) stands now.</summary>
    public ref readonly Placement At(int index, MeshRenderer renderer, Mesh mesh, Func<Mesh, float> unitRadius)
    {
        ref var placed = ref _places[index];
        var transform = renderer.Transform;
        if (placed.Renderer != renderer || placed.Mesh != mesh || placed.Version != transform.Version)
        {
            // LocalToWorld first: it brings the transform up to date, after which any move of it
            // or of a parent grows its version again.
            var world = transform.LocalToWorld;
            placed = new Placement
            {
                Renderer = renderer,
                Mesh = mesh,
                Version = transform.Version,
                Centre = world.Translation,
                Radius = unitRadius(mesh) * RenderQueue.MaxScale(world),
                Box = RenderQueue.BoundsOf(mesh) * world,
            };
        }

        return ref placed;
    }
}
