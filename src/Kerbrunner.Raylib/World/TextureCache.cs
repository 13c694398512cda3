using Raylib_cs;
using ETexture = Kerbrunner.Engine.Rendering.Texture;

namespace Kerbrunner.Raylib.World;

/// <summary>Uploads each engine texture once, and again when its pixels have been redrawn.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly List<ETexture> _uploaded = new();

    /// <summary>raylib's 1 × 1 white texture, for surfaces without a picture.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public unsafe Texture2D Get(ETexture texture)
    {
        if (texture.BackendHandle is GpuTexture g && g.Context == GpuContext.Current)
        {
            if (g.Version != texture.Version)
            {
                fixed (byte* p = texture.Pixels)
                {
                    Raylib_cs.Raylib.UpdateTexture(g.Texture, p);
                }

                Raylib_cs.Raylib.GenTextureMipmaps(ref g.Texture);
                g.Version = texture.Version;
            }

            return g.Texture;
        }

        Texture2D t;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }

        // Mipmaps keep far signs and small sprites from shimmering.
        Raylib_cs.Raylib.GenTextureMipmaps(ref t);
        Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        texture.BackendHandle = new GpuTexture { Texture = t, Version = texture.Version, Context = GpuContext.Current };
        _uploaded.Add(texture);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _uploaded)
        {
            if (t.BackendHandle is GpuTexture g && g.Context == GpuContext.Current)
            {
                Raylib_cs.Raylib.UnloadTexture(g.Texture);
            }

            t.BackendHandle = null;
        }

        _uploaded.Clear();
    }
}
