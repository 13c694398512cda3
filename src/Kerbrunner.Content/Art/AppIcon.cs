using System.Numerics;
using Kerbrunner.Content.Ui;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Content.Art;

/// <summary>
/// The game's own icon: a yellow taxi on an evening street in a rounded square. Drawn by our
/// code at any size, for the window (at start-up) and for the release's icon files (at build
/// time). The picture is laid out on a 256-unit square and scaled; below 32 pixels the small
/// details (the checker stripe, the road's dashes) are left out, since they would only blur.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes the window offers the desktop (it picks the one that fits its title bar, task bar or switcher).</summary>
    public static readonly int[] WindowSizes = [16, 32, 48, 64, 128];

    // The tile's margin and side, in the 256-unit square.
    private const float Margin = 8f;
    private const float Tile = 256f - (2f * Margin);

    private static readonly Color SkyTop = Color.FromBytes(28, 36, 78);
    private static readonly Color SkyLow = Color.FromBytes(72, 96, 160);
    private static readonly Color Road = Color.FromBytes(46, 48, 56);
    private static readonly Color Kerb = Color.FromBytes(120, 124, 136);
    private static readonly Color Glass = Color.FromBytes(170, 214, 240);
    private static readonly Color Tyre = Color.FromBytes(24, 24, 28);
    private static readonly Color Hub = Color.FromBytes(190, 192, 200);
    private static readonly Color Checker = Color.FromBytes(30, 30, 34);
    private static readonly Color SignLight = Color.FromBytes(255, 246, 204);
    private static readonly Color Lamp = Color.FromBytes(255, 240, 170);

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, RGBA with a transparent margin round the rounded square.</summary>
    public static Texture Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var c = new PixelCanvas(size, size);
        var k = size / 256f;
        var detail = size >= 32;

        // The tile: evening sky over a street, inside a rounded square with a thin margin.
        c.Fill(Margin * k, Margin * k, (Margin + Tile) * k, (Margin + Tile) * k, p => InRoundedRect(p, Margin * k, Margin * k, Tile * k, Tile * k, 52f * k),
            p => p.Y < 176f * k ? Color.Lerp(SkyTop, SkyLow, ((p.Y / k) - Margin) / (176f - Margin)) : p.Y < 186f * k ? Kerb : Road);
        if (detail)
        {
            for (var x = 28f; x < 240f; x += 56f)
            {
                c.FillRect(x * k, 222f * k, 30f * k, 7f * k, Kerb);
            }
        }

        // The taxi, side on, facing right: body, cabin with its windows, roof sign, wheels.
        c.FillRoundedRect(30f * k, 122f * k, 196f * k, 64f * k, 20f * k, Theme.Yellow);
        c.FillPolygon(Scaled(k, (72, 126), (98, 80), (168, 80), (196, 126)), Theme.Yellow);
        c.FillPolygon(Scaled(k, (86, 122), (104, 92), (130, 92), (130, 122)), Glass);
        c.FillPolygon(Scaled(k, (140, 122), (140, 92), (162, 92), (182, 122)), Glass);
        c.FillRoundedRect(112f * k, 62f * k, 44f * k, 18f * k, 5f * k, SignLight);
        c.FillRoundedRect(210f * k, 136f * k, 14f * k, 12f * k, 4f * k, Lamp);
        if (detail)
        {
            for (var i = 0; i < 9; i++)
            {
                c.FillRect((58f + (i * 14f)) * k, (i % 2 == 0 ? 144f : 151f) * k, 7f * k, 7f * k, Checker);
            }
        }

        foreach (var x in new[] { 74f, 182f })
        {
            c.FillCircle(x * k, 186f * k, 26f * k, Tyre);
            c.FillCircle(x * k, 186f * k, 11f * k, Hub);
        }

        return c.ToTexture($"app-icon-{size}");
    }

    private static bool InRoundedRect(Vector2 p, float x, float y, float w, float h, float r)
    {
        var cx = Math.Clamp(p.X, x + r, x + w - r);
        var cy = Math.Clamp(p.Y, y + r, y + h - r);
        return p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h && Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= r * r;
    }

    private static Vector2[] Scaled(float k, params (float X, float Y)[] points) => points.Select(p => new Vector2(p.X * k, p.Y * k)).ToArray();
}
