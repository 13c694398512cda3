using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Ads;
using Kerbrunner.Game.Frontend;
using Kerbrunner.Game.State;
using static Kerbrunner.Game.State.SceneFields;

namespace Kerbrunner.Game.Progression.Modes;

/// <summary>
/// The mode selection: the player picks day, autumn, snow or night. The night mode is earned
/// when the other three modes' counters all stand at 9 or more, or bought for 10000 coins
/// (<see cref="NightModeLock"/>). Its free-coins panel pays through <see cref="SocialOffers"/>.
/// </summary>
public sealed class ModeSelection : Component
{
    public const int NightPosition = 2;
    public const int NightModePrice = 10000;

    /// <summary>
    /// The day, autumn and snow counters at this value or more earn the night mode. At least, not
    /// exactly: the day counter ends at 10 and the others keep counting replays, so a player who
    /// finishes the thirty levels in order has counters of 10.
    /// </summary>
    public const int EarnedUnlockCount = 9;

    /// <summary>The mode buttons; position 2 is the night mode's, the only one code locks and unlocks.</summary>
    public SceneObject[] modesButtons = Array.Empty<SceneObject>();
    public SceneObject[] lockImages = Array.Empty<SceneObject>();
    public SceneObject? NightMoodPannal;
    public SceneObject[] CrossPromoAds = Array.Empty<SceneObject>();

    /// <summary>Position of the cross-promotion panel shown at the last opening.</summary>
    public int crossPromoAdToShow;

    public SceneObject? freeCoinsPanel;
    public Label? totalCoinsText;
    public Label? totalCoinsText1;

    /// <summary>Developer switch: each opening writes the five counters below.</summary>
    public bool customPrefs;
    public int daylevelscompleted;
    public int autumnlevelscompleted;
    public int snowlevelscompleted;
    public int nightlevelscompleted;
    public int totalLevelsCompleted;

    /// <summary>Developer switch: each opening writes <see cref="levelsCompleted"/>.</summary>
    public bool customLevelsCompletedPreferences;
    public int levelsCompleted;

    /// <summary>Developer switch: each opening ends by clearing the whole store.</summary>
    public bool deleteAllPreferences;

    private NightModeLock _nightMode;

    public ModeSelection() => _nightMode = new NightModeLock(this);

    protected override void OnCloned() => _nightMode = new NightModeLock(this);

    protected override void OnActivated()
    {
        var prefs = Prefs.Store;
        if (customPrefs)
        {
            prefs.writeInt(PrefKeys.DayLevelsCompleted, daylevelscompleted);
            prefs.writeInt(PrefKeys.AutumnLevelsCompleted, autumnlevelscompleted);
            prefs.writeInt(PrefKeys.SnowLevelsCompleted, snowlevelscompleted);
            prefs.writeInt(PrefKeys.NightLevelsCompleted, nightlevelscompleted);
            prefs.writeInt(PrefKeys.LevelsCompleted, totalLevelsCompleted);
        }

        if (LevelManager.adcheck)
        {
            // Back from the level list, which hid only its own banners: the top ones still show.
            LevelManager.adcheck = false;
        }
        else
        {
            AdsManager.Instance?.HideBannerSmart();
            AdsManager.Instance?.ShowBannerTopLeft();
            AdsManager.Instance?.ShowBannerTopRight();
        }

        _nightMode.Refresh();

        CoinBalance.ShowOn(totalCoinsText);
        crossPromoAdToShow = Runtime.Random.Range(0, 3);
        Show(At(CrossPromoAds, crossPromoAdToShow, nameof(CrossPromoAds)), true);

        if (customLevelsCompletedPreferences)
        {
            prefs.writeInt(PrefKeys.LevelsCompleted, levelsCompleted);
        }

        if (deleteAllPreferences)
        {
            prefs.deleteAll();
        }
    }

    protected override void OnDeactivated()
    {
        foreach (var panel in CrossPromoAds)
        {
            panel?.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        CoinBalance.ShowOn(totalCoinsText);
        CoinBalance.ShowOn(totalCoinsText1);
    }

    /// <summary>The mode buttons, with their mode number; the level list opens through the module switcher.</summary>
    public void modeToPlay(int modeToPlay) => Prefs.Store.writeInt(PrefKeys.ModeToPlay, modeToPlay);

    public void openNightModePanel() => Show(NightMoodPannal, true);

    /// <summary>Buys the night mode for 10000 coins; one already unlocked is not sold again.</summary>
    public void OnBuybtnclick() => _nightMode.Buy();

    public void Onbackbtn() => Show(NightMoodPannal, false);

    public void onFreeCoinsPanelClick() => Show(freeCoinsPanel, true);

    public void onFreeCoinsPanelBackClick()
    {
        Show(freeCoinsPanel, false);
        CoinBalance.ShowOn(totalCoinsText);
    }

    // ---- the free-coins panel: social offers, sharing and links ----

    public void facebookLikeButton() => SocialOffers.Pay(PrefKeys.CoinsGivenOnFaceBookClick);

    public void twitterFollowButton() => SocialOffers.Pay(PrefKeys.CoinsGivenOnTwitterClick);

    public void shareButton() => SocialOffers.Pay(PrefKeys.CoinsGivenOnShareClick);

    public void youtubeSubscribeButton() => SocialOffers.Pay(PrefKeys.CoinsGivenOnYoutubeClick);

    public void shareGameButton() => StorePageShare.Offer();

    public void linkOpener(string linkToOpen) => UrlOpener.Open(linkToOpen);
}
