namespace Kerbrunner.Game;

/// <summary>The mode selection's free-coins panel: social rewards, sharing the game and the link buttons.</summary>
public sealed partial class ModeSelection
{
    public void facebookLikeButton() => SocialRewards.Pay(PrefKeys.CoinsGivenOnFaceBookClick);

    public void twitterFollowButton() => SocialRewards.Pay(PrefKeys.CoinsGivenOnTwitterClick);

    public void shareButton() => SocialRewards.Pay(PrefKeys.CoinsGivenOnShareClick);

    public void youtubeSubscribeButton() => SocialRewards.Pay(PrefKeys.CoinsGivenOnYoutubeClick);

    public void shareGameButton() => StorePageShare.Offer();

    public void linkOpener(string linkToOpen) => UrlOpener.Open(linkToOpen);
}
