using System.Runtime.InteropServices;

namespace Kerbrunner.Raylib;

/// <summary>
/// Asks the X server whether it answers before raylib is started: raylib goes on after a
/// display it cannot open and crashes on its first GL call, inside the call that opens the window.
/// </summary>
internal static partial class DisplayProbe
{
    public static bool CanOpen()
    {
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

            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libX11 raylib's window cannot open either.
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
