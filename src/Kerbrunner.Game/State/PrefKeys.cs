/*
 * Supplies the names under which coins, choices, progress and purchases are saved, so that the
 * code writing a value and the code reading it meet on the same string. Fixed names are constants,
 * while names that depend on a vehicle, mode or level come from methods that throw
 * ArgumentOutOfRangeException for a number outside their range. Changing the text of a name cuts
 * the game off from values already saved under the old one.
 */
namespace Kerbrunner.Game.State;

/// <summary>The names of the saved keys; every reader and writer uses these.</summary>
public static class PrefKeys
{
    /// <summary>
    /// CoinBalance reads a negative value here as 0 and stops additions at the int maximum.
    /// </summary>
    public const string TotalCash = "TotalCash";
    public const string FirstTime = "FirstTime";
    public const string Avatarr = "Avatarr";
    public const string NameAvatar = "NameAvatar";
    public const string Start = "start";
    public const string Volume = "volume";
    public const string Music = "Music";
    public const string DriveModeToPlay = "DriveModeToPlay";
    public const string SteeringModeToPlay = "SteeringModeToPlay";
    public const string BusToPlay = "BusToPlay";
    public const string BusToPlayInGame = "BusToPlayInGame";
    public const string LevelToPlay = "LevelToPlay";
    public const string ModeToPlay = "ModeToPlay";
    /// <summary>
    /// LevelRecords counts level j of the mode as finished when j is below this counter, so 9
    /// covers levels 0 to 8.
    /// </summary>
    public const string DayLevelsCompleted = "DayLevelsCompleted";
    public const string AutumnLevelsCompleted = "AutumnLevelsCompleted";
    public const string SnowLevelsCompleted = "SnowLevelsCompleted";
    public const string NightLevelsCompleted = "NightLevelsCompleted";
    public const string LevelsCompleted = "LevelsCompleted";
    /// <summary>
    /// Only the value 1 reads as unlocked.
    /// </summary>
    public const string NightMode = "NightMode";
    public const string RateUsButtonClicked = "RateUsButtonClicked";
    public const string ScreenToOpenOnMainScreen = "ScreenToOpenOnMainScreen";
    public const string RewardedIndex = "RewardedIndex";
    public const string CoinsGivenOnFaceBookClick = "CoinsGivenOnFaceBookClick";
    public const string CoinsGivenOnTwitterClick = "CoinsGivenOnTwitterClick";
    public const string CoinsGivenOnShareClick = "CoinsGivenOnShareClick";
    public const string CoinsGivenOnYoutubeClick = "CoinsGivenOnYoutubeClick";

    /// <summary>"Bus0Purchased" … "Bus3Purchased": vehicle N is owned.</summary>
    public static string BusPurchased(int vehicle) => vehicle switch
    {
        0 => "Bus0Purchased",
        1 => "Bus1Purchased",
        2 => "Bus2Purchased",
        3 => "Bus3Purchased",
        _ => throw new ArgumentOutOfRangeException(nameof(vehicle), vehicle, "vehicles are 0 to 3"),
    };

    /// <summary>Our own keys: the stars of level N's best finish (0: never finished), levels 0 to 39.</summary>
    public static string LevelStars(int level) => "LevelStars" + LevelNumber(level);

    /// <summary>Our own keys: the most whole seconds left on level N's countdown at a finish.</summary>
    public static string LevelBestTime(int level) => "LevelBestTime" + LevelNumber(level);

    /// <summary>The completed-level counter of a mode (0 day … 3 night).</summary>
    public static string LevelsCompletedOfMode(int mode) => mode switch
    {
        0 => DayLevelsCompleted,
        1 => AutumnLevelsCompleted,
        2 => SnowLevelsCompleted,
        3 => NightLevelsCompleted,
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "modes are 0 to 3"),
    };

    /// <summary>
    /// Both record keys pass through here, so level 40 throws instead of creating a stray key.
    /// Invariant formatting keeps the key the same under every locale: level 12, the third of mode
    /// 1, gives "LevelStars12".
    /// </summary>
    private static string LevelNumber(int level) => level is >= 0 and < 40
        ? level.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : throw new ArgumentOutOfRangeException(nameof(level), level, "levels are 0 to 39");
}
