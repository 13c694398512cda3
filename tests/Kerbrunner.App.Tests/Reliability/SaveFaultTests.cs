using System.Text;
using Kerbrunner.Engine;

namespace Kerbrunner.App.Tests.Reliability;

/// <summary>The saved progress under faults, as the player meets them: the game starts, says what happened, and goes on.</summary>
public sealed class SaveFaultTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kerbrunner-damaged-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    public static TheoryData<bool, string, string> Damages => new()
    {
        // The backup is sound: the coins come back.
        { false, PrefsStoreFile.RestoredNotice, "expect.pref TotalCash 1234" },

        // The backup is damaged too: a new save, which starts with the first-run screen.
        { true, PrefsStoreFile.LostNotice, "expect.active Canvas/MainMenu/ProfileScreen true" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_notice_of_a_damaged_save_is_printed_and_shown_over_the_menu(bool backupDamaged, string notice, string outcome)
    {
        File.WriteAllText(Script("write"), "pref.int FirstTime 1\npref.int TotalCash 1234\n");
        Assert.Equal(0, AppRunTests.RunApp(_dataDir, "--headless", "--script", Script("write")).Code);

        // A second start makes the backup of what the first one wrote.
        Assert.Equal(0, AppRunTests.RunApp(_dataDir, "--headless", "--frames", "1").Code);
        File.WriteAllText(Path.Combine(_dataDir, PrefsStoreFile.FileName), "not a save any more");
        if (backupDamaged)
        {
            File.WriteAllBytes(Path.Combine(_dataDir, PrefsStoreFile.BackupFileName), new byte[8192]);
        }

        File.WriteAllText(Script("check"), $"""
            expect.notice "{notice}"
            seconds 8
            expect.scene 1
            expect.notice "{notice}"
            {outcome}
            """);
        var (code, output, errors) = AppRunTests.RunApp(_dataDir, "--headless", "--script", Script("check"));

        Assert.True(code == 0, output + errors);
        Assert.Contains("4 passed, 0 failed", output);
        Assert.Single(errors.Split('\n'), line => line.Trim() == notice);
        var set = Assert.Single(Directory.GetDirectories(Path.Combine(_dataDir, "damaged")));
        Assert.Equal("not a save any more", File.ReadAllText(Path.Combine(set, PrefsStoreFile.FileName)));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_leaves_the_game_running_with_its_progress_in_memory()
    {
        var blocker = Path.Combine(_dataDir, "blocker");
        File.WriteAllText(blocker, "a file where the data folder should be");
        File.WriteAllText(Script("play"), """
            pref.int FirstTime 1
            pref.int TotalCash 77
            seconds 9
            expect.scene 1
            click @turnOnModule:1
            expect.pref TotalCash 77
            """);

        var (code, output, errors) = AppRunTests.RunApp(Path.Combine(blocker, "kerbrunner"), "--headless", "--script", Script("play"));

        Assert.True(code == 0, output + errors);
        Assert.Contains("2 passed, 0 failed", output);
        Assert.Contains("saved progress cannot be kept in", errors);
        Assert.Single(errors.Split('\n'), line => line.Contains("could not save progress", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Two_copies_of_the_game_on_one_save_neither_damage_it_nor_fail()
    {
        string Writes(string prefix)
        {
            var sb = new StringBuilder("seconds 8\n");
            for (var i = 0; i < 150; i++)
            {
                sb.Append($"pref.int {prefix}{i} {i}\nframes 1\n");
            }

            return sb.Append("click @onSettingsPanelClick\nclick @backFromSettingsPanel\nseconds 2\n").ToString();
        }

        File.WriteAllText(Script("a"), Writes("a"));
        File.WriteAllText(Script("b"), Writes("b"));
        // Both start at once, so that their openings (each refreshing the backup) and their writes overlap.
        var copies = await Task.WhenAll(new[] { "a", "b" }.Select(n => Task.Run(() => AppRunTests.RunApp(_dataDir, "--headless", "--script", Script(n)))));
        foreach (var (code, output, errors) in copies)
        {
            Assert.True(code == 0, output + errors);
            Assert.DoesNotContain("warning:", errors);
        }

        File.WriteAllText(Script("check"), "expect.pref a149 149\nexpect.pref b149 149\nexpect.pref a0 0\nexpect.pref b75 75\n");
        var (checkCode, checkOutput, checkErrors) = AppRunTests.RunApp(_dataDir, "--headless", "--script", Script("check"));
        Assert.True(checkCode == 0, checkOutput + checkErrors);
        Assert.DoesNotContain("damaged", checkErrors);
        Assert.False(Directory.Exists(Path.Combine(_dataDir, "damaged")));
    }

    private string Script(string name) => Path.Combine(_dataDir, name + ".script");
}
