namespace Kerbrunner.Raylib.World;

/// <summary>How much the world's picture costs, as the Display page's quality option chooses.</summary>
public enum WorldQuality
{
    /// <summary>No shadow map: a soft patch on the ground under each car and person (software GL).</summary>
    Low,

    /// <summary>The sun's shadows from a small map over the near streets, with a narrow soft edge.</summary>
    Medium,

    /// <summary>The sun's shadows from a large map over a longer reach, with a wide soft edge.</summary>
    High,
}

/// <summary>The quality option's choices as the world's renderer takes them.</summary>
public static class WorldQualities
{
    /// <summary>
    /// "auto" is the cheap look where GL runs on the processor (a shadow map there costs a whole
    /// second drawing of the city and a dozen texture reads a pixel) and the full one on a GPU.
    /// </summary>
    public static WorldQuality Resolve(string choice, bool softwareGl) => Resolve(choice, Guess(softwareGl));

    /// <summary>What the GL's name alone says "auto" is, before (or without) a measured run.</summary>
    public static WorldQuality Guess(bool softwareGl) => softwareGl ? WorldQuality.Low : WorldQuality.High;

    /// <summary>A choice, with "auto" (or a value not among the choices) standing for <paramref name="auto"/>.</summary>
    public static WorldQuality Resolve(string choice, WorldQuality auto) => choice switch
    {
        "low" => WorldQuality.Low,
        "medium" => WorldQuality.Medium,
        "high" => WorldQuality.High,
        _ => auto,
    };
}

/// <summary>The shadow map of a quality: its size in texels, how far from the camera it reaches, and its soft edge in taps either side.</summary>
internal readonly record struct ShadowLook(int MapSize, float Distance, int Reach)
{
    /// <summary>The shadow map's look at a quality, or null for the low one, which has none.</summary>
    public static ShadowLook? Of(WorldQuality quality) => quality switch
    {
        WorldQuality.Medium => new ShadowLook(1024, 40f, 0),
        WorldQuality.High => new ShadowLook(2048, 70f, 1),
        _ => null,
    };
}
