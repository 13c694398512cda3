using System.Runtime.InteropServices;

namespace Kerbrunner.Bench;

/// <summary>
/// The X server the game's window is on, seen from outside the game: a key pressed through the
/// server's test extension (as a real keyboard would press it) and a part of the window read
/// back as the server shows it. Linux with X only.
/// </summary>
internal sealed unsafe partial class X11Screen : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    private const int ZPixmap = 2;
    private const int RevertToParent = 2;

    private readonly nint _display;
    private readonly nuint _window;

    private X11Screen(nint display, nuint window)
    {
        _display = display;
        _window = window;
    }

    /// <summary>The top-level window of that title on $DISPLAY, given the keyboard's focus; null (the reason in <paramref name="error"/>) when there is none.</summary>
    public static X11Screen? Open(string title, out string error)
    {
        nint display;
        try
        {
            display = XOpenDisplay(0);
        }
        catch (DllNotFoundException e)
        {
            error = $"the X libraries are missing (Debian: libx11-6 libxtst6): {e.Message}";
            return null;
        }

        if (display == 0)
        {
            error = "no X display to open ($DISPLAY)";
            return null;
        }

        var window = Find(display, XDefaultRootWindow(display), title);
        if (window == 0)
        {
            XCloseDisplay(display);
            error = $"no window titled \"{title}\" on the display";
            return null;
        }

        XSetInputFocus(display, window, RevertToParent, 0);
        XSync(display, 0);
        error = string.Empty;
        return new X11Screen(display, window);
    }

    private static nuint Find(nint display, nuint window, string title)
    {
        if (XFetchName(display, window, out var name) != 0 && name != 0)
        {
            var found = Marshal.PtrToStringUTF8(name) == title;
            XFree(name);
            if (found)
            {
                return window;
            }
        }

        if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0)
        {
            return 0;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                if (Find(display, children[i], title) is var hit and not 0)
                {
                    return hit;
                }
            }
        }
        finally
        {
            if (children != null)
            {
                XFree((nint)children);
            }
        }

        return 0;
    }

    /// <summary>Presses or lets go of the key of an X keysym (e.g. 0xff1b, Escape), sent to the server at once.</summary>
    public void Key(uint keysym, bool down)
    {
        var code = XKeysymToKeycode(_display, keysym);
        XTestFakeKeyEvent(_display, code, down ? 1 : 0, 0);
        XFlush(_display);
    }

    /// <summary>
    /// The window's rectangle as the server shows it now, as 8-bit grey levels (one byte a pixel),
    /// into <paramref name="grey"/> (<paramref name="width"/> × <paramref name="height"/>).
    /// </summary>
    public bool Read(int x, int y, int width, int height, byte[] grey)
    {
        // Everything asked for before (the game's own picture included) is done by the server first.
        XSync(_display, 0);
        var image = XGetImage(_display, _window, x, y, (uint)width, (uint)height, ~(nuint)0, ZPixmap);
        if (image == null)
        {
            return false;
        }

        try
        {
            if (image->BitsPerPixel != 32)
            {
                return false;
            }

            for (var row = 0; row < height; row++)
            {
                var line = (uint*)(image->Data + (row * image->BytesPerLine));
                for (var col = 0; col < width; col++)
                {
                    var p = line[col];
                    grey[(row * width) + col] = (byte)((((p >> 16) & 0xff) * 77 + ((p >> 8) & 0xff) * 150 + (p & 0xff) * 29) >> 8);
                }
            }

            return true;
        }
        finally
        {
            XFree((nint)image->Data);
            XFree((nint)image);
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public byte* Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(X11)]
    private static partial int XFetchName(nint display, nuint window, out nint name);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial int XSetInputFocus(nint display, nuint window, int revertTo, nuint time);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial XImage* XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
