namespace Kerbrunner.Engine;

/// <summary>Draws a mesh with a material at its object's world pose (and scale).</summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh { get; set; } = Mesh.Box;

    public Material? Material { get; set; }

    /// <summary>Casts no light-blocking shadow and is drawn even when far (large ground planes).</summary>
    public bool AlwaysDraw { get; set; }
}
