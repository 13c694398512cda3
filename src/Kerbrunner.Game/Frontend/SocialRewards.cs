using Kerbrunner.Engine;

namespace Kerbrunner.Game;

/// <summary>
/// The one-time 100-coin rewards of the four social buttons. Every screen with a free-coins
/// panel pays through here, so a reward taken on one screen is gone on all of them.
/// </summary>
internal static class SocialRewards
{
    public const int Reward = 100;

    /// <summary>Pays the reward of a social key unless it was paid before.</summary>
    public static void Pay(string key)
    {
        var prefs = Prefs.Store;
        if (prefs.readInt(key) != 0)
        {
            return;
        }

        prefs.Batch(() =>
        {
            Stored.AddCash(Reward);
            prefs.writeInt(key, 1);
        });
    }

    /// <summary>
    /// The captions of one social button: the paid caption replaces the two offer captions once
    /// the key reads 1. With <paramref name="reofferWhenUnpaid"/> an unpaid key also shows the
    /// offer captions again (the garage); otherwise they keep the state they have.
    /// </summary>
    public static void ShowCaptions(string key, Label? offer1, Label? offer2, Label? paid, bool reofferWhenUnpaid)
    {
        switch (Prefs.Store.readInt(key))
        {
            case 0:
                if (reofferWhenUnpaid)
                {
                    Stored.Show(offer1, true);
                    Stored.Show(offer2, true);
                }

                Stored.Show(paid, false);
                break;
            case 1:
                Stored.Show(offer1, false);
                Stored.Show(offer2, false);
                Stored.Show(paid, true);
                break;
        }
    }
}
