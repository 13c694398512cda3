/*
 * Holds the fixed colour table behind each season and hands out one row of it through Of.
 * SeasonDressing copies the material colours onto the city's shared materials and takes the sky
 * from here, while SeasonLook reads the sunlight, snowfall and fog. FogColor is read only when Fog
 * is true, so the black given by day and at night has no effect. Black glows leave windows and
 * lamps unlit outside night.
 */
using System.Numerics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Content.City;

/// <summary>How one season colours the city's shared materials, and its sky and sunlight.</summary>
internal sealed record SeasonPalette(
    Color Lawn,
    Color Fields,
    Color FoliageA,
    Color FoliageB,
    Color Pavement,
    Color Asphalt,
    Color WindowGlow,
    Color LampGlow,
    Color Sunlight,
    SkyMaterial Sky,
    bool Snowfall,
    bool Fog,
    Color FogColor)
{
    private static Color C(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    /// <summary>
    /// Builds a new palette on each call. The arguments are positional and mostly of one type, so
    /// two swapped colours would still compile: keep them in the record's order, from Lawn to
    /// Sunlight. Day has no arm of its own and falls to the last one, as does any undefined value.
    /// </summary>
    public static SeasonPalette Of(Season season) => season switch
    {
        Season.Autumn => new SeasonPalette(
            C(150, 140, 72), C(160, 128, 70), C(222, 120, 36), C(150, 78, 40), C(168, 164, 156), C(58, 60, 64), Color.Black, Color.Black, new Color(1f, 0.8f, 0.62f),
            new SkyMaterial("autumn sky", new Color(0.36f, 0.46f, 0.7f), new Color(0.96f, 0.7f, 0.46f), new Color(0.42f, 0.34f, 0.26f), new Color(1f, 0.76f, 0.46f), 3f, Vector3.Normalize(new Vector3(-0.6f, 0.3f, 0.7f))),
            false, true, new Color(0.86f, 0.74f, 0.6f)),
        Season.Snow => new SeasonPalette(
            C(240, 242, 246), C(236, 238, 243), C(236, 240, 244), C(206, 220, 224), C(214, 216, 222), C(96, 98, 106), Color.Black, Color.Black, new Color(0.9f, 0.93f, 1f),
            new SkyMaterial("snow sky", new Color(0.7f, 0.74f, 0.8f), new Color(0.88f, 0.9f, 0.93f), new Color(0.86f, 0.88f, 0.9f), Color.White, 4f, Vector3.Normalize(new Vector3(0.2f, 0.5f, -0.6f)), Overcast: true),
            true, true, new Color(0.85f, 0.87f, 0.9f)),
        Season.Night => new SeasonPalette(
            C(46, 76, 42), C(40, 60, 40), C(34, 70, 32), C(24, 56, 30), C(120, 118, 114), C(40, 42, 46), new Color(1f, 0.82f, 0.48f), new Color(1f, 0.9f, 0.62f), new Color(0.78f, 0.86f, 1f),
            new SkyMaterial("night sky", new Color(0f, 0f, 0.02f), new Color(0.02f, 0.03f, 0.08f), Color.Black, new Color(0.86f, 0.88f, 1f), 2f, Vector3.Normalize(new Vector3(-0.3f, 0.85f, -0.4f)), IsMoon: true),
            false, false, Color.Black),
        _ => new SeasonPalette(
            C(92, 150, 70), C(104, 140, 74), C(62, 128, 52), C(40, 100, 48), C(168, 166, 160), C(58, 60, 64), Color.Black, Color.Black, new Color(1f, 0.97f, 0.9f),
            new SkyMaterial("day sky", new Color(0.22f, 0.45f, 0.85f), new Color(0.66f, 0.8f, 0.95f), new Color(0.35f, 0.4f, 0.35f), new Color(1f, 0.97f, 0.88f), 2.5f, Vector3.Normalize(new Vector3(0.4f, 0.8f, 0.3f))),
            false, false, Color.Black),
    };
}
