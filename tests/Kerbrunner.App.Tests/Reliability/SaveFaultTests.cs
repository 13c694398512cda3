/*
 * Runs the app as a player would, against a data folder whose save has been damaged, blocked or
 * already taken, and judges it from outside by exit code, printed text and the files left behind.
 * The runs of one test share one folder, so their order carries the state: a write run stores
 * progress, some tests add a bare second run to make the backup, the test then spoils the save,
 * and a last run checks what the game makes of it. The scripts lie in the same folder. Totals such
 * as "4 passed" count the expect lines of a script, so the two must change together.
 */
using Kerbrunner.Engine.Storage;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Kerbrunner.App.Tests.Reliability;

/// <summary>The saved progress under faults, as the player meets them: the game starts, says what happened, and goes on.</summary>
public sealed class SaveFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case, and each row of a
    /// theory, gets a folder of its own.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kerbrunner-damaged-").FullName;
    private readonly ITestOutputHelper _output;

    public SaveFaultTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Runs after a failed test too. On Windows the delete fails while a process or connection
    /// still has a file open, so tests must end their copies and close their connections first.
    /// </summary>
    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    /// <summary>
    /// A row says whether the backup is spoilt as well, which notice is due, and which script line
    /// ends the check. That line has to be exactly one expectation, because the test counts four
    /// passes.
    /// </summary>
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
        // FirstTime 1 puts the save past the first-run profile, so a profile screen seen later can
        // only come from a save that began anew.
        File.WriteAllText(Script("write"), "pref.int FirstTime 1\npref.int TotalCash 1234\n");
        Assert.Equal(0, AppRunTests.RunApp(_dataDir, "--headless", "--script", Script("write")).Code);

        // A second start makes the backup of what the first one wrote.
        Assert.Equal(0, AppRunTests.RunApp(_dataDir, "--headless", "--frames", "1").Code);
        // Must come after the second run, which would otherwise meet the damage itself and have no
        // sound save to back up.
        File.WriteAllText(Path.Combine(_dataDir, PrefsStoreFile.FileName), "not a save any more");
        if (backupDamaged)
        {
            // The file stays in place with nothing but zeros in it, so this row meets a damaged
            // backup and not a missing one.
            File.WriteAllBytes(Path.Combine(_dataDir, PrefsStoreFile.BackupFileName), new byte[8192]);
        }

        // The notice is looked for twice, at the start and after 8 s in scene 1, because it has to
        // outlast the change from the opening scene to the menu.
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
        // Printed exactly once, although the script sees it on screen at two different times.
        Assert.Single(errors.Split('\n'), line => line.Trim() == notice);
        // One set, not several, and the bad file inside it unchanged, so that nothing of the
        // player's data is lost by the recovery.
        var set = Assert.Single(Directory.GetDirectories(Path.Combine(_dataDir, "damaged")));
        Assert.Equal("not a save any more", File.ReadAllText(Path.Combine(set, PrefsStoreFile.FileName)));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_leaves_the_game_running_with_its_progress_in_memory()
    {
        // No folder can be created beneath a regular file, whatever rights the tests run with, so
        // this blocks the data folder more dependably than permissions would.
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

        // Only the data folder lies under the blocker; the script stays in the writable folder
        // above it, where the app can still read it.
        var (code, output, errors) = AppRunTests.RunApp(Path.Combine(blocker, "kerbrunner"), "--headless", "--script", Script("play"));

        // The run ends with its progress still unsaved: said, and exit 5.
        Assert.True(code == 5, output + errors);
        Assert.Contains("2 passed, 0 failed", output);
        Assert.Contains("saved progress cannot be kept in", errors);
        // One line for the whole run, however often a save is tried during the nine seconds of
        // play.
        Assert.Single(errors.Split('\n'), line => line.Contains("could not save progress", StringComparison.Ordinal));
        Assert.Contains("kerbrunner: progress could not be saved (its folder cannot be made", errors);
    }

    [Fact]
    public void One_copy_runs_a_save_at_a_time_and_a_killed_copy_never_blocks_the_next()
    {
        // The three amounts tell the copies apart: 1000 is stored here, the second copy would
        // store 1, and finding 1000 at the end shows that its script never took effect.
        File.WriteAllText(Script("write"), "pref.int FirstTime 1\npref.int TotalCash 1000\n");
        Assert.Equal(0, AppRunTests.RunApp(_dataDir, "--headless", "--script", Script("write")).Code);
        File.WriteAllText(Script("spend"), "pref.int TotalCash 1\n");

        // The first copy plays on, in real time, until it is killed.
        var first = AppRunTests.StartApp(_dataDir, "--headless");
        // The finally block ends the first copy even when an assertion fails; left running, it
        // would keep hold of the folder that Dispose has to delete.
        try
        {
            // Its store's log appears once it holds the folder and has opened the save.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // SQLite normally removes its -wal file when the last connection closes cleanly, so
            // one found here stands for a copy that has the save open. Starting the second copy
            // earlier would make the outcome a race.
            while (!File.Exists(Path.Combine(_dataDir, PrefsStoreFile.FileName + "-wal")))
            {
                // Ends the wait at once if the copy has died, instead of using up the 60 s.
                Assert.False(first.HasExited, "the first copy stopped");
                Assert.True(DateTime.UtcNow < deadline, "the first copy never opened the save");
                Thread.Sleep(50);
            }

            var second = AppRunTests.RunApp(_dataDir, "--headless", "--script", Script("spend"));
            Assert.Equal(6, second.Code);
            // Compares the whole error text, so any further line fails the test; the empty output
            // below likewise shows that the script did not get as far as printing a result.
            Assert.Equal($"kerbrunner: the game is already running with the save in {_dataDir}", second.Err.Trim());
            Assert.Equal(string.Empty, second.Out);
        }
        finally
        {
            // Kill gives the copy no chance to tidy up, which is the case under test. It can also
            // return before the process is gone, so the third run has to wait for the exit.
            first.Kill();
            first.WaitForExit();
            first.Dispose();
        }

        File.WriteAllText(Script("check"), "expect.pref TotalCash 1000\n");
        var third = AppRunTests.RunApp(_dataDir, "--headless", "--script", Script("check"));
        Assert.True(third.Code == 0, third.Out + third.Err);
        Assert.Contains("1 passed, 0 failed", third.Out);
    }

    [Fact]
    public void A_folder_in_place_of_the_save_reads_the_backup_with_one_notice_and_leaves_no_copies()
    {
        // A save of about a megabyte, and a second start to make its backup.
        File.WriteAllText(Script("write"), $"pref.int FirstTime 1\npref.int TotalCash 4242\npref.string Big \"{new string('x', 1_000_000)}\"\n");
        // The megabyte of text makes a leftover copy plain: it would be over 200 times the 4096
        // bytes of change allowed at the end.
        Assert.Equal(0, AppRunTests.RunApp(_dataDir, "--headless", "--script", Script("write")).Code);
        Assert.Equal(0, AppRunTests.RunApp(_dataDir, "--headless", "--frames", "1").Code);
        var save = Path.Combine(_dataDir, PrefsStoreFile.FileName);
        File.Delete(save);
        Directory.CreateDirectory(save);
        // Measured after the swap, so the deleted save is not counted and only what the last run
        // adds or removes shows up.
        var bytesBefore = FolderBytes();

        var notice = PrefsStore.NoticeFor("a folder is where prefs.db should be");
        // Storing 4300 gives the game a change it cannot write, and the 60 s that follow let
        // failed saves repeat. The same change, still unsaved at the end, is why the run exits
        // with 5.
        File.WriteAllText(Script("play"), $"""
            expect.pref TotalCash 4242
            expect.notice "{notice}"
            seconds 8
            expect.text Canvas/MainMenu/Coins/Amount "4242"
            pref.int TotalCash 4300
            seconds 60
            expect.notice "{notice}"
            """);
        var (code, output, errors) = AppRunTests.RunApp(_dataDir, "--headless", "--script", Script("play"));

        Assert.True(code == 5, output + errors);
        Assert.Contains("4 passed, 0 failed", output);
        Assert.Single(errors.Split('\n'), l => l.Contains("could not save progress", StringComparison.Ordinal));
        var copies = Directory.GetFiles(_dataDir, "prefs.db.*.tmp").Length;
        _output.WriteLine($"a folder in place of a {bytesBefore}-byte save, 68 s of play (about 68 tries to save): {copies} copies left, the data folder changed by {FolderBytes() - bytesBefore} bytes");
        Assert.Equal(0, copies);
        // The folder standing in for the save must stay empty, so nothing was written into it
        // either.
        Assert.Empty(Directory.GetFileSystemEntries(save));
        Assert.InRange(FolderBytes(), bytesBefore - 4096, bytesBefore + 4096);
    }

    [Fact]
    public void A_named_pipe_in_place_of_the_save_never_holds_the_start_and_the_backup_is_read()
    {
        // mkfifo is not a Windows command; there the test returns early and counts as passed.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        File.WriteAllText(Script("write"), "pref.int FirstTime 1\npref.int TotalCash 4242\n");
        Assert.Equal(0, AppRunTests.RunApp(_dataDir, "--headless", "--script", Script("write")).Code);
        Assert.Equal(0, AppRunTests.RunApp(_dataDir, "--headless", "--frames", "1").Code);
        var save = Path.Combine(_dataDir, PrefsStoreFile.FileName);
        File.Delete(save);
        // The pipe has to exist before the game starts, hence the wait for mkfifo to end.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", save))
        {
            mkfifo.WaitForExit();
        }

        var notice = PrefsStore.NoticeFor("a named pipe is where prefs.db should be");
        File.WriteAllText(Script("play"), $"expect.pref TotalCash 4242\nexpect.notice \"{notice}\"\nframes 10\n");

        // A pipe opened by SQLite would wait for a writer for ever; the run must end on its own.
        var (code, output, errors) = AppRunTests.RunApp(_dataDir, "--headless", "--script", Script("play"));

        // Both codes will do: what matters is that the run ends and reads the backup, not whether
        // progress could be saved at the close.
        Assert.True(code is 0 or 5, output + errors);
        Assert.Contains("2 passed, 0 failed", output);
    }

    [Fact]
    public void A_spoilt_value_is_set_aside_naming_its_key_and_the_rest_of_the_save_goes_on()
    {
        File.WriteAllText(Script("write"), "pref.int FirstTime 1\npref.int TotalCash 4242\npref.string NameAvatar \"Kerb\"\n");
        Assert.Equal(0, AppRunTests.RunApp(_dataDir, "--headless", "--script", Script("write")).Code);

        // A hand edit that stores the name as text where the game keeps its bytes.
        var save = Path.Combine(_dataDir, PrefsStoreFile.FileName);
        // Without pooling, disposing the connection closes the file, so the app does not find it
        // still held by the test.
        using (var connection = new SqliteConnection($"Data Source={save};Pooling=False"))
        {
            connection.Open();
            using var edit = connection.CreateCommand();
            // SQLite ties a type to each value and not firmly to the column, so a quoted literal
            // can be stored as text where bytes are expected.
            edit.CommandText = "UPDATE prefs SET text_utf8 = 'Bob' WHERE key = 'NameAvatar'";
            // One changed row proves that the key was there; with none, the rest would test an
            // undamaged save.
            Assert.Equal(1, edit.ExecuteNonQuery());
        }

        var notice = "A saved value was damaged and has been set aside: \"NameAvatar\"";
        // The quotes inside the notice are escaped for the script's own quoted string:
        // "NameAvatar" is written as \"NameAvatar\". The hidden profile screen shows that
        // FirstTime survived beside the spoilt value.
        File.WriteAllText(Script("check"), $"""
            expect.notice "{notice.Replace("\"", "\\\"", StringComparison.Ordinal)}"
            expect.pref TotalCash 4242
            expect.pref NameAvatar ""
            seconds 8
            expect.active Canvas/MainMenu/ProfileScreen false
            """);
        var (code, output, errors) = AppRunTests.RunApp(_dataDir, "--headless", "--script", Script("check"));

        Assert.True(code == 0, output + errors);
        Assert.Contains("4 passed, 0 failed", output);
        Assert.Single(errors.Split('\n'), line => line.Trim() == notice);
        var set = Assert.Single(Directory.GetDirectories(Path.Combine(_dataDir, "damaged")));
        // Opened read-only, so looking at the kept copy cannot change it. The value comes back as
        // a string because it is still stored as text.
        using (var kept = new SqliteConnection($"Data Source={Path.Combine(set, PrefsStoreFile.FileName)};Mode=ReadOnly;Pooling=False"))
        {
            kept.Open();
            using var read = kept.CreateCommand();
            read.CommandText = "SELECT text_utf8 FROM prefs WHERE key = 'NameAvatar'";
            Assert.Equal("Bob", read.ExecuteScalar());
        }

        // Once set aside, the save opens clean.
        var (again, _, againErrors) = AppRunTests.RunApp(_dataDir, "--headless", "--frames", "1");
        Assert.Equal(0, again);
        Assert.DoesNotContain("damaged", againErrors);
    }

    /// <summary>
    /// Scripts are left out because the tests write them between two measurements; everything else,
    /// in subfolders too, is counted.
    /// </summary>
    private long FolderBytes() => Directory.EnumerateFiles(_dataDir, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".script", StringComparison.Ordinal)).Sum(f => new FileInfo(f).Length);

    private string Script(string name) => Path.Combine(_dataDir, name + ".script");
}
