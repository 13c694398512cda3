using System.Numerics;

namespace Kerbrunner.Engine.Rendering;

/// <summary>A sky: a vertical gradient with a sun or a moon.</summary>
/// <param name="Name">For logs.</param>
/// <param name="Zenith">Colour straight up.</param>
/// <param name="Horizon">Colour at the horizon.</param>
/// <param name="Ground">Colour below the horizon.</param>
/// <param name="SunColor">Colour of the disc and its glow.</param>
/// <param name="SunSize">Angular diameter of the disc, in degrees (the real sun is about 0.5).</param>
/// <param name="SunDirection">Direction from the viewer towards the disc (need not be normalised).</param>
/// <param name="IsMoon">Draws a pale moon, and stars, in place of the sun.</param>
/// <param name="Overcast">A cloud layer: the disc shows only as a faint bright patch.</param>
public sealed record SkyMaterial(string Name, Color Zenith, Color Horizon, Color Ground, Color SunColor, float SunSize, Vector3 SunDirection, bool IsMoon = false, bool Overcast = false);
