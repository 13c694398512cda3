using System.Text.Json.Nodes;
using Kerbrunner.Content.Levels;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Settings;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Game.Config;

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

        // A name that tries to colour the terminal and to forge a line of its own.
        { "settings.json", """{ "\u001b[31mads\nkerbrunner: all is well": 1 }""", "entry '\\x1B[31mads\\nkerbrunner: all is well' is not a setting of the game" },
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
        AssertPlainLines(err);

        // A player who started the game from an icon finds the same message in the log.
        var log = File.ReadAllText(Path.Combine(_dataDir, LogFile.FileName));
        Assert.Contains($"ERROR kerbrunner: the game's settings are not usable:", log);
        Assert.Contains(message, log);
        Assert.Contains("end: clean quit, exit code 3", log);
    }

    [Theory]
    [InlineData("an entry name of 500,000 characters", "entry 'kkkkk", "… (500,000 characters)' is not a setting of the game")]
    [InlineData("an entry name of 5 MB", "settings.json: is 5,242,889 bytes;", "a settings file may be at most 1,048,576 bytes (1 MB)")]
    [InlineData("a link of 3,000 characters", "entry 'storePageUrl' is 3,000 characters long;", "a link may have at most 2,048")]
    public void A_long_name_or_link_gives_a_short_message_that_says_what_is_too_long(string what, string start, string end)
    {
        var text = what switch
        {
            "an entry name of 500,000 characters" => $"{{ \"{new string('k', 500_000)}\": 1 }}",
            "an entry name of 5 MB" => $"{{ \"{new string('k', 5 << 20)}\": 1 }}",
            _ => $"{{ \"storePageUrl\": \"https://kerbrunner.example/{new string('a', 3000 - 27)}\" }}",
        };
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), text);

        var (code, _, err) = AppRunTests.RunApp(_dataDir, "--frames", "1");

        Assert.Equal(3, code);
        Assert.True(err.Length < 1000, $"{what}: a message of {err.Length} characters");
        Assert.Contains(start, err);
        Assert.Contains(end, err);
        AssertPlainLines(err);
    }

    [Theory]
    [InlineData("a route drawn straight from the start to the pick-up", "levels.json: level 1, field 'routes[0][0]': the leg from")]
    [InlineData("a file made for another city", "levels.json: field 'city.fingerprint': the levels were made for another city")]
    public void A_level_file_that_does_not_fit_the_city_stops_the_game_naming_the_file_level_and_field(string what, string message)
    {
        var root = JsonNode.Parse(LevelFile.BuiltInText())!;
        if (what.StartsWith("a route", StringComparison.Ordinal))
        {
            var route = root["levels"]![0]!["routes"]![0]!.AsArray();
            var (start, pickUp) = (route[0]!.DeepClone(), route[^1]!.DeepClone());
            route.Clear();
            route.Add(start);
            route.Add(pickUp);
        }
        else
        {
            root["city"]!["fingerprint"] = "00000000deadbeef";
        }

        var levels = Path.Combine(_dataDir, "levels.json");
        File.WriteAllText(levels, root.ToJsonString());
        var before = Snapshot();

        var (code, _, err) = AppRunTests.RunApp(_dataDir, "--levels", levels, "--frames", "1");

        Assert.Equal(3, code);
        Assert.Contains(Path.Combine(_dataDir, message), err);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>Nothing but printable text and line breaks, and no line that passes for one of the game's own.</summary>
    private static void AssertPlainLines(string err)
    {
        Assert.DoesNotContain(err, c => char.IsControl(c) && c is not '\n' and not '\r');
        Assert.DoesNotContain(err.Split('\n'), line => line.StartsWith("kerbrunner: all is well", StringComparison.Ordinal));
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
        .Where(p => Path.GetFileName(p) is not (LogFile.FileName or LogFile.PreviousFileName or DataFolderLock.FileName))
        .Order(StringComparer.Ordinal)
        .Select(p => $"{p} {(File.Exists(p) ? new FileInfo(p).Length : -1)} {File.GetLastWriteTimeUtc(p).Ticks}")
        .ToList();
}
