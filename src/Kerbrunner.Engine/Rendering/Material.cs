namespace Kerbrunner.Engine.Rendering;

/// <summary>How a surface looks: colour, optional texture, glow and transparency. Shared between renderers.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }

    public Color Color { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>Light the surface gives off itself (lit windows, lamps, brake lights).</summary>
    public Color Emissive { get; set; } = Color.Black;

    /// <summary>Drawn after the opaque world, blended by its colour's alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores lights (signs, the sky dome, route arrows).</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Takes the scene's rim light (<see cref="RenderSettings.RimLight"/>) along its edges and
    /// where it turns away from the viewer: the player's taxi keeps its shape on dark asphalt.
    /// </summary>
    public bool Outlined { get; set; }

    /// <summary>A transparent surface nearer the camera than this (metres) fades out, none at all at a third of it (snowflakes on the lens); 0: never.</summary>
    public float FadeNear { get; set; }

    public override string ToString() => Name;
}
