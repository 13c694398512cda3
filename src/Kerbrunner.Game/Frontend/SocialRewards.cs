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
            CoinBalance.Add(Reward);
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
                    SceneFields.Show(offer1, true);
                    SceneFields.Show(offer2, true);
                }

                SceneFields.Show(paid, false);
                break;
            case 1:
                SceneFields.Show(offer1, false);
                SceneFields.Show(offer2, false);
                SceneFields.Show(paid, true);
                break;
        }
    }
}
