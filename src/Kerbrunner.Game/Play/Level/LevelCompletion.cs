using System.Globalization;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Sequences;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Game.Ads;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.Minimap;
using static Kerbrunner.Game.State.SceneFields;

namespace Kerbrunner.Game.Play.Level;

/// <summary>The finish of a level: the reward, the progress counters and the move to the next mode.</summary>
internal sealed class LevelCompletion(GameManager game, DrivenTaxi taxi)
{
    /// <summary>The move on to the next mode has begun (see <see cref="StartMovingOn"/>).</summary>
    private bool _movingOn;

    /// <summary>The taxi reached the finish: from then on the level can no longer run out of time or fail.</summary>
    public bool Finished { get; private set; }

    /// <summary>How the level was finished, once the taxi reached the finish (shown on the complete panel, kept with the progress).</summary>
    public LevelResult? Result { get; private set; }

    /// <summary>The level-complete sequence (the taxi reached "Third Trigger").</summary>
    public IEnumerator<Wait> Complete()
    {
        Finished = true;
        carRigidBody.checkk = false;
        PlayedLevel.SetCountdownRunning(false);

        // Ten coins for every whole second left; time past zero pays nothing.
        var left = TimeManager.Live?.totalTime ?? 0f;
        var secondsLeft = Math.Max(0, (int)MathF.Truncate(left));
        game.levelReward = secondsLeft * 10;
        SetText(game.levelRewardText, game.levelReward.ToString(CultureInfo.InvariantCulture));
        CoinBalance.Add(game.levelReward);
        SetText(game.totalCashOnLevelComplete, CoinBalance.Text());

        var level = PlayedLevel.Level;
        Result = new LevelResult(level, secondsLeft, LevelRecords.StarsFor(secondsLeft), LevelRecords.Beats(level, secondsLeft));
        if (At(game.thirdTriggerCube, level, nameof(game.thirdTriggerCube)) is { } finish)
        {
            if (finish.GetComponentInChildren<MinimapMarker>(includeInactive: true) is { } marker)
            {
                marker.Enabled = false;
                marker.Remove();
            }

            finish.SetActive(false);
        }

        taxi.Hold();
        game.stopCarSound();
        game.moneyEarnedSound?.Play();

        EndCamera.Show(game);
        Child(At(game.arrowPrintsOnEachLevel, level, nameof(game.arrowPrintsOnEachLevel)), 2)?.SetActive(false);

        yield return Wait.Seconds(3);
        game.levelCompletePanel?.SetActive(true);
        yield return Wait.Seconds(1);

        RecordProgress();

        var played = PlayedLevel.Level;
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
            game.levelCompletePanel?.SetActive(false);
            game.modeCompleteScreen?.SetActive(true);
            yield return Wait.Seconds(2);
            foreach (var wait in WhileRewardedVideoShows())
            {
                yield return wait;
            }

            LeaveForNextMode(played == 9 ? 1 : played == 19 ? 2 : 3);
        }
    }

    /// <summary>Pays the level's reward a second time (a watched double-reward video).</summary>
    public void DoubleReward()
    {
        game.innerPanelOnLevelComplete?.SetActive(false);
        game.doubleRewardPanel?.SetActive(true);
        SetText(game.newLevelRewardText, (game.levelReward * 2).ToString(CultureInfo.InvariantCulture));
        CoinBalance.Add(game.levelReward);
        SetText(game.totalCashTextOnDoubleRewardPanel, CoinBalance.Text());
    }

    /// <summary>After the last level of a mode the complete panel gives way to the mode-complete screen.</summary>
    public void HideNextLevel()
    {
        if (PlayedLevel.Level is 9 or 19 or 29 or 39)
        {
            game.StartSequence(game.modeCompletedScreen());
        }
    }

    /// <summary>The mode-complete screen, then on to the next mode by the progress counter.</summary>
    public IEnumerator<Wait> ModeCompleted()
    {
        foreach (var wait in WhileRewardedVideoShows())
        {
            yield return wait;
        }

        if (!StartMovingOn())
        {
            yield break;
        }

        game.levelCompletePanel?.SetActive(false);
        game.modeCompleteScreen?.SetActive(true);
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

    /// <summary>Next Level: the menu opens the level list on the next level.</summary>
    public static void NextLevel()
    {
        Prefs.Add(PrefKeys.LevelToPlay, 1);
        GameManager.nextbtn = true;
        AdsManager.Instance?.HideBannerTopLeft();
        AdsManager.Instance?.HideBannerTopRight();
    }

    /// <summary>
    /// Holds the move on to the next mode while a rewarded video covers the screen: its payout
    /// (the double reward) is the level's, and the scene must still be there when it comes.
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
    /// call of <see cref="GameManager.hideNextLevelButton"/>) takes it; the other ends. They only
    /// meet when a video held the first one past the moment the second is called.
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
    /// A finish that is the level's best yet is kept with them.
    /// </summary>
    private void RecordProgress()
    {
        var prefs = Prefs.Store;

        // The level and mode that were built: a stored index past its range counts as the nearest one.
        var mode = PlayedLevel.Mode;
        var level = PlayedLevel.Level;
        var counter = PrefKeys.LevelsCompletedOfMode(mode);
        var advance = mode == 0 ? level == prefs.readInt(counter) : prefs.readInt(counter) <= level;
        var best = Result is { NewBest: true } result ? result : null;
        if (!advance && best is null)
        {
            return;
        }

        // The counters and the level's record move together, so a crash between the writes must not split them.
        prefs.Batch(() =>
        {
            if (best is not null)
            {
                LevelRecords.Write(best.Level, best.SecondsLeft);
            }

            if (advance)
            {
                Prefs.Add(PrefKeys.LevelsCompleted, 1);
                Prefs.Add(counter, 1);
            }
        });
    }

    /// <summary>
    /// Hides the mode-complete screen, tells the menu a mode was just completed, stores the next
    /// mode (none when negative) and loads the splash, which passes on to the menu.
    /// </summary>
    private void LeaveForNextMode(int nextMode)
    {
        game.modeCompleteScreen?.SetActive(false);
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
}
