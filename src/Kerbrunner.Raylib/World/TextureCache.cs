using Raylib_cs;
using ETexture = Kerbrunner.Engine.Rendering.Texture;

namespace Kerbrunner.Raylib.World;

/// <summary>Uploads each engine texture once, and again when its pixels have been redrawn.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly List<ETexture> _uploaded = new();

    /// <summary>raylib's 1 × 1 white texture, for surfaces without a picture.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public Texture2D Get(ETexture texture)
    {
        if (texture.BackendHandle is GpuTexture g && g.Context == GpuContext.Current)
        {
            if (g.Version != texture.Version)
            {
                // Redrawn pixels are rare: the picture goes up again whole, with its mipmaps, once
                // what is queued with the old one is drawn.
                Rlgl.DrawRenderBatchActive();
                Raylib_cs.Raylib.UnloadTexture(g.Texture);
                g.Texture = Upload(texture);
                g.Version = texture.Version;
            }

            return g.Texture;
        }

        var t = Upload(texture);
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

    // Mipmaps keep far signs and small sprites from shimmering; they are made here rather than by
    // the GL (see MipChain).
    private static unsafe Texture2D Upload(ETexture texture)
    {
        var levels = MipChain.Build(texture.Pixels, texture.Width, texture.Height);
        Texture2D t;
        fixed (byte* p = levels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = MipChain.Levels(texture.Width, texture.Height), Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }

        Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        return t;
    }
}
