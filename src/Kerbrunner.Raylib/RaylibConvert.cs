/*
 * Turns the engine's float colours into raylib's byte colours or into plain vectors, whose values
 * are passed on unclamped.
 */
using System.Numerics;
using EColor = Kerbrunner.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Kerbrunner.Raylib;

/// <summary>The engine's colours and matrices in raylib's terms.</summary>
internal static class RaylibConvert
{
    public static RColor ToRaylib(this EColor c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    public static Vector3 Rgb(this EColor c) => new(c.R, c.G, c.B);

    public static Vector4 Rgba(this EColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// NaN is caught first because Clamp lets it through; 0.5 gives 127.5, which rounds to 128.
    /// </summary>
    private static byte Channel(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
