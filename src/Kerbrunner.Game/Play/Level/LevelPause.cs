using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.Sequences;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Game.Play.Level;

/// <summary>
/// The pause and the in-game settings panel. Each remembers what it stopped (the countdown, the
/// taxi's motion, the player's input) and gives back only that: a pause during a cut-scene, or
/// after the finish, must not restart the countdown or free the taxi that the level itself holds.
/// Leaving the pause counts 3-2-1 first (unless the player switched it off, or the pause stopped
/// neither the countdown nor the taxi), with the taxi still held and the countdown still stopped; a pause during the count stops it, and what the first
/// pause stopped is still what the next resume gives back.
/// </summary>
internal sealed class LevelPause(GameManager game, DrivenTaxi taxi)
{
    /// <summary>Game seconds each number of the 3-2-1 shows.</summary>
    public const double CountStepSeconds = 0.6;

    /// <summary>What the pause stopped, for Resume to give back.</summary>
    private Stopped _stoppedByPause;

    /// <summary>What opening the settings stopped, for closing them to give back.</summary>
    private Stopped _stoppedBySettings;

    /// <summary>The 3-2-1 under way, if any.</summary>
    private Sequence? _count;

    /// <summary>The 3-2-1 runs: the pause is left, the taxi not given back yet.</summary>
    public bool Counting => _count is { IsDone: false };

    public void Pause()
    {
        StopCount();
        game.pausePanel?.SetActive(true);
        _stoppedByPause = HoldAndStop(_stoppedByPause);
    }

    public void Resume()
    {
        Time.TimeScale = 1f;
        game.pausePanel?.SetActive(false);
        StopCount();
        // Only a taxi or a countdown that goes again is counted in: not a cut-scene's, nor after the finish.
        if (Runtime.Options.Get(ControlOptions.ResumeCountdown) && (_stoppedByPause.Countdown || _stoppedByPause.Motion))
        {
            _count = game.StartSequence(CountThenGiveBack());
            return;
        }

        GiveBackPause();
    }

    private IEnumerator<Wait> CountThenGiveBack()
    {
        for (var n = 3; n >= 1; n--)
        {
            game.ResumeCount?.Show(n);
            yield return Wait.Seconds(CountStepSeconds);
        }

        game.ResumeCount?.Hide();
        _count = null;
        GiveBackPause();
    }

    private void StopCount()
    {
        if (_count is { } count)
        {
            _count = null;
            game.StopSequence(count);
        }

        game.ResumeCount?.Hide();
    }

    private void GiveBackPause()
    {
        GiveBack(_stoppedByPause);
        _stoppedByPause = default;
    }

    public void OpenSettings()
    {
        game.settingpannel?.SetActive(true);
        _stoppedBySettings = HoldAndStop(_stoppedBySettings);
        game.checkDrivingModePreference();
    }

    public void CloseSettings()
    {
        Time.TimeScale = 1f;
        game.settingpannel?.SetActive(false);
        GiveBack(_stoppedBySettings);
        _stoppedBySettings = default;
    }

    /// <summary>Holds the taxi and stops the countdown; returns what of that was running, added to what an earlier call (not yet given back) stopped.</summary>
    private Stopped HoldAndStop(Stopped before)
    {
        var stopped = new Stopped(
            before.Countdown || TimeManager.Live is { istimerstart: true },
            before.Motion || taxi.Body is { IsKinematic: false },
            before.Input || taxi.Controller is { PlayerInput: true });
        taxi.Hold();
        PlayedLevel.SetCountdownRunning(false);
        return stopped;
    }

    private void GiveBack(Stopped stopped)
    {
        if (stopped.Countdown)
        {
            PlayedLevel.SetCountdownRunning(true);
        }

        if (stopped.Motion)
        {
            taxi.SetKinematic(false);
        }

        if (stopped.Input)
        {
            taxi.SetPlayerInput(true);
        }
    }

    private readonly record struct Stopped(bool Countdown, bool Motion, bool Input);
}
