using Kerbrunner.Engine.Core;

namespace Kerbrunner.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's world pose (and scale).</summary>
public sealed class MeshRenderer : Component
{
    internal int RegistryIndex = -1;

    public Mesh Mesh { get; set; } = Mesh.Box;

    public Material? Material { get; set; }

    /// <summary>Casts no light-blocking shadow and is drawn even when far (large ground planes).</summary>
    public bool AlwaysDraw { get; set; }

    /// <summary>
    /// A solid box (<see cref="Mesh.Box"/>, opaque, closed on every side, a building): the
    /// renderer leaves out what stands wholly behind it from the camera.
    /// </summary>
    public bool Occludes { get; set; }

    protected override void OnActivated() => RenderRegistry.Add(this);

    protected override void OnDeactivated() => RenderRegistry.Remove(this);

    protected override void OnCloned() => RegistryIndex = -1;
}
