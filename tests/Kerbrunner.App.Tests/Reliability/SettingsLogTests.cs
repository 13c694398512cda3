/*
 * Walks the app once through its menus, links, ads and a level with debug lines on, then searches
 * all it printed and logged for values taken from settings.json. The values are read from the file
 * at test time, so a new entry is covered without a change here, provided it matches one of the
 * patterns in the filter.
 */
using System.Text.Json;

namespace Kerbrunner.App.Tests.Reliability;

/// <summary>The settings' addresses and identifiers stay out of everything a run prints and of its log file, debug lines included.</summary>
public sealed class SettingsLogTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kerbrunner-log-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    // Every link of the menu, the garage and the mode selection, the share and the support mail,
    // a rewarded video and the ads around a level, then a level driven and left.
    private const string Walk = """
        seconds 8
        click @Avatarsel:2
        click @OnNext
        click @onRateUsButtonClick
        click @onMoreAppsButtonClick
        click @onPrivacyPolicyButtonClick
        click @onCoinsPanelClick
        click Canvas/MainMenu/CoinsPanel/Card/Facebook
        click Canvas/MainMenu/CoinsPanel/Card/Twitter
        click Canvas/MainMenu/CoinsPanel/Card/Share
        click Canvas/MainMenu/CoinsPanel/Card/Youtube
        seconds 4
        click @showRewarded:0
        seconds 8
        click @backFromCoinsPanel
        click @onAboutUsClick
        click @SendEmail
        click @onAboutUsBackClick
        click @onSettingsPanelClick
        click @backFromSettingsPanel
        click @turnOnModule:1
        click @onFreeCoinsPanelClick
        click Canvas/Garage/FreeCoins/Card/Facebook
        click Canvas/Garage/FreeCoins/Card/Share
        click @onFreeCoinsPanelBackClick
        click Canvas/Garage/Play
        seconds 1
        click @OpenUrl:0
        click @OpenUrl:3
        click @OpenUrl:6
        click @modeToPlay:0
        seconds 1
        click @OnLevelButtonClick:0
        seconds 6
        expect.scene 2
        click @onStartObjectiveOkButtonClick
        key Up
        hold Canvas/Hud/Dashboard/Horn 1
        click @onPauseButtonClick
        click Canvas/Pause/Card/Menu
        seconds 6
        expect.scene 1
        """;

    [Fact]
    public void A_debug_run_through_the_menu_and_a_level_prints_and_logs_no_address_or_identifier_of_the_settings()
    {
        // The script goes in the data folder, so Dispose removes it with the log.
        var script = Path.Combine(_dataDir, "walk.script");
        File.WriteAllText(script, Walk);

        var (code, output, errors) = AppRunTests.RunApp(_dataDir, "--headless", "--debug", "--ads", "normal", "--script", script);

        // A walk cut short would print less and prove less, so the exit code and the log's end
        // line are checked before the search.
        Assert.True(code == 0, output + errors);
        var log = File.ReadAllText(Path.Combine(_dataDir, Kerbrunner.Engine.Hosting.LogFile.FileName));
        Assert.Contains(" end: clean quit", log);
        var printed = output + errors + log;
        // Takes links by "://", mail addresses by '@' and identifiers by their "kerbrunner-" part.
        // Other text is passed over, since ordinary words may rightly appear in the output.
        var secrets = SettingsValues().Where(v => v.Contains("://", StringComparison.Ordinal) || v.Contains('@') || v.Contains("kerbrunner-", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so without this floor of 21 values a missing or
        // changed settings file would look like success.
        Assert.True(secrets.Count > 20, "the settings file was not read: " + string.Join(", ", secrets));
        Assert.All(secrets, secret => Assert.DoesNotContain(secret, printed));
    }

    /// <summary>Every text entry of the settings file shipped beside the game.</summary>
    private static IEnumerable<string> SettingsValues()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "settings.json")));
        // The values go into a list, not a lazy sequence, because the elements cannot be read once
        // the document is disposed on return.
        var values = new List<string>();
        // Calls itself for each property of an object, so text is found however deeply the objects
        // are nested.
        void Walk(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in e.EnumerateObject())
                {
                    Walk(p.Value);
                }
            }
            else if (e.ValueKind == JsonValueKind.String)
            {
                values.Add(e.GetString()!);
            }
        }

        Walk(doc.RootElement);
        return values;
    }
}
