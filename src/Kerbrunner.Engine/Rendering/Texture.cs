namespace Kerbrunner.Engine.Rendering;

/// <summary>An RGBA8 picture drawn by our code (sprites, portraits, signs).</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"texture '{name}' needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        }

        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Grows when the pixels are redrawn; a renderer uploads the texture again when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Call after drawing into <see cref="Pixels"/> so that the new picture is shown.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Set by the renderer that has uploaded the texture.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
