using System.Globalization;
using System.Text;

namespace Kerbrunner.Engine.Hosting;

/// <summary>
/// Text from outside the game (a settings entry's name, a script's word, a path, a stored key,
/// an exception's message) as it may go into a message: every control character written out
/// (<c>\n</c>, <c>\x1B</c>, <c>\u202E</c>), so that it can neither start a line of its own, nor
/// drive the terminal, nor turn the rest of the line round; and a long text cut, saying how long
/// it was. Every message that carries such text passes it through <see cref="Escape"/>.
/// </summary>
public static class MessageText
{
    /// <summary>How much of a name a message shows.</summary>
    public const int NameLength = 120;

    /// <summary>How much of a path, a value or an exception's message a message shows.</summary>
    public const int TextLength = 400;

    /// <summary>The longest line the log writes; a longer one is cut as a name is.</summary>
    public const int LineLength = 4000;

    /// <summary>The text with its control characters written out, cut after <paramref name="max"/> characters.</summary>
    public static string Escape(string? text, int max = NameLength)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var cut = Cut(text, max);
        if (cut == text.Length && !NeedsEscape(text))
        {
            return text;
        }

        var sb = new StringBuilder(cut + 16);
        Append(sb, text, cut);
        if (cut < text.Length)
        {
            sb.Append("… (").Append(text.Length.ToString("N0", CultureInfo.InvariantCulture)).Append(" characters)");
        }

        return sb.ToString();
    }

    /// <summary>
    /// A whole message as the log writes it: line breaks stay (a message may have several lines),
    /// every other control character is written out and each line is cut at <see cref="LineLength"/>.
    /// Text from outside has had its own line breaks written out by <see cref="Escape"/> already.
    /// </summary>
    public static string ForLog(string message)
    {
        if (!NeedsEscape(message) && message.Length <= LineLength)
        {
            return message;
        }

        var sb = new StringBuilder(Math.Min(message.Length, LineLength) + 16);
        var lines = message.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            if (i > 0)
            {
                sb.Append('\n');
            }

            sb.Append(Escape(lines[i], LineLength));
        }

        return sb.ToString();
    }

    /// <summary>How many characters of <paramref name="text"/> fit in <paramref name="max"/>, never half a surrogate pair.</summary>
    private static int Cut(string text, int max)
    {
        if (text.Length <= max)
        {
            return text.Length;
        }

        var cut = Math.Max(0, max);
        return cut > 0 && char.IsHighSurrogate(text[cut - 1]) ? cut - 1 : cut;
    }

    private static bool NeedsEscape(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (IsUnsafe(text, i))
            {
                return true;
            }
        }

        return false;
    }

    private static void Append(StringBuilder sb, string s, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var ch = s[i];
            if (!IsUnsafe(s, i))
            {
                sb.Append(ch);
                continue;
            }

            switch (ch)
            {
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                case < '\u0100':
                    sb.Append("\\x").Append(((int)ch).ToString("X2", CultureInfo.InvariantCulture));
                    break;
                default:
                    sb.Append("\\u").Append(((int)ch).ToString("X4", CultureInfo.InvariantCulture));
                    break;
            }
        }
    }

    /// <summary>
    /// Control characters (C0, DEL, C1), the marks that reorder or hide text (bidirectional
    /// embeddings and isolates, zero-width marks), the line and paragraph separators, and a half
    /// of a surrogate pair without its other half.
    /// </summary>
    private static bool IsUnsafe(string s, int i)
    {
        var ch = s[i];
        if (ch < ' ' || (ch >= '\u007F' && ch <= '\u009F'))
        {
            return true;
        }

        if (ch is '\u061C' or '\u200B' or '\u200E' or '\u200F' or '\u2028' or '\u2029' or '\uFEFF'
            || (ch >= '\u202A' && ch <= '\u202E') || (ch >= '\u2066' && ch <= '\u2069'))
        {
            return true;
        }

        if (char.IsHighSurrogate(ch))
        {
            return i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]);
        }

        return char.IsLowSurrogate(ch) && (i == 0 || !char.IsHighSurrogate(s[i - 1]));
    }
}
