using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;
using static Kerbrunner.Game.State.SceneFields;

namespace Kerbrunner.Game.Frontend;

/// <summary>
/// The social offers of the free-coins panels: the one-time 100-coin rewards of the four social
/// buttons and their captions. The main menu, the garage and the mode selection each carry the
/// handlers their panel binds, and all pay through here, so a reward taken on one screen is gone
/// on all of them.
/// </summary>
internal static class SocialOffers
{
    public const int Reward = 100;

    /// <summary>The four social keys, in the order of the captions.</summary>
    private static readonly string[] Keys =
    {
        PrefKeys.CoinsGivenOnFaceBookClick,
        PrefKeys.CoinsGivenOnTwitterClick,
        PrefKeys.CoinsGivenOnShareClick,
        PrefKeys.CoinsGivenOnYoutubeClick,
    };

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
    /// The captions of the four social buttons, three each in the order of <see cref="Keys"/>
    /// (two offer captions, then the paid one): the paid caption replaces the two offers once the
    /// key reads 1. With <paramref name="reofferWhenUnpaid"/> an unpaid key also shows the offer
    /// captions again (the garage); otherwise they keep the state they have.
    /// </summary>
    public static void ShowCaptions(bool reofferWhenUnpaid, params ReadOnlySpan<Label?> captions)
    {
        for (var i = 0; i < Keys.Length; i++)
        {
            ShowCaptions(Keys[i], captions[3 * i], captions[(3 * i) + 1], captions[(3 * i) + 2], reofferWhenUnpaid);
        }
    }

    private static void ShowCaptions(string key, Label? offer1, Label? offer2, Label? paid, bool reofferWhenUnpaid)
    {
        switch (Prefs.Store.readInt(key))
        {
            case 0:
                if (reofferWhenUnpaid)
                {
                    Show(offer1, true);
                    Show(offer2, true);
                }

                Show(paid, false);
                break;
            case 1:
                Show(offer1, false);
                Show(offer2, false);
                Show(paid, true);
                break;
        }
    }
}
