using System.Globalization;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Raylib.Ui;

/// <summary>Breaks a label's text into lines and places them in its rectangle.</summary>
public static class TextLayout
{
    /// <summary>Line height as a share of the font size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>
    /// Splits at line breaks and, when wrapping, between words so each line fits the width; a
    /// word wider than the line is cut between characters (never inside an emoji or a combined letter).
    /// </summary>
    public static void Lines(string text, float maxWidth, bool wrap, Func<string, float> measure, List<string> lines)
    {
        lines.Clear();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!wrap || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }

            var current = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (measure(candidate) <= maxWidth)
                {
                    current = candidate;
                    continue;
                }

                if (current.Length > 0)
                {
                    lines.Add(current);
                }

                current = word;
                while (current.Length > 0 && measure(current) > maxWidth)
                {
                    var cut = LongestFit(current, maxWidth, measure);
                    if (cut >= current.Length)
                    {
                        break;
                    }

                    lines.Add(current[..cut]);
                    current = current[cut..];
                }
            }

            lines.Add(current);
        }
    }

    /// <summary>Left edge of a line of the given width.</summary>
    public static float LineX(TextAlign align, float left, float width, float lineWidth) => align switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => left,
        TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => left + width - lineWidth,
        _ => left + ((width - lineWidth) / 2f),
    };

    /// <summary>Top edge of a block of lines of the given height.</summary>
    public static float BlockY(TextAlign align, float top, float height, float blockHeight) => align switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => top,
        TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => top + height - blockHeight,
        _ => top + ((height - blockHeight) / 2f),
    };

    /// <summary>Length in chars of the longest run of whole text elements that fits; at least one element.</summary>
    private static int LongestFit(string s, float maxWidth, Func<string, float> measure)
    {
        var starts = StringInfo.ParseCombiningCharacters(s);
        var best = starts.Length > 1 ? starts[1] : s.Length;
        for (var i = 2; i <= starts.Length; i++)
        {
            var end = i < starts.Length ? starts[i] : s.Length;
            if (measure(s[..end]) > maxWidth)
            {
                break;
            }

            best = end;
        }

        return best;
    }
}
