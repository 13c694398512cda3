namespace Kerbrunner.Raylib;

/// <summary>
/// Counts the GL contexts this process has opened. Meshes, textures and clips are shared
/// objects that outlive a window, so each upload remembers the context it was made in and is
/// made again in a new one.
/// </summary>
internal static class GpuContext
{
    public static int Current { get; private set; }

    public static void Opened() => Current++;
}
