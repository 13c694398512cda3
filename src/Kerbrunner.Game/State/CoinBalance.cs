using System.Globalization;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Game.State;

/// <summary>The player's coins, as stored under "TotalCash".</summary>
public static class CoinBalance
{
    /// <summary>
    /// The balance. Every spend checks the balance first, so the game never makes it negative; a
    /// negative one in the store (edited, or an older build's overflow) counts as no coins: it is
    /// neither shown nor spent, and the next reward starts from zero.
    /// </summary>
    public static int Read() => Math.Max(0, Prefs.Store.readInt(PrefKeys.TotalCash));

    /// <summary>Adds coins, stopping at the largest balance rather than wrapping round to a negative one.</summary>
    public static void Add(int amount) => Prefs.Store.writeInt(PrefKeys.TotalCash, Prefs.Saturated((long)Read() + amount));

    /// <summary>The balance as a label shows it.</summary>
    public static string Text() => Read().ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets a label (one the scene may have left empty) to the balance.</summary>
    public static void ShowOn(Label? label)
    {
        if (label is not null)
        {
            label.Text = Text();
        }
    }
}
