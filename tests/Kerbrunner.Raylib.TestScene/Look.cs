/*
 * Holds the fixed table of looks the test street can be drawn in, as plain immutable data. A
 * caller picks one by name through Named and hands it to TestStreet.Build, which reads the sun,
 * ground, window and lamp values from it directly. The sky, ambient light, fog and snow reach the
 * render settings later, through the LookSetter that Build puts into the scene.
 */
using System.Numerics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Raylib.TestScene;

/// <summary>The four moods the window must draw: sky, sun or moon, ambient light, fog, snow and lamps.</summary>
internal sealed record Look(
    string Name,
    SkyMaterial Sky,
    Color Ambient,
    Color SunColor,
    float SunIntensity,
    Vector3 SunTravels,
    bool Fog,
    Color FogColor,
    bool Snow,
    float LampIntensity,
    bool LitWindows)
{
    /// <summary>
    /// SunTravels is the way the light goes, not where the sun stands; TestStreet normalises it, so
    /// its length is free but must not be zero. The usage text in Program.cs repeats these names by
    /// hand.
    /// </summary>
    public static readonly IReadOnlyList<Look> All =
    [
        new("day",
            new SkyMaterial("day", new Color(0.18f, 0.42f, 0.85f), new Color(0.66f, 0.82f, 0.97f), new Color(0.35f, 0.37f, 0.36f), new Color(1f, 0.97f, 0.86f), 3f, new Vector3(0.03f, 0.2f, 1f)),
            new Color(0.42f, 0.47f, 0.55f), new Color(1f, 0.96f, 0.88f), 1f, new Vector3(0.35f, -0.8f, 0.5f),
            false, default, false, 0f, false),
        new("autumn",
            new SkyMaterial("autumn", new Color(0.36f, 0.42f, 0.62f), new Color(0.98f, 0.66f, 0.38f), new Color(0.3f, 0.24f, 0.2f), new Color(1f, 0.72f, 0.4f), 4f, new Vector3(0.04f, 0.07f, 1f)),
            new Color(0.5f, 0.38f, 0.3f), new Color(1f, 0.68f, 0.4f), 0.9f, new Vector3(-0.04f, -0.2f, -1f),
            true, new Color(0.85f, 0.62f, 0.45f), false, 0f, false),
        new("snow",
            new SkyMaterial("snow", new Color(0.74f, 0.77f, 0.8f), new Color(0.88f, 0.9f, 0.92f), new Color(0.8f, 0.82f, 0.85f), new Color(1f, 1f, 1f), 6f, new Vector3(0.2f, 0.3f, 1f), Overcast: true),
            new Color(0.72f, 0.75f, 0.8f), new Color(0.9f, 0.93f, 1f), 0.1f, new Vector3(-0.2f, -0.6f, -0.8f),
            true, new Color(0.86f, 0.88f, 0.9f), true, 0f, false),
        new("night",
            new SkyMaterial("night", new Color(0.01f, 0.02f, 0.06f), new Color(0.05f, 0.07f, 0.14f), new Color(0.02f, 0.02f, 0.03f), new Color(0.92f, 0.94f, 1f), 3.5f, new Vector3(0.08f, 0.2f, 1f), IsMoon: true),
            Color.Black, new Color(0.55f, 0.62f, 0.9f), 0.15f, new Vector3(-0.08f, -0.5f, -1f),
            false, default, false, 3f, true),
    ];

    /// <summary>
    /// The match is exact, so "Day" finds nothing; null makes Program print its usage text.
    /// </summary>
    public static Look? Named(string name) => All.FirstOrDefault(l => l.Name == name);
}
