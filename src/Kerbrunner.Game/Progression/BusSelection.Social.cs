/*
 * Ties each social button to one stored key: its click handler pays against that key, and
 * checkIfOfferAvailedOrNot passes the same key with the button's three labels to SocialRewards.
 * OnUpdate makes that call each frame, so the handlers touch no label themselves. ModeSelection
 * pays against the same four keys, so both screens share this state.
 */
using Kerbrunner.Engine;

namespace Kerbrunner.Game;

/// <summary>The garage's free-coins panel: social rewards, sharing the game and the link buttons.</summary>
public sealed partial class BusSelection
{
    /// <summary>
    /// Each button's three captions go to ShowCaptions by position, so swapping two compiles but
    /// changes their roles.
    /// </summary>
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

    public void facebookLikeButton() => SocialRewards.Pay(PrefKeys.CoinsGivenOnFaceBookClick);

    public void twitterFollowButton() => SocialRewards.Pay(PrefKeys.CoinsGivenOnTwitterClick);

    public void shareButton() => SocialRewards.Pay(PrefKeys.CoinsGivenOnShareClick);

    public void youtubeSubscribeButton() => SocialRewards.Pay(PrefKeys.CoinsGivenOnYoutubeClick);

    /// <summary>Runs every frame: the captions follow the keys, offering again what is unpaid.</summary>
    public void checkIfOfferAvailedOrNot()
    {
        // The key must be the one facebookLikeButton pays against, or these captions would follow
        // another button's reward.
        SocialRewards.ShowCaptions(PrefKeys.CoinsGivenOnFaceBookClick, facebooktext1, facebooktext2, facebooktext3, reofferWhenUnpaid: true);
        SocialRewards.ShowCaptions(PrefKeys.CoinsGivenOnTwitterClick, twittertext1, twittertext2, twittertext3, reofferWhenUnpaid: true);
        SocialRewards.ShowCaptions(PrefKeys.CoinsGivenOnShareClick, sharetext1, sharetext2, sharetext3, reofferWhenUnpaid: true);
        SocialRewards.ShowCaptions(PrefKeys.CoinsGivenOnYoutubeClick, youtubetext1, youtubetext2, youtubetext3, reofferWhenUnpaid: true);
    }

    public void shareGameButton() => StorePageShare.Offer();

    public void linkOpener(string linkToOpen) => UrlOpener.Open(linkToOpen);
}
