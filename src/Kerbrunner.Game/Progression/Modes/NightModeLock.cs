using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;
using static Kerbrunner.Game.State.SceneFields;

namespace Kerbrunner.Game.Progression.Modes;

/// <summary>
/// The night mode's lock: earned when the other three modes' counters all stand at
/// <see cref="ModeSelection.EarnedUnlockCount"/> or more, or bought for
/// <see cref="ModeSelection.NightModePrice"/> coins; "NightMode" = 1 once it is open.
/// </summary>
internal sealed class NightModeLock(ModeSelection modes)
{
    /// <summary>Shows the stored state, then opens the mode if the player has earned it.</summary>
    public void Refresh()
    {
        var prefs = Prefs.Store;
        if (prefs.readInt(PrefKeys.NightMode) == 1)
        {
            Unlock();
        }
        else
        {
            SetInteractable(false);
        }

        if (prefs.readInt(PrefKeys.DayLevelsCompleted) >= ModeSelection.EarnedUnlockCount
            && prefs.readInt(PrefKeys.AutumnLevelsCompleted) >= ModeSelection.EarnedUnlockCount
            && prefs.readInt(PrefKeys.SnowLevelsCompleted) >= ModeSelection.EarnedUnlockCount)
        {
            prefs.writeInt(PrefKeys.NightMode, 1);
            Unlock();
        }
    }

    /// <summary>
    /// Buys the night mode; the panel stays open on success. A night mode already unlocked is not
    /// sold again, so a second press takes no coins; too few coins close the panel.
    /// </summary>
    public void Buy()
    {
        var prefs = Prefs.Store;
        if (prefs.readInt(PrefKeys.NightMode) == 1)
        {
            Log.Debug("the night mode is unlocked already; nothing is bought");
            return;
        }

        var cash = CoinBalance.Read();
        if (cash < ModeSelection.NightModePrice)
        {
            modes.Onbackbtn();
            return;
        }

        prefs.Batch(() =>
        {
            prefs.writeInt(PrefKeys.TotalCash, cash - ModeSelection.NightModePrice);
            prefs.writeInt(PrefKeys.NightMode, 1);
        });

        Unlock();
    }

    private void Unlock()
    {
        SetInteractable(true);
        Show(At(modes.lockImages, ModeSelection.NightPosition, nameof(modes.lockImages)), false);
    }

    private void SetInteractable(bool interactable)
    {
        if (At(modes.modesButtons, ModeSelection.NightPosition, nameof(modes.modesButtons))?.GetComponent<Button>() is { } night)
        {
            night.Interactable = interactable;
        }
    }
}
