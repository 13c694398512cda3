using Kerbrunner.Engine;

namespace Kerbrunner.Game;

/// <summary>
/// The mode selection: the player picks day, autumn, snow or night. The night mode is earned
/// when the other three modes' counters all stand at 9 or more, or bought for 10000 coins. Its
/// social handlers live beside this file.
/// </summary>
public sealed partial class ModeSelection : Component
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

        if (prefs.readInt(PrefKeys.NightMode) == 1)
        {
            UnlockNight();
        }
        else
        {
            SetNightInteractable(false);
        }

        if (prefs.readInt(PrefKeys.DayLevelsCompleted) >= EarnedUnlockCount
            && prefs.readInt(PrefKeys.AutumnLevelsCompleted) >= EarnedUnlockCount
            && prefs.readInt(PrefKeys.SnowLevelsCompleted) >= EarnedUnlockCount)
        {
            prefs.writeInt(PrefKeys.NightMode, 1);
            UnlockNight();
        }

        CoinBalance.ShowOn(totalCoinsText);
        crossPromoAdToShow = Runtime.Random.Range(0, 3);
        SceneFields.Show(SceneFields.At(CrossPromoAds, crossPromoAdToShow, nameof(CrossPromoAds)), true);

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

    public void openNightModePanel() => SceneFields.Show(NightMoodPannal, true);

    /// <summary>
    /// Buys the night mode for 10000 coins; the panel stays open on success. A night mode
    /// already unlocked is not sold again, so a second press takes no coins.
    /// </summary>
    public void OnBuybtnclick()
    {
        var prefs = Prefs.Store;
        if (prefs.readInt(PrefKeys.NightMode) == 1)
        {
            Log.Debug("the night mode is unlocked already; nothing is bought");
            return;
        }

        var cash = CoinBalance.Read();
        if (cash < NightModePrice)
        {
            Onbackbtn();
            return;
        }

        prefs.Batch(() =>
        {
            prefs.writeInt(PrefKeys.TotalCash, cash - NightModePrice);
            prefs.writeInt(PrefKeys.NightMode, 1);
        });

        UnlockNight();
    }

    public void Onbackbtn() => SceneFields.Show(NightMoodPannal, false);

    public void onFreeCoinsPanelClick() => SceneFields.Show(freeCoinsPanel, true);

    public void onFreeCoinsPanelBackClick()
    {
        SceneFields.Show(freeCoinsPanel, false);
        CoinBalance.ShowOn(totalCoinsText);
    }

    private void UnlockNight()
    {
        SetNightInteractable(true);
        SceneFields.Show(SceneFields.At(lockImages, NightPosition, nameof(lockImages)), false);
    }

    private void SetNightInteractable(bool interactable)
    {
        if (SceneFields.At(modesButtons, NightPosition, nameof(modesButtons))?.GetComponent<Button>() is { } night)
        {
            night.Interactable = interactable;
        }
    }
}
