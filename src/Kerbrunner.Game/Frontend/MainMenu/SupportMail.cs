using System.Globalization;
using System.Text;
using Kerbrunner.Game.Config;

namespace Kerbrunner.Game.Frontend.MainMenu;

/// <summary>The e-mail to support that the main menu's buttons open.</summary>
internal static class SupportMail
{
    /// <summary>What the mail's body starts with, under an empty first line.</summary>
    public const string Body = "\r\nNew Kerbrunner :";

    private const string EscapedPunctuation = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    /// <summary>Opens a mail to support with the given subject and the game's body text.</summary>
    public static void Open(string subject)
    {
        var url = "mailto:" + GameSettings.Current.SupportEmailAddress
            + "?subject=" + Escape(subject)
            + "&body=" + Escape(Body);
        UrlOpener.Open(url);
    }

    /// <summary>
    /// Percent-escapes text for a mailto link: every UTF-8 byte outside printable ASCII and
    /// every character with a meaning in a link becomes "%" and two lower-case hex digits, a
    /// space becomes "%20", so a subject cannot break the link's parameters.
    /// </summary>
    public static string Escape(string s)
    {
        var escaped = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(s ?? string.Empty))
        {
            if (b == (byte)' ')
            {
                escaped.Append('+');
            }
            else if (b < 0x20 || b > 0x7E || EscapedPunctuation.Contains((char)b, StringComparison.Ordinal))
            {
                escaped.Append('%').Append(b.ToString("x2", CultureInfo.InvariantCulture));
            }
            else
            {
                escaped.Append((char)b);
            }
        }

        return escaped.Replace("+", "%20").ToString();
    }
}
