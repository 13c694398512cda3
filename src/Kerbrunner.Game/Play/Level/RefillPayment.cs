using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Sequences;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Vehicle;

namespace Kerbrunner.Game.Play.Level;

/// <summary>The pay button of the fuel panel.</summary>
internal sealed class RefillPayment(GameManager game)
{
    /// <summary>
    /// Takes the refill price and starts the refill, or shows the cannot-pay warning for 3
    /// seconds. A press while a paid refill is still filling takes nothing (one tank, one payment).
    /// </summary>
    public void Pay()
    {
        if (CarCollisionController.fuelchk)
        {
            Log.Debug("refill already paid and running");
            return;
        }

        var cash = CoinBalance.Read();
        if (carRigidBody.G90 && cash >= carRigidBody.CashToPay)
        {
            Prefs.Store.writeInt(PrefKeys.TotalCash, cash - carRigidBody.CashToPay);
            CarCollisionController.Live?.RestartRefillBar();
            CarCollisionController.fuelchk = true;
            return;
        }

        game.wariningPAnnal?.SetActive(true);
        game.StartSequence(CloseWarning());
    }

    private IEnumerator<Wait> CloseWarning()
    {
        yield return Wait.Seconds(3);
        game.wariningPAnnal?.SetActive(false);
    }
}
