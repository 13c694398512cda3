using Kerbrunner.Engine;

namespace Kerbrunner.Game;

/// <summary>
/// The main-menu module: menu music and the first-start audio defaults, the coin labels, the
/// player's avatar and name, the small panels, the link buttons and the exit confirmation. After
/// Next Level in the gameplay scene it opens the level list instead. Its preference handlers and
/// its social handlers live in the files beside this one.
/// </summary>
public sealed partial class MainMenuManager : DrivingPreferencePanel
{
    /// <summary>How many avatars the profile screen offers; entry k of <see cref="Avatars"/> shows avatar k+1.</summary>
    public const int AvatarCount = 9;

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

        ShowChosenAvatar();

        if (GameManager.nextbtn)
        {
            // Next Level in the gameplay scene: straight back to the level list, which keeps
            // the top banners the mode selection asked for.
            GameManager.nextbtn = false;
            SceneFields.Show(LevelSlect, true);
            AdsManager.Instance?.ShowBannerTopLeft();
            AdsManager.Instance?.ShowBannerTopRight();
            SceneFields.Show(Mainmenu, false);
        }
    }

    protected override void OnStarted()
    {
        ShowName();

        if (!InMainScene)
        {
            return;
        }

        var prefs = Prefs.Store;
        prefs.writeInt(PrefKeys.Music, 0);
        backgroundSound = FindMusic();
        if (backgroundSound is not null)
        {
            backgroundSound.Volume = 0.5f;
            backgroundSound.Clip = MainAudio;
            backgroundSound.Play();
        }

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

    /// <summary>
    /// The stored name as the profile badge shows it: no longer than the name field lets a
    /// player type. A longer one (edited into the save) would be laid out again every frame and
    /// spill over the menu; it is cut between whole characters and stays stored as it was.
    /// </summary>
    public static string ShownName(string name)
    {
        var info = new System.Globalization.StringInfo(name);
        return info.LengthInTextElements <= Avatarselection.NameLength ? name : info.SubstringByTextElements(0, Avatarselection.NameLength);
    }

    /// <summary>
    /// Shows the stored avatar and name on the badge. The profile screen covers an active main
    /// menu, so its Next calls this: the choice shows at once, not at the menu's next start.
    /// </summary>
    public void ShowProfile()
    {
        ShowChosenAvatar();
        ShowName();
    }

    /// <summary>The Play button's way on is the module switcher's.</summary>
    public void OnPlayButtonClick() { }

    public void onSettingsPanelClick()
    {
        SceneFields.Show(settingsPanel, true);
        AdsManager.Instance?.ShowInterstitial();
    }

    public void backFromSettingsPanel() => SceneFields.Show(settingsPanel, false);

    public void onCoinsPanelClick() => SceneFields.Show(coinsPanel, true);

    public void backFromCoinsPanel()
    {
        SceneFields.Show(coinsPanel, false);
        CoinBalance.ShowOn(totalCashText);
    }

    public void onAboutUsClick() => SceneFields.Show(aboutUsPanel, true);

    public void onAboutUsBackClick() => SceneFields.Show(aboutUsPanel, false);

    /// <summary>Exit only asks; Yes on the confirmation quits.</summary>
    public void OnExitButtonClick()
    {
        SceneFields.Show(exitConfirmationPanel, true);
        AdsManager.Instance?.ShowInterstitial();
    }

    public void onYesButtonClick() => Runtime.Quit();

    public void onNoButtonClick() => SceneFields.Show(exitConfirmationPanel, false);

    public void onRateUsButtonClick() => UrlOpener.Open(rateUsLink);

    public void onMoreAppsButtonClick() => UrlOpener.Open(moreAppsLink);

    public void onPrivacyPolicyButtonClick() => UrlOpener.Open(privacyPolicyLink);

    /// <summary>
    /// Avatar 1 is entry 0, already shown by the scene; avatars 2 to 9 show their entry over it.
    /// Any other stored number (0 when none was chosen) leaves the scene's picture.
    /// </summary>
    private void ShowChosenAvatar()
    {
        var a = Prefs.Store.readInt(PrefKeys.Avatarr);
        if (a == 1)
        {
            SceneFields.Show(SceneFields.At(Avatars, 0, nameof(Avatars)), true);
        }

        for (var n = 2; n <= AvatarCount; n++)
        {
            if (a == n)
            {
                SceneFields.Show(SceneFields.At(Avatars, n - 1, nameof(Avatars)), true);
                SceneFields.Show(SceneFields.At(Avatars, 0, nameof(Avatars)), false);
            }
        }
    }

    private void ShowName()
    {
        if (TextofAvatar is not null)
        {
            TextofAvatar.Text = ShownName(Prefs.Store.readString(PrefKeys.NameAvatar));
        }
    }

    private static AudioSource? FindMusic()
    {
        var music = SceneObject.FindWithTag(Tags.BackgroundMusic)?.GetComponent<AudioSource>();
        if (music is null)
        {
            Log.Debug("the menu has no object tagged \"Background Music\" with an audio source");
        }

        return music;
    }
}
