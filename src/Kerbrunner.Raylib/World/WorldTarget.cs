using System.Numerics;
using Raylib_cs;

namespace Kerbrunner.Raylib.World;

/// <summary>
/// The picture the world is drawn into when the 3D resolution is below full: a colour texture
/// with its depth, the window's size times the scale, stretched over the whole window with
/// bilinear filtering before the interface is drawn on top at the window's own resolution.
/// Made again only when its size changes.
/// </summary>
internal sealed class WorldTarget : IDisposable
{
    private RenderTexture2D _texture;

    /// <summary>A size the driver would not make a texture of: not asked again each frame.</summary>
    private (int Width, int Height) _refused;

    public int Width => _texture.Texture.Width;

    public int Height => _texture.Texture.Height;

    /// <summary>The size the world is drawn at for a window of <paramref name="width"/> × <paramref name="height"/> at <paramref name="scale"/> (the same shape, at least a pixel).</summary>
    public static (int Width, int Height) SizeFor(int width, int height, float scale)
        => (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

    /// <summary>The texture of the given size, made (or made again) for it; false where the driver cannot make one.</summary>
    public bool Ensure(int width, int height, out RenderTexture2D texture)
    {
        if (_texture.Id != 0 && (Width != width || Height != height))
        {
            Release();
        }

        if (_texture.Id == 0 && _refused != (width, height))
        {
            _texture = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            if (_texture.Id != 0 && _texture.Texture.Id != 0)
            {
                Raylib_cs.Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
            }
            else
            {
                Release();
                _refused = (width, height);
            }
        }

        texture = _texture;
        return _texture.Id != 0 && _texture.Texture.Id != 0;
    }

    /// <summary>Stretches the picture over <paramref name="width"/> × <paramref name="height"/> of the screen (textures are stored bottom row first).</summary>
    public void DrawStretched(int width, int height)
        => Raylib_cs.Raylib.DrawTexturePro(_texture.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);

    public void Dispose() => Release();

    private void Release()
    {
        if (_texture.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_texture);
        }

        _texture = default;
    }
}
