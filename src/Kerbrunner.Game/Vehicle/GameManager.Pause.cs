using Kerbrunner.Engine;

namespace Kerbrunner.Game;

/// <summary>Pause, the in-game settings panel and the fuel panel's pay button.</summary>
public sealed partial class GameManager
{
    /// <summary>What the pause stopped (the countdown, the taxi's motion, the player's input), for Resume to give back.</summary>
    private Stopped _stoppedByPause;

    /// <summary>What opening the settings stopped, for closing them to give back.</summary>
    private Stopped _stoppedBySettings;

    public void onPauseButtonClick()
    {
        pausePanel?.SetActive(true);
        _stoppedByPause = HoldAndStop(_stoppedByPause);
    }

    /// <summary>
    /// Gives back only what the pause stopped: a pause during a cut-scene, or after the finish,
    /// must not restart the countdown or free the taxi that the level itself holds.
    /// </summary>
    public void onResumeButtonClick()
    {
        Time.TimeScale = 1f;
        pausePanel?.SetActive(false);
        GiveBack(_stoppedByPause);
        _stoppedByPause = default;
    }

    public void Onsettingbuttonclick()
    {
        settingpannel?.SetActive(true);
        _stoppedBySettings = HoldAndStop(_stoppedBySettings);
        checkDrivingModePreference();
    }

    public void onsettingclosebutton()
    {
        Time.TimeScale = 1f;
        settingpannel?.SetActive(false);
        GiveBack(_stoppedBySettings);
        _stoppedBySettings = default;
    }

    /// <summary>Holds the taxi and stops the countdown; returns what of that was running, added to what an earlier call (not yet given back) stopped.</summary>
    private Stopped HoldAndStop(Stopped before)
    {
        var stopped = new Stopped(
            before.Countdown || TimeManager.Live is { istimerstart: true },
            before.Motion || TaxiBody is { IsKinematic: false },
            before.Input || TaxiController is { PlayerInput: true });
        HoldTaxi();
        SetTimerRunning(false);
        return stopped;
    }

    private void GiveBack(Stopped stopped)
    {
        if (stopped.Countdown)
        {
            SetTimerRunning(true);
        }

        if (stopped.Motion)
        {
            SetTaxiKinematic(false);
        }

        if (stopped.Input && TaxiController is { } controller)
        {
            controller.PlayerInput = true;
        }
    }

    private readonly record struct Stopped(bool Countdown, bool Motion, bool Input);

    /// <summary>
    /// The pay button of the fuel panel: takes the refill price and starts the refill, or shows
    /// the cannot-pay warning for 3 seconds. A press while a paid refill is still filling takes
    /// nothing (one tank, one payment).
    /// </summary>
    public void RefillBtnClick()
    {
        if (CarCollisionController.fuelchk)
        {
            Log.Debug("refill already paid and running");
            return;
        }

        var cash = Stored.Cash();
        if (carRigidBody.G90 && cash >= carRigidBody.CashToPay)
        {
            Prefs.Store.writeInt(PrefKeys.TotalCash, cash - carRigidBody.CashToPay);
            CarCollisionController.Live?.RestartRefillBar();
            CarCollisionController.fuelchk = true;
            return;
        }

        wariningPAnnal?.SetActive(true);
        StartSequence(CloseRefillWarning());
    }

    private IEnumerator<Wait> CloseRefillWarning()
    {
        yield return Wait.Seconds(3);
        wariningPAnnal?.SetActive(false);
    }
}
