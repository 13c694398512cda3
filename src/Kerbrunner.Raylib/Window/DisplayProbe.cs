using System.Runtime.InteropServices;

namespace Kerbrunner.Raylib.Window;

/// <summary>
/// Asks the X server whether it answers before raylib is started: raylib goes on after a
/// display it cannot open and crashes on its first GL call, inside the call that opens the window.
/// The same answer tells whether GL there will run on the processor.
/// </summary>
internal static partial class DisplayProbe
{
    /// <param name="softwareGl">
    /// Whether GL on this display will run on the processor, told before any window opens. On
    /// Linux GL reaches a GPU through the X server's DRI extensions (or NVIDIA's own); a server
    /// without them, such as a virtual display, gets Mesa's software rasteriser. Elsewhere a GPU
    /// is taken for granted.
    /// </param>
    public static bool CanOpen(out bool softwareGl)
    {
        softwareGl = false;
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }

        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return false;
            }

            softwareGl = SoftwareForced() || !(HasExtension(display, "DRI3") || HasExtension(display, "DRI2") || HasExtension(display, "NV-GLX"));
            Release();
            _open = display;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libX11 raylib's window cannot open either.
            return false;
        }
    }

    /// <summary>
    /// The probe's connection, kept open until raylib has made its own (<see cref="Release"/>):
    /// closed at once, GLFW's connection made straight after it failed now and then ("Failed to
    /// open display", about one start in five of the natively compiled game, whose window call
    /// follows the probe within microseconds; none in 40 with it kept).
    /// </summary>
    private static nint _open;

    /// <summary>Closes the probe's connection, once the window's call has made its own.</summary>
    public static void Release()
    {
        if (_open != 0)
        {
            XCloseDisplay(_open);
            _open = 0;
        }
    }

    private static bool SoftwareForced()
        => Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced != "0"
            || Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe";

    private static bool HasExtension(nint display, string name) => XQueryExtension(display, name, out _, out _, out _) != 0;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
