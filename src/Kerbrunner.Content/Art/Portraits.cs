/*
 * Paints nine 160 × 160 driver portraits and keeps each once made. Avatar checks the number, then
 * returns the stored texture or has Draw make it, all under one lock. Draw takes colours and a
 * hair style from the People table and layers the figure from back to front, so moving a step
 * changes what hides what.
 */
using System.Numerics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Content.Art;

/// <summary>The nine avatar portraits of the profile screen: cartoon drivers, each with its own colours and hair.</summary>
public static class Portraits
{
    /// <summary>
    /// Numbers start at 1 and slots at 0, so avatar 9 sits in slot 8; People is indexed the same
    /// way.
    /// </summary>
    private static readonly Texture[] Cache = new Texture[9];

    /// <summary>
    /// Style picks the hair in Draw: 0 to 3 have cases of their own and any other value takes the
    /// default. Styles 2 and 4 also get hair behind the face.
    /// </summary>
    private static readonly (Color Background, Color Skin, Color Hair, int Style)[] People =
    {
        (new Color(0.98f, 0.78f, 0.2f), new Color(0.96f, 0.8f, 0.66f), new Color(0.25f, 0.16f, 0.1f), 0),
        (new Color(0.3f, 0.62f, 0.95f), new Color(0.55f, 0.38f, 0.26f), new Color(0.08f, 0.08f, 0.08f), 1),
        (new Color(0.95f, 0.4f, 0.45f), new Color(0.98f, 0.86f, 0.74f), new Color(0.85f, 0.55f, 0.2f), 2),
        (new Color(0.45f, 0.8f, 0.45f), new Color(0.78f, 0.58f, 0.42f), new Color(0.3f, 0.2f, 0.12f), 3),
        (new Color(0.65f, 0.45f, 0.9f), new Color(0.4f, 0.26f, 0.18f), new Color(0.05f, 0.05f, 0.05f), 2),
        (new Color(0.2f, 0.75f, 0.75f), new Color(0.93f, 0.76f, 0.6f), new Color(0.6f, 0.6f, 0.62f), 0),
        (new Color(1f, 0.6f, 0.25f), new Color(0.7f, 0.5f, 0.36f), new Color(0.4f, 0.1f, 0.1f), 1),
        (new Color(0.5f, 0.55f, 0.65f), new Color(0.98f, 0.84f, 0.7f), new Color(0.95f, 0.85f, 0.45f), 3),
        (new Color(0.9f, 0.35f, 0.75f), new Color(0.62f, 0.44f, 0.3f), new Color(0.15f, 0.1f, 0.3f), 4),
    };

    /// <summary>Avatar number 1 to 9.</summary>
    public static Texture Avatar(int number)
    {
        // Checked before the array is touched, so a bad number gives a clear message and Draw can
        // index People without a check.
        if (number is < 1 or > 9)
        {
            throw new ArgumentOutOfRangeException(nameof(number), number, "avatars are 1 to 9");
        }

        lock (Cache)
        {
            return Cache[number - 1] ??= Draw(number);
        }
    }

    private static Texture Draw(int number)
    {
        var (bg, skin, hair, style) = People[number - 1];
        var c = new PixelCanvas(160, 160);
        c.FillCircle(80, 80, 78, bg);
        // The paler disc is 8 smaller in radius, which leaves a ring of the full background colour
        // as a frame.
        c.FillCircle(80, 80, 70, Color.Lerp(bg, Color.White, 0.25f));

        // Shoulders in a taxi-driver shirt.
        c.FillEllipse(80, 158, 56, 34, new Color(0.15f, 0.15f, 0.2f, 1f));
        // The neck comes after the shirt, so it shows as an open collar, and before the face.
        c.FillRect(72, 124, 16, 20, skin);

        // Hair behind the face for long styles.
        if (style is 2 or 4)
        {
            // Reaches 8 beyond the face on each side. It must come before the face and ears, which
            // would otherwise vanish under it.
            c.FillEllipse(80, 84, 44, 52, hair);
        }

        c.FillEllipse(80, 78, 36, 42, skin);
        // The ears are centred on the face's edges, 80 - 36 = 44 and 80 + 36 = 116, so half of
        // each sticks out.
        c.FillCircle(44, 80, 8, skin);
        c.FillCircle(116, 80, 8, skin);

        switch (style)
        {
            case 0:
                c.FillEllipse(80, 46, 38, 18, hair);
                break;
            case 1:
                // A flat cap, the cabbie's own.
                c.FillEllipse(80, 44, 40, 16, hair);
                // The peak, darker than the cap and set off to the right.
                c.FillRoundedRect(60, 44, 58, 10, 5, Color.Lerp(hair, Color.Black, 0.3f));
                break;
            case 2:
                c.FillEllipse(80, 44, 40, 20, hair);
                break;
            case 3:
                c.FillEllipse(60, 48, 22, 14, hair);
                c.FillEllipse(98, 46, 24, 14, hair);
                // A beard over the chin; the mouth is drawn later and so stays visible on top of
                // it.
                c.FillEllipse(80, 108, 22, 12, hair);
                break;
            default:
                c.FillEllipse(80, 40, 42, 18, hair);
                c.FillCircle(80, 22, 14, hair);
                break;
        }

        var eye = new Color(0.1f, 0.1f, 0.12f, 1f);
        c.FillCircle(66, 76, 5, eye);
        c.FillCircle(94, 76, 5, eye);
        // The glints sit 2 right of and 2 above both pupils' centres, as if lit from one side.
        c.FillCircle(68, 74, 1.6f, Color.White);
        c.FillCircle(96, 74, 1.6f, Color.White);
        c.Line(new Vector2(60, 66), new Vector2(72, 64), 3, Color.Lerp(hair, Color.Black, 0.2f));
        c.Line(new Vector2(88, 64), new Vector2(100, 66), 3, Color.Lerp(hair, Color.Black, 0.2f));
        c.FillEllipse(80, 88, 5, 4, Color.Lerp(skin, Color.Black, 0.15f));
        for (var i = 0; i < 9; i++)
        {
            // Runs from -0.5 to 0.5 and bends nine overlapping dots into a smile: the ends lie at
            // (66, 100) and (94, 100), the middle at (80, 105), lower because y grows downwards.
            var t = (i / 8f) - 0.5f;
            c.FillCircle(80 + (t * 28), 100 + (MathF.Cos(t * MathF.PI) * 5), 2.2f, new Color(0.55f, 0.15f, 0.15f, 1f));
        }

        return c.ToTexture($"avatar-{number}");
    }
}
