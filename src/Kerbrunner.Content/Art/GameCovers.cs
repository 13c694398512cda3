/*
 * Paints a 192 × 192 cover for each of seven games and keeps it once made. Cover is the way in:
 * under a lock it returns the stored texture or has Draw paint one. Draw works from back to front,
 * so the order of its calls matters: the sky first, then the towers, then the sign over both. The
 * same game number picks the cache slot, the colours, the skyline and the sign.
 */
using System.Numerics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Content.Art;

/// <summary>Cover pictures of our other games for the cross-promotion blocks: a sky, a skyline and a sign per game.</summary>
public static class GameCovers
{
    private static readonly Texture?[] Cache = new Texture?[7];

    /// <summary>
    /// Row n belongs to game n. Bottom ends the sky and, darkened, also colours the towers, so a
    /// change to it moves both.
    /// </summary>
    private static readonly (Color Top, Color Bottom, Color Accent)[] Looks =
    {
        (new Color(0.2f, 0.5f, 0.9f), new Color(0.1f, 0.25f, 0.5f), new Color(0.95f, 0.55f, 0.2f)),
        (new Color(0.55f, 0.8f, 1f), new Color(0.95f, 0.95f, 1f), new Color(0.9f, 0.2f, 0.25f)),
        (new Color(1f, 0.75f, 0.35f), new Color(0.9f, 0.35f, 0.2f), new Color(0.2f, 0.65f, 0.3f)),
        (new Color(0.85f, 0.9f, 0.95f), new Color(0.6f, 0.7f, 0.85f), new Color(0.95f, 0.6f, 0.1f)),
        (new Color(0.05f, 0.05f, 0.2f), new Color(0.2f, 0.1f, 0.35f), new Color(0.98f, 0.85f, 0.2f)),
        (new Color(0.6f, 0.85f, 0.5f), new Color(0.3f, 0.55f, 0.25f), new Color(0.9f, 0.1f, 0.1f)),
        (new Color(0.35f, 0.35f, 0.45f), new Color(0.15f, 0.15f, 0.2f), new Color(0.2f, 0.8f, 0.95f)),
    };

    /// <summary>
    /// The number indexes the cache as given, so 0 to 6 are accepted and anything else throws
    /// IndexOutOfRangeException before a picture is drawn.
    /// </summary>
    public static Texture Cover(int game)
    {
        lock (Cache)
        {
            return Cache[game] ??= Draw(game);
        }
    }

    private static Texture Draw(int game)
    {
        var (top, bottom, accent) = Looks[game % Looks.Length];
        var c = new PixelCanvas(192, 192);
        c.VerticalGradient(0, 0, 192, 192, top, bottom);
        // A seed fixed per game gives the same skyline on each run while the games differ from one
        // another.
        var random = new Random(100 + game);
        for (var x = 0; x < 192; x += 24)
        {
            // Next(70) gives 0 to 69, so a tower is 40 to 109 high and its top lies between y =
            // 152 and y = 83.
            var h = 40 + random.Next(70);
            c.FillRect(x + 2, 192 - h, 20, h, Color.Lerp(bottom, Color.Black, 0.35f));
        }

        // The game's sign: a different shape for each.
        switch (game % 7)
        {
            case 0:
                c.FillRoundedRect(40, 90, 112, 40, 8, accent);
                c.FillRect(60, 60, 20, 30, accent);
                break;
            case 1:
                c.FillPolygon(new[] { new Vector2(30, 100), new Vector2(160, 70), new Vector2(120, 110) }, accent);
                break;
            case 2:
                c.FillCircle(96, 96, 50, accent);
                // The smaller disc covers the middle of the first and leaves an accent ring 10
                // wide.
                c.FillCircle(96, 96, 40, new Color(1f, 0.85f, 0.5f));
                break;
            case 3:
                c.FillRoundedRect(36, 100, 120, 40, 10, accent);
                c.FillPolygon(new[] { new Vector2(150, 140), new Vector2(180, 170), new Vector2(130, 170) }, Color.White);
                break;
            case 4:
                c.FillRoundedRect(30, 80, 132, 60, 10, accent);
                for (var i = 0; i < 4; i++)
                {
                    c.FillRect(40 + (i * 30), 90, 20, 18, new Color(0.2f, 0.2f, 0.3f));
                }

                break;
            case 5:
                c.FillPolygon(new[] { new Vector2(96, 40), new Vector2(150, 150), new Vector2(42, 150) }, accent);
                break;
            default:
                c.FillRoundedRect(50, 60, 92, 92, 20, accent);
                c.FillRect(70, 90, 52, 8, Color.White);
                break;
        }

        return c.ToTexture($"cover-{game}");
    }
}
