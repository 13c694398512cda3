using Kerbrunner.Game.State;

namespace Kerbrunner.Game.Play.Level;

/// <summary>
/// The level, mode and vehicle the gameplay scene plays, read from the store at every use (the
/// menu writes them; Next Level moves the level on). A stored index outside its range, level 40
/// after Next Level on the last level or a value written by hand, reads as the nearest valid one,
/// so no scene array is read past its end.
/// </summary>
internal static class PlayedLevel
{
    public static int Level => Prefs.ReadIndex(PrefKeys.LevelToPlay, GameManager.LevelCount);

    public static int Mode => Prefs.ReadIndex(PrefKeys.ModeToPlay, GameManager.ModeCount);

    public static int Vehicle => Prefs.ReadIndex(PrefKeys.BusToPlayInGame, GameManager.VehicleCount);

    /// <summary>Starts or stops the level's countdown, where there is one.</summary>
    public static void SetCountdownRunning(bool running)
    {
        if (TimeManager.Live is { } timer)
        {
            timer.istimerstart = running;
        }
    }
}
