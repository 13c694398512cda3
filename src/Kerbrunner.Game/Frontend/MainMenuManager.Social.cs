using System.Text;
using Kerbrunner.Engine;

namespace Kerbrunner.Game;

/// <summary>The coins panel's social rewards, sharing the game, the support e-mail and the link buttons.</summary>
public sealed partial class MainMenuManager
{
    /// <summary>Seconds between a social button and the refresh of the captions.</summary>
    public const double CaptionRefreshDelay = 2.0;

    /// <summary>What the support e-mail's body starts with, under an empty first line.</summary>
    public const string EmailBody = "\r\nNew Kerbrunner :";

    private const string EscapedPunctuation = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    public Label? facebooktext1;
    public Label? facebooktext2;
    public Label? facebooktext3;
    public Label? twittertext1;
    public Label? twittertext2;
    public Label? twittertext3;
    public Label? sharetext1;
    public Label? sharetext2;
    public Label? sharetext3;
    public Label? youtubetext1;
    public Label? youtubetext2;
    public Label? youtubetext3;

    public void facebookLikeButton() => PayAndRefresh(PrefKeys.CoinsGivenOnFaceBookClick);

    public void twitterFollowButton() => PayAndRefresh(PrefKeys.CoinsGivenOnTwitterClick);

    public void shareButton() => PayAndRefresh(PrefKeys.CoinsGivenOnShareClick);

    public void youtubeSubscribeButton() => PayAndRefresh(PrefKeys.CoinsGivenOnYoutubeClick);

    /// <summary>A paid reward's caption replaces its two offer captions; an unpaid one only hides the paid caption.</summary>
    public void checkIfOfferAvailedOrNot()
    {
        SocialRewards.ShowCaptions(PrefKeys.CoinsGivenOnFaceBookClick, facebooktext1, facebooktext2, facebooktext3, reofferWhenUnpaid: false);
        SocialRewards.ShowCaptions(PrefKeys.CoinsGivenOnTwitterClick, twittertext1, twittertext2, twittertext3, reofferWhenUnpaid: false);
        SocialRewards.ShowCaptions(PrefKeys.CoinsGivenOnShareClick, sharetext1, sharetext2, sharetext3, reofferWhenUnpaid: false);
        SocialRewards.ShowCaptions(PrefKeys.CoinsGivenOnYoutubeClick, youtubetext1, youtubetext2, youtubetext3, reofferWhenUnpaid: false);
    }

    /// <summary>The captions change a little after the press, while the page opens.</summary>
    public IEnumerator<Wait> Check_Coin()
    {
        yield return Wait.Seconds(CaptionRefreshDelay);
        checkIfOfferAvailedOrNot();
    }

    public void shareGameButton() => StorePageShare.Offer();

    /// <summary>Opens a mail to support with the button's subject and the game's body text.</summary>
    public void SendEmail(string subject)
    {
        var url = "mailto:" + GameSettings.Current.SupportEmailAddress
            + "?subject=" + MyEscapeURL(subject)
            + "&body=" + MyEscapeURL(EmailBody);
        UrlOpener.Open(url);
    }

    /// <summary>
    /// Percent-escapes text for a mailto link: every UTF-8 byte outside printable ASCII and
    /// every character with a meaning in a link becomes "%" and two lower-case hex digits, a
    /// space becomes "%20", so a subject cannot break the link's parameters.
    /// </summary>
    public static string MyEscapeURL(string s)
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
                escaped.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                escaped.Append((char)b);
            }
        }

        return escaped.Replace("+", "%20").ToString();
    }

    public void linkOpener(string linkToOpen) => UrlOpener.Open(linkToOpen);

    private void PayAndRefresh(string key)
    {
        SocialRewards.Pay(key);
        StartSequence(Check_Coin());
    }
}
