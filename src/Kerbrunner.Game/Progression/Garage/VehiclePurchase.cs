using Kerbrunner.Engine.Hosting;
using Kerbrunner.Game.State;
using static Kerbrunner.Game.State.SceneFields;

namespace Kerbrunner.Game.Progression.Garage;

/// <summary>Buying the vehicle the garage shows.</summary>
internal sealed class VehiclePurchase(BusSelection garage)
{
    /// <summary>
    /// Buys the shown vehicle when the balance covers its price. A vehicle already owned costs
    /// nothing again: the purchase is refused before any coin is taken.
    /// </summary>
    public void Buy()
    {
        var prefs = Prefs.Store;
        var n = prefs.readInt(PrefKeys.BusToPlay);
        var price = BusSelection.Price(n);
        if (price == 0)
        {
            return;
        }

        var owned = PrefKeys.BusPurchased(n);
        if (prefs.readInt(owned) == 1)
        {
            Log.Debug($"vehicle {n} is owned already; nothing is bought");
            return;
        }

        var cash = CoinBalance.Read();
        if (cash < price)
        {
            Show(garage.UnSuccessfulPurchasePanel, true);
            return;
        }

        prefs.Batch(() =>
        {
            prefs.writeInt(owned, 1);
            prefs.writeInt(PrefKeys.TotalCash, cash - price);
        });

        CoinBalance.ShowOn(garage.totalCash);
        Show(garage.successfulPurchasePanel, true);
    }
}
