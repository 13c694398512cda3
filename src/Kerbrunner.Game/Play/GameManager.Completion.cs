using System.Globalization;
using Kerbrunner.Engine;
using Kerbrunner.Packages.Minimap;

namespace Kerbrunner.Game;

/// <summary>The finish of a level: the reward, the progress counters and the move to the next mode.</summary>
public sealed partial class GameManager
{
    /// <summary>Starts the level-complete sequence (the taxi reached "Third Trigger").</summary>
    public void LevelComplete() => StartSequence(levelComplete());

    public IEnumerator<Wait> levelComplete()
    {
        _finished = true;
        carRigidBody.checkk = false;
        SetTimerRunning(false);

        // Ten coins for every whole second left; time past zero pays nothing.
        var left = TimeManager.Live?.totalTime ?? 0f;
        levelReward = Math.Max(0, (int)MathF.Truncate(left) * 10);
        SetText(levelRewardText, levelReward.ToString(CultureInfo.InvariantCulture));
        Stored.AddCash(levelReward);
        SetText(totalCashOnLevelComplete, Stored.CashText());

        var level = Level;
        if (At(thirdTriggerCube, level, nameof(thirdTriggerCube)) is { } finish)
        {
            if (finish.GetComponentInChildren<MinimapMarker>(includeInactive: true) is { } marker)
            {
                marker.Enabled = false;
                marker.Remove();
            }

            finish.SetActive(false);
        }

        HoldTaxi();
        stopCarSound();
        moneyEarnedSound?.Play();

        driveControls?.SetActive(false);
        completeMiniMap?.SetActive(false);
        driveCamera?.SetActive(false);
        At(levelCompleteCameras, Vehicle, nameof(levelCompleteCameras))?.SetActive(true);
        ChildOf(At(arrowPrintsOnEachLevel, level, nameof(arrowPrintsOnEachLevel)), 2)?.SetActive(false);

        yield return Wait.Seconds(3);
        levelCompletePanel?.SetActive(true);
        yield return Wait.Seconds(1);

        RecordProgress();

        var played = Level;
        if (played is 9 or 19 or 29)
        {
            foreach (var wait in WhileRewardedVideoShows())
            {
                yield return wait;
            }

            if (!StartMovingOn())
            {
                yield break;
            }

            Time.TimeScale = 1f;
            levelCompletePanel?.SetActive(false);
            modeCompleteScreen?.SetActive(true);
            yield return Wait.Seconds(2);
            foreach (var wait in WhileRewardedVideoShows())
            {
                yield return wait;
            }

            LeaveForNextMode(played == 9 ? 1 : played == 19 ? 2 : 3);
        }
    }

    /// <summary>
    /// Holds the move on to the next mode while a rewarded video covers the screen: its payout
    /// (the double reward) is this controller's, and the scene must still be there when it comes.
    /// </summary>
    private static IEnumerable<Wait> WhileRewardedVideoShows()
    {
        while (AdsManager.RewardedVideoShowing)
        {
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// The first of the two ways on after a mode's last level (the sequence's own, and the scene's
    /// call of <see cref="hideNextLevelButton"/>) takes it; the other ends. They only meet when a
    /// video held the first one past the moment the second is called.
    /// </summary>
    private bool StartMovingOn()
    {
        if (_movingOn)
        {
            return false;
        }

        _movingOn = true;
        return true;
    }

    /// <summary>
    /// The day counter advances only when the level just played is the next one to unlock; the
    /// other modes advance on every completion while the counter is at most the level number.
    /// </summary>
    private static void RecordProgress()
    {
        var prefs = Prefs.Store;

        // The level and mode that were built: a stored index past its range counts as the nearest one.
        var mode = Index(PrefKeys.ModeToPlay, ModeCount);
        var level = Index(PrefKeys.LevelToPlay, LevelCount);
        var counter = PrefKeys.LevelsCompletedOfMode(mode);
        var advance = mode == 0 ? level == prefs.readInt(counter) : prefs.readInt(counter) <= level;
        if (!advance)
        {
            return;
        }

        // Both counters move together, so a crash between the two writes must not split them.
        prefs.Batch(() =>
        {
            Prefs.Add(PrefKeys.LevelsCompleted, 1);
            Prefs.Add(counter, 1);
        });
    }

    /// <summary>Pays the level's reward a second time (a watched double-reward video).</summary>
    public void doubleCoinsOnRewardedAd()
    {
        innerPanelOnLevelComplete?.SetActive(false);
        doubleRewardPanel?.SetActive(true);
        SetText(newLevelRewardText, (levelReward * 2).ToString(CultureInfo.InvariantCulture));
        Stored.AddCash(levelReward);
        SetText(totalCashTextOnDoubleRewardPanel, Stored.CashText());
    }

    /// <summary>After the last level of a mode the complete panel gives way to the mode-complete screen.</summary>
    public void hideNextLevelButton()
    {
        if (Level is 9 or 19 or 29 or 39)
        {
            StartSequence(modeCompletedScreen());
        }
    }

    public IEnumerator<Wait> modeCompletedScreen()
    {
        foreach (var wait in WhileRewardedVideoShows())
        {
            yield return wait;
        }

        if (!StartMovingOn())
        {
            yield break;
        }

        levelCompletePanel?.SetActive(false);
        modeCompleteScreen?.SetActive(true);
        yield return Wait.Seconds(2);
        foreach (var wait in WhileRewardedVideoShows())
        {
            yield return wait;
        }

        var next = Prefs.Store.readInt(PrefKeys.LevelsCompleted) switch
        {
            29 => 3,
            19 => 2,
            9 => 1,
            _ => -1,
        };
        LeaveForNextMode(next);
    }

    /// <summary>
    /// Hides the mode-complete screen, tells the menu a mode was just completed, stores the next
    /// mode (none when negative) and loads the splash, which passes on to the menu.
    /// </summary>
    private void LeaveForNextMode(int nextMode)
    {
        modeCompleteScreen?.SetActive(false);
        if (dontDestryOnLoad.instance is { } flags)
        {
            flags.comingFromGamePlayAfterCompletingMode = true;
        }

        if (nextMode >= 0)
        {
            Prefs.Store.writeInt(PrefKeys.ModeToPlay, nextMode);
        }

        Runtime.Scenes.LoadScene(0);
    }

    public void onNextLevelButtonClick()
    {
        Prefs.Add(PrefKeys.LevelToPlay, 1);
        nextbtn = true;
        AdsManager.Instance?.HideBannerTopLeft();
        AdsManager.Instance?.HideBannerTopRight();
    }

    public void onSelectModeButtonClick() => Runtime.Scenes.LoadScene(1);
}
