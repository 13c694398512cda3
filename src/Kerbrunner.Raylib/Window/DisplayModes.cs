using System.Runtime.InteropServices;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Raylib.Window;

/// <summary>
/// The screen modes a monitor offers for fullscreen, largest first. raylib does not list them, so
/// they are asked of the system: X RandR on Linux, the display settings on Windows. Where that is
/// not to be had (macOS, Wayland without X, a failed call) the usual sizes up to the monitor's own
/// stand in, which the system then meets with its nearest mode.
/// </summary>
public static partial class DisplayModes
{
    private static readonly (int Width, int Height)[] Usual =
    [
        (3840, 2160), (2560, 1600), (2560, 1440), (1920, 1200), (1920, 1080), (1680, 1050), (1600, 900),
        (1440, 900), (1366, 768), (1280, 1024), (1280, 800), (1280, 720), (1024, 768), (800, 600),
    ];

    /// <summary>
    /// The sizes the system lists that a window can take, largest first (none when it lists none).
    /// On Linux this opens a connection of its own to the display, so it can be asked on a worker
    /// once the window's has been made.
    /// </summary>
    public static List<(int Width, int Height)> Listed()
    {
        try
        {
            return Sanitise(OperatingSystem.IsLinux() ? XRandR.Sizes() : OperatingSystem.IsWindows() ? WindowsModes.Sizes() : [], 0, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Debug($"the screen modes cannot be listed ({e.GetType().Name}): the usual sizes stand in");
            return [];
        }
    }

    /// <summary>The modes of a monitor of <paramref name="monitorWidth"/> × <paramref name="monitorHeight"/> (its current mode among them), from the sizes <see cref="Listed"/> gave.</summary>
    public static IReadOnlyList<(int Width, int Height)> Find(IEnumerable<(int Width, int Height)> listed, int monitorWidth, int monitorHeight)
    {
        var modes = Sanitise(listed, monitorWidth, monitorHeight);
        return modes.Count > 1 ? modes : Sanitise(Usual, monitorWidth, monitorHeight);
    }

    /// <summary>Sizes a window can take on this monitor: none smaller than the window's least or larger than the monitor, each once, largest first, with the monitor's own.</summary>
    public static List<(int Width, int Height)> Sanitise(IEnumerable<(int Width, int Height)> sizes, int monitorWidth, int monitorHeight)
    {
        var fit = sizes.Where(s => s.Width >= WindowPrefs.MinWidth && s.Height >= WindowPrefs.MinHeight
            && (monitorWidth <= 0 || s.Width <= monitorWidth) && (monitorHeight <= 0 || s.Height <= monitorHeight));
        if (monitorWidth >= WindowPrefs.MinWidth && monitorHeight >= WindowPrefs.MinHeight)
        {
            fit = fit.Append((monitorWidth, monitorHeight));
        }

        return fit.Distinct().OrderByDescending(s => (long)s.Width * s.Height).ThenByDescending(s => s.Width).ToList();
    }

    /// <summary>The modes X RandR lists for the screen's outputs.</summary>
    private static partial class XRandR
    {
        public static List<(int Width, int Height)> Sizes()
        {
            var sizes = new List<(int, int)>();
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return sizes;
            }

            try
            {
                var resources = XRRGetScreenResources(display, XDefaultRootWindow(display));
                if (resources == IntPtr.Zero)
                {
                    return sizes;
                }

                try
                {
                    // XRRScreenResources: two Times, then (count, pointer) pairs for crtcs, outputs and modes.
                    var count = Marshal.ReadInt32(resources, 48);
                    var modes = Marshal.ReadIntPtr(resources, 56);
                    for (var i = 0; i < count && modes != IntPtr.Zero; i++)
                    {
                        // XRRModeInfo is 80 bytes: the mode's id, then its width and height.
                        var width = Marshal.ReadInt32(modes, (i * 80) + 8);
                        var height = Marshal.ReadInt32(modes, (i * 80) + 12);
                        sizes.Add((width, height));
                    }
                }
                finally
                {
                    XRRFreeScreenResources(resources);
                }
            }
            finally
            {
                _ = XCloseDisplay(display);
            }

            return sizes;
        }

        [LibraryImport("libX11.so.6")]
        private static partial IntPtr XOpenDisplay(IntPtr name);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial IntPtr XDefaultRootWindow(IntPtr display);

        [LibraryImport("libXrandr.so.2")]
        private static partial IntPtr XRRGetScreenResources(IntPtr display, IntPtr window);

        [LibraryImport("libXrandr.so.2")]
        private static partial void XRRFreeScreenResources(IntPtr resources);
    }

    /// <summary>The modes Windows lists for the primary display.</summary>
    private static partial class WindowsModes
    {
        // DEVMODEW: 220 bytes, its own size at 68, the width and height in pixels at 172 and 176.
        private const int Size = 220;

        public static List<(int Width, int Height)> Sizes()
        {
            var sizes = new List<(int, int)>();
            var mode = new byte[Size];
            BitConverter.TryWriteBytes(mode.AsSpan(68), (ushort)Size);
            for (var i = 0; i < 1000 && EnumDisplaySettingsW(IntPtr.Zero, i, mode); i++)
            {
                sizes.Add((BitConverter.ToInt32(mode, 172), BitConverter.ToInt32(mode, 176)));
            }

            return sizes;
        }

        [LibraryImport("user32.dll")]
        [return: MarshalAs(UnmanagedType.Bool)]
        private static partial bool EnumDisplaySettingsW(IntPtr deviceName, int modeNumber, [In, Out] byte[] mode);
    }
}
