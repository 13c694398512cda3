using System.Globalization;

namespace Kerbrunner.Game.State;

/// <summary>
/// The player's best finish of each level: its stars and the seconds that were left on the
/// countdown, kept in the store beside the progress counters. Stars come from the seconds left
/// alone, by the thresholds here; a level with no stars has never been finished.
/// </summary>
public static class LevelRecords
{
    public const int MaxStars = 3;

    /// <summary>Whole seconds left at the finish for three stars, and for two; any finish earns one.</summary>
    public const int ThreeStarSeconds = 120;

    public const int TwoStarSeconds = 60;

    public static int StarsFor(int secondsLeft) => secondsLeft >= ThreeStarSeconds ? 3 : secondsLeft >= TwoStarSeconds ? 2 : 1;

    /// <summary>The stars of the level's best finish, 0 to 3 (a value out of range, written by hand, counts as the nearest).</summary>
    public static int Stars(int level) => Math.Clamp(Prefs.Store.readInt(PrefKeys.LevelStars(level)), 0, MaxStars);

    public static bool Finished(int level) => Stars(level) > 0;

    /// <summary>The most whole seconds left at a finish of the level.</summary>
    public static int BestSecondsLeft(int level) => Math.Max(0, Prefs.Store.readInt(PrefKeys.LevelBestTime(level)));

    /// <summary>Whether a finish with <paramref name="secondsLeft"/> is the level's best yet (the first finish always is).</summary>
    public static bool Beats(int level, int secondsLeft) => !Finished(level) || secondsLeft > BestSecondsLeft(level);

    /// <summary>
    /// Keeps a finish that is the level's best yet: its stars and its seconds, as one record. The
    /// completion writes it in the batch that records the level's progress.
    /// </summary>
    public static void Write(int level, int secondsLeft)
    {
        if (!Beats(level, secondsLeft))
        {
            return;
        }

        Prefs.Store.writeInt(PrefKeys.LevelStars(level), StarsFor(secondsLeft));
        Prefs.Store.writeInt(PrefKeys.LevelBestTime(level), secondsLeft);
    }

    /// <summary>
    /// How many of a mode's ten levels have been finished: those with a record, and those the
    /// mode's progress counter has passed (a save from before the records knows its progress only
    /// by the counter, which also opens the level list: level j opens once the counter reaches j).
    /// </summary>
    public static int FinishedInMode(int mode)
    {
        var counted = Prefs.Store.readInt(PrefKeys.LevelsCompletedOfMode(mode));
        var finished = 0;
        for (var j = 0; j < 10; j++)
        {
            finished += j < counted || Finished((10 * mode) + j) ? 1 : 0;
        }

        return finished;
    }

    /// <summary>Seconds as the countdown's minutes and seconds: "2:05".</summary>
    public static string Clock(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
    }
}
