using System.Numerics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Content.Art;

/// <summary>
/// The guidance's colours and the badges that mark its places on the maps and the HUD, drawn by
/// our code in their own colours at 64 × 64: a disc with a dark rim and a white sign for the
/// pick-up (a person), the finish (a chequered flag) and a fuel pump; the drop-off is a map pin,
/// so it differs by shape as well as colour. Each is made once and shared.
/// </summary>
public static class MapIcons
{
    public static readonly Color PickUpColor = new(0.2f, 0.8f, 0.3f, 1f);
    public static readonly Color DropOffColor = new(0.78f, 0.3f, 0.95f, 1f);
    public static readonly Color FinishColor = new(0.95f, 0.25f, 0.22f, 1f);
    public static readonly Color PumpColor = new(0.2f, 0.55f, 1f, 1f);

    private const int Size = 64;
    private static readonly Color Rim = new(0.08f, 0.08f, 0.1f, 1f);
    private static readonly Color Ink = Color.White;

    public static Texture PickUp => Get("pick-up", c =>
    {
        Disc(c, PickUpColor);
        c.FillCircle(32, 20, 7, Ink);
        c.FillRoundedRect(22, 29, 20, 22, 8, Ink);
    });

    public static Texture DropOff => Get("drop-off", c =>
    {
        // A pin: round head, point down on the place.
        c.FillCircle(32, 24, 21, Rim);
        c.FillPolygon(new[] { new Vector2(14, 32), new Vector2(50, 32), new Vector2(32, 63) }, Rim);
        c.FillCircle(32, 24, 17, DropOffColor);
        c.FillPolygon(new[] { new Vector2(18, 31), new Vector2(46, 31), new Vector2(32, 57) }, DropOffColor);
        c.FillCircle(32, 24, 7, Ink);
    });

    public static Texture Finish => Get("finish", c =>
    {
        Disc(c, FinishColor);
        c.FillRect(18, 14, 4, 38, Ink);
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                c.FillRect(22 + (col * 6), 15 + (row * 6), 6, 6, (row + col) % 2 == 0 ? Ink : Rim);
            }
        }
    });

    public static Texture Pump => Get("pump", c =>
    {
        Disc(c, PumpColor);
        c.FillRoundedRect(19, 16, 18, 30, 3, Ink);
        c.FillRect(16, 45, 24, 4, Ink);
        c.FillRect(22, 20, 12, 8, PumpColor);
        c.Line(new Vector2(37, 22), new Vector2(45, 28), 3, Ink);
        c.Line(new Vector2(45, 28), new Vector2(45, 40), 3, Ink);
    });

    /// <summary>The badges by goal kind (none, pick-up, drop-off, finish, pump).</summary>
    public static Texture?[] ByGoal => [null, PickUp, DropOff, Finish, Pump];

    private static void Disc(PixelCanvas c, Color color)
    {
        c.FillCircle(32, 32, 31, Rim);
        c.FillCircle(32, 32, 27, color);
    }

    private static Texture Get(string name, Action<PixelCanvas> draw) => Icons.Drawn("map-" + name, Size, draw);
}
