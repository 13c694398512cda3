using System.Runtime.InteropServices;
using Kerbrunner.Engine.Rendering;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Kerbrunner.Raylib.Window;

/// <summary>Hands the window the game's icon at several sizes; the desktop shows the one that fits where it shows it.</summary>
internal static class WindowIcon
{
    /// <summary>Sets the icons (RGBA pictures); the window system copies them, so nothing is kept here.</summary>
    public static unsafe void Set(IReadOnlyList<Texture> pictures)
    {
        if (pictures.Count == 0)
        {
            return;
        }

        var images = new Image[pictures.Count];
        var handles = new GCHandle[pictures.Count];
        try
        {
            for (var i = 0; i < pictures.Count; i++)
            {
                handles[i] = GCHandle.Alloc(pictures[i].Pixels, GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = pictures[i].Width,
                    Height = pictures[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            fixed (Image* first = images)
            {
                Raylib_cs.Raylib.SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var handle in handles.Where(h => h.IsAllocated))
            {
                handle.Free();
            }
        }
    }
}
