using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Sequences;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Ads;
using Kerbrunner.Game.Frontend;
using Kerbrunner.Game.State;

namespace Kerbrunner.Game.Progression;

/// <summary>
/// The level selection: the chosen mode's level panel, with the buttons the player has earned
/// unlocked, and two banners at the bottom. It records the level picked; the loading screen
/// takes the player on.
/// </summary>
public sealed class LevelManager : Component
{
    public const int ModeCount = 4;

    public Button[] dayLevels = Array.Empty<Button>();
    public Button[] autumnLevels = Array.Empty<Button>();
    public Button[] snowLevels = Array.Empty<Button>();
    public Button[] nightLevels = Array.Empty<Button>();

    /// <summary>The lock covers, at the positions of the buttons they cover; visible while locked.</summary>
    public Button[] dayLevelsPanelShower = Array.Empty<Button>();
    public Button[] autumnLevelsPanelShower = Array.Empty<Button>();
    public Button[] snowLevelsPanelShower = Array.Empty<Button>();
    public Button[] nightLevelsPanelShower = Array.Empty<Button>();

    public string[] modeTexts = Array.Empty<string>();
    public Label? ModeTextToShow;
    public SceneObject[] levelsBasedOnModes = Array.Empty<SceneObject>();
    public SceneObject? adsLoadingScreen;

    /// <summary>True once the player left with the back button; the mode selection clears it and leaves its banners.</summary>
    public static bool adcheck;

    static LevelManager() => Statics.Register(static () => adcheck = false);

    protected override void OnActivated()
    {
        Time.TimeScale = 1f;
        var mode = Prefs.ReadIndex(PrefKeys.ModeToPlay, ModeCount);
        if (ModeTextToShow is not null)
        {
            ModeTextToShow.Text = SceneFields.At(modeTexts, mode, nameof(modeTexts)) ?? string.Empty;
        }

        SceneFields.Show(SceneFields.At(levelsBasedOnModes, mode, nameof(levelsBasedOnModes)), true);
        UnlockPass();
        AdsManager.Instance?.ShowBannerBottomRight();
        AdsManager.Instance?.ShowBannerBottomLeft();
        OnLevelcomp();
    }

    protected override void OnDeactivated()
    {
        AdsManager.Instance?.HideBannerBottomRight();
        AdsManager.Instance?.HideBannerBottomLeft();
        foreach (var panel in levelsBasedOnModes)
        {
            panel?.SetActive(false);
        }
    }

    public void OnLevelcomp() => UnlockPass();

    /// <summary>Records the level; the move to the gameplay scene is the loading screen's.</summary>
    public void OnLevelButtonClick(int levelToPlay) => Prefs.Store.writeInt(PrefKeys.LevelToPlay, levelToPlay);

    public void onBackButtonClick() => adcheck = true;

    public void viewAD() => StartSequence(ShowAdsLoadingScreen());

    public void linkOpener(string linkToOpen) => UrlOpener.Open(linkToOpen);

    /// <summary>
    /// Level j of a mode unlocks once the mode's counter reaches j, so the first level of every
    /// mode is always open. The pass only unlocks: the scene supplies every level locked.
    /// </summary>
    private void UnlockPass()
    {
        Unlock(dayLevels, dayLevelsPanelShower, PrefKeys.DayLevelsCompleted);
        Unlock(autumnLevels, autumnLevelsPanelShower, PrefKeys.AutumnLevelsCompleted);
        Unlock(snowLevels, snowLevelsPanelShower, PrefKeys.SnowLevelsCompleted);
        Unlock(nightLevels, nightLevelsPanelShower, PrefKeys.NightLevelsCompleted);
    }

    private static void Unlock(Button[] buttons, Button[] covers, string counterKey)
    {
        for (var j = 0; j < buttons.Length; j++)
        {
            if (j == 0 || Prefs.Store.readInt(counterKey) >= j)
            {
                if (buttons[j] is { } button)
                {
                    button.Interactable = true;
                }

                SceneFields.Show(SceneFields.At(covers, j, nameof(covers)), false);
            }
        }
    }

    private IEnumerator<Wait> ShowAdsLoadingScreen()
    {
        yield return Wait.Seconds(0.01);
        SceneFields.Show(adsLoadingScreen, true);
        yield return Wait.Seconds(2.0);
        SceneFields.Show(adsLoadingScreen, false);
    }
}
