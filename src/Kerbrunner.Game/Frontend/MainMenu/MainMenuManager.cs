using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Sequences;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Ads;
using Kerbrunner.Game.Config;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;
using static Kerbrunner.Game.State.SceneFields;

namespace Kerbrunner.Game.Frontend.MainMenu;

/// <summary>
/// The main-menu module: menu music and the first-start audio defaults, the coin labels, the
/// player's avatar and name (<see cref="ProfileBadge"/>), the small panels, the link buttons, the
/// coins panel's social offers (<see cref="SocialOffers"/>, shared with the garage), the support
/// e-mail (<see cref="SupportMail"/>) and the exit confirmation. After Next Level in the gameplay
/// scene it opens the level list instead.
/// </summary>
public sealed class MainMenuManager : DrivingPreferencePanel
{
    /// <summary>How many avatars the profile screen offers; entry k of <see cref="Avatars"/> shows avatar k+1.</summary>
    public const int AvatarCount = 9;

    /// <summary>Seconds between a social button and the refresh of the captions.</summary>
    public const double CaptionRefreshDelay = 2.0;

    public SceneObject? settingsPanel;
    public SceneObject? coinsPanel;
    public SceneObject? aboutUsPanel;
    public SceneObject? exitConfirmationPanel;
    public SceneObject? Mainmenu;
    public SceneObject? LevelSlect;

    public Label? totalCashText;
    public Label? totalCashText1;
    public Label? totalCashText2;
    public Label? TextofAvatar;

    /// <summary>The avatar pictures; the scene starts with entry 0 shown, which is also the picture of "no avatar chosen".</summary>
    public SceneObject[] Avatars = Array.Empty<SceneObject>();

    public string rateUsLink = GameSettings.Current.RateUsLink;
    public string moreAppsLink = GameSettings.Current.MoreAppsLink;
    public string privacyPolicyLink = GameSettings.Current.PrivacyPolicyLink;

    public AudioClip? MainAudio;

    /// <summary>Cleared on a copy placed outside the menu's main module: it leaves the music, "Music" and the coin label alone.</summary>
    public bool InMainScene = true;

    /// <summary>The music source of the object tagged "Background Music".</summary>
    public AudioSource? backgroundSound;

    // ---- the settings panel's own audio controls, beside the shared driving and volume choices ----
    public Slider? fxSlider;
    public SceneObject? soundButtonOn;
    public SceneObject? soundButtonOff;

    // ---- the coins panel's social captions, three per button: two offers, then the paid one ----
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

    private ProfileBadge _badge;

    public MainMenuManager() => _badge = new ProfileBadge(this);

    protected override void OnCloned() => _badge = new ProfileBadge(this);

    protected override void OnCreated()
    {
        if (!InMainScene)
        {
            return;
        }

        backgroundSound = FindMusic();
        if (backgroundSound is not null)
        {
            backgroundSound.Volume = 0.5f;
        }
    }

    /// <summary>Runs at scene load and at every return to this module, before any scene-start step.</summary>
    protected override void OnActivated()
    {
        if (!GameManager.nextbtn)
        {
            AdsManager.Instance?.ShowBannerSmart();
        }

        if (InMainScene)
        {
            checkDrivingPreference();
            Prefs.Store.writeInt(PrefKeys.Music, 0);
            Time.TimeScale = 1f;
            CoinBalance.ShowOn(totalCashText);
        }
        else
        {
            Time.TimeScale = 1f;
            checkDrivingPreference();
        }

        _badge.ShowAvatar();

        if (GameManager.nextbtn)
        {
            // Next Level in the gameplay scene: straight back to the level list, which keeps
            // the top banners the mode selection asked for.
            GameManager.nextbtn = false;
            Show(LevelSlect, true);
            AdsManager.Instance?.ShowBannerTopLeft();
            AdsManager.Instance?.ShowBannerTopRight();
            Show(Mainmenu, false);
        }
    }

    protected override void OnStarted()
    {
        _badge.ShowName();

        if (!InMainScene)
        {
            return;
        }

        var prefs = Prefs.Store;
        prefs.writeInt(PrefKeys.Music, 0);
        backgroundSound = FindMusic();
        BackgroundMusic.Play(backgroundSound, 0.5f, MainAudio);

        Time.TimeScale = 1f;
        if (prefs.readInt(PrefKeys.Start) == 1)
        {
            Runtime.Audio.ListenerVolume = prefs.readFloat(PrefKeys.Volume);
            ShowStoredVolume();
        }
        else
        {
            // The very first start: full volume and the steering wheel.
            Runtime.Audio.ListenerVolume = 1f;
            prefs.writeInt(PrefKeys.Start, 1);
            prefs.writeFloat(PrefKeys.Volume, 1f);
            ShowStoredVolume();
            prefs.writeInt(PrefKeys.SteeringModeToPlay, 1);
        }

        checkDrivingPreference();
    }

