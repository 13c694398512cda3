#pragma warning disable IDE1006 // the controller's handlers keep the game's given names
using Kerbrunner.Engine;

namespace Kerbrunner.Game;

/// <summary>Pause, the in-game settings panel and the fuel panel's pay button.</summary>
public sealed partial class GameManager
{
    public void onPauseButtonClick()
    {
        pausePanel?.SetActive(true);
        HoldTaxi();
        SetTimerRunning(false);
    }

    public void onResumeButtonClick()
    {
        Time.TimeScale = 1f;
        pausePanel?.SetActive(false);
        SetTimerRunning(true);
        ReleaseTaxi();
    }

    public void Onsettingbuttonclick()
    {
        settingpannel?.SetActive(true);
        HoldTaxi();
        SetTimerRunning(false);
        checkDrivingModePreference();
    }

    public void onsettingclosebutton()
    {
        Time.TimeScale = 1f;
        settingpannel?.SetActive(false);
        SetTimerRunning(true);
        ReleaseTaxi();
    }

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
