namespace Kerbrunner.Engine.Rendering;

/// <summary>Scene-wide look: the sky, the ambient light, the fog, the snow and the rim light.</summary>
public sealed class RenderSettings
{
    /// <summary>The light from the sky a scene starts with.</summary>
    public static readonly Color DefaultAmbientSkyColor = new(0.45f, 0.5f, 0.6f, 1f);

    public SkyMaterial? Skybox { get; set; }

    public Color AmbientSkyColor { get; set; } = DefaultAmbientSkyColor;

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.7f, 0.75f, 0.8f, 1f);

    public float FogStart { get; set; } = 150f;

    public float FogEnd { get; set; } = 450f;

    /// <summary>Snow falling in front of the camera (a look of the snow mode).</summary>
    public bool Snowfall { get; set; }

    /// <summary>The light along the edges of outlined surfaces (<see cref="Material.Outlined"/>); black: none.</summary>
    public Color RimLight { get; set; } = Color.Black;

    /// <summary>Puts everything back as a new scene starts.</summary>
    public void Reset()
    {
        Skybox = null;
        AmbientSkyColor = DefaultAmbientSkyColor;
        Fog = false;
        FogColor = new Color(0.7f, 0.75f, 0.8f, 1f);
        FogStart = 150f;
        FogEnd = 450f;
        Snowfall = false;
        RimLight = Color.Black;
    }
}
