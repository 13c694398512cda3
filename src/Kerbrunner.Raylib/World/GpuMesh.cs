namespace Kerbrunner.Raylib.World;

/// <summary>A mesh uploaded to the GPU, kept in the engine mesh's backend handle.</summary>
internal sealed class GpuMesh
{
    public required Raylib_cs.Mesh Mesh;

    /// <summary>Radius of the bounding sphere about the mesh's origin.</summary>
    public required float Radius;

    public required int Context;

    /// <summary>False for a mesh whose data could not be drawn (it was reported once).</summary>
    public bool Valid => Mesh.VaoId != 0;
}
