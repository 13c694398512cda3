using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Content.Art;

/// <summary>
/// Shared materials: objects that use the same mesh and the same material instance are drawn
/// together in one instanced call, so the scenes take their colours from here.
/// </summary>
public static class Palette
{
    private static readonly Dictionary<string, Material> Cache = new(StringComparer.Ordinal);

    // The player's vehicles are outlined: they take the season's rim light, so that even the
    // black cab keeps its shape on dark asphalt at night and in snow.
    public static Material TaxiYellow => Get("taxi yellow", new Color(0.98f, 0.78f, 0.08f), outlined: true);
    public static Material CabGreen => Get("cab green", new Color(0.2f, 0.7f, 0.35f), outlined: true);
    public static Material CabBlack => Get("cab black", new Color(0.09f, 0.09f, 0.1f), outlined: true);
    public static Material VanWhite => Get("van white", new Color(0.92f, 0.93f, 0.95f), outlined: true);
    public static Material Glass => Get("glass", new Color(0.12f, 0.18f, 0.26f), outlined: true);
    public static Material Tyre => Get("tyre", new Color(0.07f, 0.07f, 0.07f));
    public static Material Rim => Get("rim", new Color(0.7f, 0.72f, 0.75f));
    public static Material Trim => Get("trim", new Color(0.18f, 0.18f, 0.2f), outlined: true);
    public static Material Chequer => Get("chequer", new Color(0.1f, 0.1f, 0.1f));
    public static Material Skin => Get("skin", new Color(0.88f, 0.7f, 0.55f));

    public static Material HeadLamp => Get("head lamp", new Color(1f, 1f, 0.9f), emissive: new Color(0.9f, 0.9f, 0.75f));
    public static Material TailLamp => Get("tail lamp", new Color(0.8f, 0.05f, 0.05f), emissive: new Color(0.6f, 0.02f, 0.02f));
    public static Material TaxiSign => Get("taxi sign", new Color(1f, 0.95f, 0.6f), emissive: new Color(0.8f, 0.7f, 0.2f));
    public static Material IndicatorLamp => Get("indicator lamp", new Color(1f, 0.55f, 0.05f), emissive: new Color(0.9f, 0.45f, 0.02f));
    public static Material IndicatorDark => Get("indicator dark", new Color(0.45f, 0.28f, 0.08f));

    /// <summary>A material by name, made once with the colour of its first request.</summary>
    public static Material Get(string name, Color color, Color? emissive = null, bool transparent = false, bool unlit = false, bool outlined = false)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var m))
            {
                m = new Material(name, color) { Emissive = emissive ?? Color.Black, Transparent = transparent, Unlit = unlit, Outlined = outlined };
                Cache[name] = m;
            }

            return m;
        }
    }
}
