namespace Kerbrunner.Raylib.World;

/// <summary>A texture uploaded to the GPU, kept in the engine texture's backend handle.</summary>
internal sealed class GpuTexture
{
    public required Raylib_cs.Texture2D Texture;

    public required int Version;

    public required int Context;
}
