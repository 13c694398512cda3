using Kerbrunner.Engine;
using Kerbrunner.Game;

namespace Kerbrunner.App.Tests.Reliability;

/// <summary>
/// A damaged data file stops the game before anything opens, with a message that names the
/// file and the entry (on the terminal and in the log), and leaves the data folder as it found
/// it but for the log. Each row is a file the game
/// reads at start (by its place in the data folder) with what is written into it.
/// </summary>
public sealed class BadContentTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kerbrunner-content-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        { "settings.json", "", "not valid JSON" },
        { "settings.json", """{ "storePageUrl": "https://kerbrunner.example/st""", "not valid JSON" },
        { "settings.json", "\u0000\u00ff\u00fe garbage", "not valid JSON" },
        { "settings.json", """["storePageUrl"]""", "must hold one JSON object of entries" },
        { "settings.json", """{ "storePageUrl": 5 }""", "entry 'storePageUrl' must be a non-empty text" },
        { "settings.json", """{ "rateUsLink": "   " }""", "entry 'rateUsLink' must be a non-empty text" },
        { "settings.json", """{ "ads": { "bogus": 1 } }""", "entry 'ads.bogus' is not a setting of the game" },
        { "settings.json", """{ "privacyPolicyLink": "file:///etc/passwd" }""", "entry 'privacyPolicyLink' must be an absolute https or http address" },
        { "settings.json", """{ "moreAppsLink": "https://kerbrunner.example/a b\"c" }""", "entry 'moreAppsLink' must be an absolute https or http address" },
        { "settings.json", """{ "crossPromotion": { "game3": { "url": "javascript:alert(1)" } } }""", "entry 'crossPromotion.game3.url' must be an absolute https or http address" },
        { "settings.json", """{ "supportEmailAddress": "support@kerbrunner.example?cc=someone@else.example" }""", "entry 'supportEmailAddress' must be an e-mail address" },
        { "settings.json", """{ "ads": { "videoLoadSeconds": -1 } }""", "entry 'ads.videoLoadSeconds' must be a number from 0 to 60" },
        { "settings.json", """{ "ads": { "serviceMode": "loud" } }""", "entry 'ads.serviceMode' must be one of normal, instant, offline" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_data_file_stops_the_game_before_a_window_opens_naming_the_file_and_entry(string file, string text, string message)
    {
        var path = Path.Combine(_dataDir, file);
        File.WriteAllText(path, text);
        var before = Snapshot();

        // Without --headless: the run would need a window, and would say there is no display (4) if it got that far.
        var (code, _, err) = AppRunTests.RunApp(_dataDir, "--frames", "1");

        Assert.Equal(3, code);
        Assert.Contains($"{path}: ", err);
        Assert.Contains(message, err);
        Assert.Equal(before, Snapshot());

        // A player who started the game from an icon finds the same message in the log.
        var log = File.ReadAllText(Path.Combine(_dataDir, LogFile.FileName));
        Assert.Contains($"ERROR kerbrunner: the game's settings are not usable:", log);
        Assert.Contains(message, log);
        Assert.Contains("end: clean quit, exit code 3", log);
    }

    [Fact]
    public void An_entry_missing_from_the_shipped_file_is_named_with_that_file()
    {
        var file = SettingsFile.Parse("""{ "storePageUrl": "https://kerbrunner.example/store" }""", "/opt/kerbrunner/settings.json");

        var e = Assert.Throws<SettingsException>(() => GameSettings.From(file));

        Assert.Contains("/opt/kerbrunner/settings.json: entry 'supportEmailAddress' is missing", e.Message);
        Assert.Contains("/opt/kerbrunner/settings.json: entry 'ads.videoGameId' is missing", e.Message);
    }

    [Theory]
    [InlineData("support@kerbrunner.example", true)]
    [InlineData("first.last+games@mail.kerbrunner.example", true)]
    [InlineData("support@kerbrunner.example?subject=x", false)]
    [InlineData("support@kerbrunner.example&body=x", false)]
    [InlineData("a%40b@kerbrunner.example", false)]
    [InlineData("two@at@kerbrunner.example", false)]
    [InlineData("@kerbrunner.example", false)]
    [InlineData("support@", false)]
    [InlineData("support@kerbrunner..example", false)]
    [InlineData("sup port@kerbrunner.example", false)]
    [InlineData("supp\u00f6rt@kerbrunner.example", false)]
    public void The_support_address_must_go_into_a_mailto_link_as_it_stands(string address, bool plain)
        => Assert.Equal(plain, GameSettings.IsPlainEmailAddress(address));

    /// <summary>Every file and folder under the data folder with its size and time of last change, but for the run's log.</summary>
    private List<string> Snapshot() => Directory.EnumerateFileSystemEntries(_dataDir, "*", SearchOption.AllDirectories)
        .Where(p => Path.GetFileName(p) is not (LogFile.FileName or LogFile.PreviousFileName))
        .Order(StringComparer.Ordinal)
        .Select(p => $"{p} {(File.Exists(p) ? new FileInfo(p).Length : -1)} {File.GetLastWriteTimeUtc(p).Ticks}")
        .ToList();
}
