using System.Runtime.InteropServices;

namespace Kerbrunner.Raylib.Window;

/// <summary>
/// Loads the system's GL libraries on a worker at launch. Mesa's driver brings in LLVM and more,
/// well over 100 MB to map and link, which would otherwise happen inside the call that opens the
/// window; loaded early, that call finds them in place. A library that is not there is skipped:
/// the window loads what it needs as it always has.
/// </summary>
public static class GlLibraries
{
    private static readonly string[] Names = ["libGL.so.1", "libGLX_mesa.so.0"];

    // Every Mesa driver of a system is one file under many names: one of them is enough.
    private static readonly string[] MesaDrivers = ["/usr/lib/{0}/dri/swrast_dri.so", "/usr/lib64/dri/swrast_dri.so", "/usr/lib/dri/swrast_dri.so"];

    public static void PreloadInBackground()
    {
        if (OperatingSystem.IsLinux())
        {
            _ = Task.Run(Preload);
        }
    }

    private static void Preload()
    {
        var triplet = RuntimeInformation.OSArchitecture == Architecture.Arm64 ? "aarch64-linux-gnu" : "x86_64-linux-gnu";
        foreach (var pattern in MesaDrivers)
        {
            var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, triplet);
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out _))
            {
                break;
            }
        }

        foreach (var name in Names)
        {
            _ = NativeLibrary.TryLoad(name, out _);
        }
    }
}