    /// <summary>Any change of the balance (a social reward, a rewarded video) shows on the next frame.</summary>
    protected override void OnUpdate()
    {
        CoinBalance.ShowOn(totalCashText);
        CoinBalance.ShowOn(totalCashText1);
        CoinBalance.ShowOn(totalCashText2);
    }

    /// <summary>The stored name as the profile badge shows it (see <see cref="ProfileBadge.ShownName"/>).</summary>
    public static string ShownName(string name) => ProfileBadge.ShownName(name);

    /// <summary>
    /// Shows the stored avatar and name on the badge. The profile screen covers an active main
    /// menu, so its Next calls this: the choice shows at once, not at the menu's next start.
    /// </summary>
    public void ShowProfile()
    {
        _badge.ShowAvatar();
        _badge.ShowName();
    }

    // ---- panels, links and exit ----

    /// <summary>The Play button's way on is the module switcher's.</summary>
    public void OnPlayButtonClick() { }

    public void onSettingsPanelClick()
    {
        Show(settingsPanel, true);
        AdsManager.Instance?.ShowInterstitial();
    }

    public void backFromSettingsPanel() => Show(settingsPanel, false);

    public void onCoinsPanelClick() => Show(coinsPanel, true);

    public void backFromCoinsPanel()
    {
        Show(coinsPanel, false);
        CoinBalance.ShowOn(totalCashText);
    }

    public void onAboutUsClick() => Show(aboutUsPanel, true);

    public void onAboutUsBackClick() => Show(aboutUsPanel, false);

    /// <summary>Exit only asks; Yes on the confirmation quits.</summary>
    public void OnExitButtonClick()
    {
        Show(exitConfirmationPanel, true);
        AdsManager.Instance?.ShowInterstitial();
    }

    public void onYesButtonClick() => Runtime.Quit();

    public void onNoButtonClick() => Show(exitConfirmationPanel, false);

    public void onRateUsButtonClick() => UrlOpener.Open(rateUsLink);

    public void onMoreAppsButtonClick() => UrlOpener.Open(moreAppsLink);

    public void onPrivacyPolicyButtonClick() => UrlOpener.Open(privacyPolicyLink);

    public void linkOpener(string linkToOpen) => UrlOpener.Open(linkToOpen);

    // ---- the settings panel's audio controls ----

    public void setMusicVolume(int v)
    {
        MasterVolume.Set(v);
        if (volumeSlider is not null)
        {
            volumeSlider.Value = v;
        }
    }

    /// <summary>Moves the effects slider only; the game has no separate effects volume.</summary>
    public void setFxVolume(int v)
    {
        if (fxSlider is not null)
        {
            fxSlider.Value = v;
        }
    }

    /// <summary>Only stores "Music" and swaps the two buttons; no volume changes.</summary>
    public void onSoundOnButtonClick()
    {
        Prefs.Store.writeInt(PrefKeys.Music, 1);
        Show(soundButtonOn, false);
        Show(soundButtonOff, true);
    }

    public void onSoundOffButtonClick()
    {
        Prefs.Store.writeInt(PrefKeys.Music, 0);
        Show(soundButtonOn, true);
        Show(soundButtonOff, false);
    }

    // ---- the coins panel: social offers, sharing and the support e-mail ----

    public void facebookLikeButton() => PayAndRefresh(PrefKeys.CoinsGivenOnFaceBookClick);

    public void twitterFollowButton() => PayAndRefresh(PrefKeys.CoinsGivenOnTwitterClick);

    public void shareButton() => PayAndRefresh(PrefKeys.CoinsGivenOnShareClick);

    public void youtubeSubscribeButton() => PayAndRefresh(PrefKeys.CoinsGivenOnYoutubeClick);

    /// <summary>A paid reward's caption replaces its two offer captions; an unpaid one only hides the paid caption.</summary>
    public void checkIfOfferAvailedOrNot() => SocialOffers.ShowCaptions(
        reofferWhenUnpaid: false,
        facebooktext1, facebooktext2, facebooktext3,
        twittertext1, twittertext2, twittertext3,
        sharetext1, sharetext2, sharetext3,
        youtubetext1, youtubetext2, youtubetext3);

    /// <summary>The captions change a little after the press, while the page opens.</summary>
    public IEnumerator<Wait> Check_Coin()
    {
        yield return Wait.Seconds(CaptionRefreshDelay);
        checkIfOfferAvailedOrNot();
    }

    public void shareGameButton() => StorePageShare.Offer();

    /// <summary>Opens a mail to support with the button's subject and the game's body text.</summary>
    public void SendEmail(string subject) => SupportMail.Open(subject);

    /// <summary>Percent-escapes text for a mailto link (see <see cref="SupportMail.Escape"/>).</summary>
    public static string MyEscapeURL(string s) => SupportMail.Escape(s);

    private void PayAndRefresh(string key)
    {
        SocialOffers.Pay(key);
        StartSequence(Check_Coin());
    }

    private static AudioSource? FindMusic()
    {
        var music = BackgroundMusic.Find();
        if (music is null)
        {
            Log.Debug("the menu has no object tagged \"Background Music\" with an audio source");
        }

        return music;
    }
}
