/*
 * Puts a save on a small tmpfs, makes it unwritable, plays on and checks what reached the disk.
 * The theory runs the app as a separate process and judges its exit code, its error output and the
 * bytes of the save. The other tests drive a GameHost in this process through Play, so they can
 * change the disk in the middle of a run. Each test makes the save before the fault and ends by
 * reading it back through a fresh process or store.
 */
using Kerbrunner.Automation.Scripting;
using Kerbrunner.Content;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Game.State;
using Microsoft.Data.Sqlite;

namespace Kerbrunner.App.Tests.Reliability;

/// <summary>
/// A save that can be read but not written, on real file systems: a read-only disk, a full one,
/// a file of another user. The player's progress is shown with a notice saying why it cannot be
/// saved; nothing the run did not change is ever written over it.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class UnwritableSaveTests : IDisposable
{
    /// <summary>
    /// Folders made by AsNobody. They lie outside the tmpfs, so unmounting does not remove them and
    /// Dispose has to.
    /// </summary>
    private readonly List<string> _copies = new();

    public enum Fault
    {
        ReadOnlyDisk,
        FullDisk,
        AnotherUsersFile,
    }

    /// <summary>
    /// Run as a script by the app itself. The 4242 coins become 4342 in the play script, so the
    /// stored and the unsaved balance cannot be confused.
    /// </summary>
    private const string MadeSave = """
        pref.int FirstTime 1
        pref.int start 1
        pref.int TotalCash 4242
        pref.string NameAvatar "Kerb"
        """;

    /// <summary>
    /// The text is matched word for word, both in the notice on screen and in the app's error
    /// output.
    /// </summary>
    public static TheoryData<Fault, string> Faults => new()
    {
        { Fault.ReadOnlyDisk, "the disk is read-only" },
        { Fault.FullDisk, "the disk is full" },
        { Fault.AnotherUsersFile, "the save may not be written by this user" },
    };

    /// <summary>
    /// Skippable, because Tmpfs.Mount and AsNobody call Skip; under a plain Theory a skip would
    /// count as a failure.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Faults))]
    public void A_save_that_cannot_be_written_is_shown_with_a_notice_and_never_overwritten(Fault fault, string why)
    {
        using var disk = Tmpfs.Mount(1024);
        var data = Path.Combine(disk.Path, "data");
        WriteScript(disk, "make", MadeSave);
        Assert.Equal(0, AppRunTests.RunApp(data, "--headless", "--script", Script(disk, "make")).Code);
        // Taken after the app has exited and before the fault. Both the save and its backup must
        // exist by now, or reading them throws.
        var before = SaveFiles(data);
        var notice = PrefsStore.NoticeFor(why);
        WriteScript(disk, "play", $"""
            expect.notice "{notice}"
            seconds 8
            expect.scene 1
            expect.text Canvas/MainMenu/Coins/Amount "4242"
            expect.active Canvas/MainMenu/ProfileScreen false
            click @onCoinsPanelClick
            click @facebookLikeButton
            expect.pref TotalCash 4342
            seconds 3
            expect.notice "{notice}"
            """);
        // The like must leave no trace in the save: neither the 100 coins nor the flag that they
        // were given.
        WriteScript(disk, "check", "expect.pref TotalCash 4242\nexpect.pref CoinsGivenOnFaceBookClick 0\nexpect.pref NameAvatar \"Kerb\"\n");

        string[] runAs = ["dotnet", AppRunTests.AppDll];
        switch (fault)
        {
            case Fault.ReadOnlyDisk:
                disk.ReadOnly(true);
                break;
            case Fault.FullDisk:
                disk.Fill();
                break;
            case Fault.AnotherUsersFile:
                // Called before the modes below are set, while the disk still takes the home
                // folder it creates.
                runAs = AsNobody(disk);
                // Readable by everyone, as a save copied from another account may be.
                File.SetUnixFileMode(data, (UnixFileMode)0b111_101_101);
                foreach (var file in Directory.GetFiles(data))
                {
                    // Mode 644: the owner may write and others only read. With 755 on the folder,
                    // nobody can open the save but neither change it nor create files beside it.
                    File.SetUnixFileMode(file, (UnixFileMode)0b110_100_100);
                }

                break;
        }

        var (code, output, errors) = AppRunTests.RunAppAs(runAs, data, "--headless", "--script", Script(disk, "play"));

        Assert.True(code == 5, $"exit {code}: {output}{errors}");
        // The play script holds six expect lines, so this also proves that it ran to its end.
        Assert.Contains("6 passed, 0 failed", output);
        Assert.Contains($"kerbrunner: progress could not be saved ({why})", errors);
        // Exactly one line may say this, so a failure reported again and again during the eleven
        // scripted seconds fails the test.
        Assert.Single(errors.Split('\n'), l => l.Contains("could not save progress", StringComparison.Ordinal));
        Assert.Equal(before, SaveFiles(data));

        // Writable again: the next launch finds the save as it was.
        disk.ReadOnly(false);
        // Runs for each fault; File.Delete does nothing when there is no filler.
        disk.Free();
        var check = AppRunTests.RunApp(data, "--headless", "--script", Script(disk, "check"));
        Assert.True(check.Code == 0, check.Out + check.Err);
    }

    [SkippableFact]
    public void A_full_disk_freed_while_the_game_runs_takes_this_runs_changes_on_top_of_the_save()
    {
        using var disk = Tmpfs.Mount(1024);
        var data = MakeSave(disk);
        disk.Fill();
        var notice = PrefsStore.NoticeFor("the disk is full");
        // The inner block disposes the host before the save is opened again below.
        using (var game = Play(data, askBeforeQuitting: false))
        {
            var (host, runner) = game;
            runner.Run(runner.Load($"""
                expect.notice "{notice}"
                seconds 8
                expect.text Canvas/MainMenu/Coins/Amount "4242"
                click @onCoinsPanelClick
                click @facebookLikeButton
                seconds 3
                expect.notice "{notice}"
                """));
            Assert.Equal(0, runner.Failed);
            Assert.True(host.Prefs.HasUnsavedWrites);

            // Room again, and meanwhile the save itself has moved on in a value this run never touched.
            disk.Free();
            // MakeSave stored 3. If the game wrote back all its values instead of only its
            // changes, this 5 would be lost.
            SetStored(data, PrefKeys.DayLevelsCompleted, 5);
            // Gives the running game time to save by itself; nothing here asks it to.
            host.RunSeconds(1.5);

            Assert.False(host.Prefs.HasUnsavedWrites);
            Assert.DoesNotContain(notice, host.Notices.Current(host.Clock.RealTime));
        }

        using var reopened = PrefsStoreFile.Open(data);
        // Coins and the like flag come from this run, the 5 from the outside write, and FirstTime
        // from the save as first made.
        Assert.Equal(4342, reopened.readInt(PrefKeys.TotalCash));
        Assert.Equal(1, reopened.readInt(PrefKeys.CoinsGivenOnFaceBookClick));
        Assert.Equal(5, reopened.readInt(PrefKeys.DayLevelsCompleted));
        Assert.Equal(1, reopened.readInt(PrefKeys.FirstTime));
    }

    [SkippableFact]
    public void Quitting_the_window_while_progress_cannot_be_saved_asks_and_Retry_saves_before_quitting()
    {
        using var disk = Tmpfs.Mount(1024);
        var data = MakeSave(disk);
        disk.ReadOnly(true);
        using (var game = Play(data, askBeforeQuitting: true))
        {
            var (host, runner) = game;
            const string prompt = "UnsavedQuitPrompt/Canvas";
            // Yes brings up the prompt, a failed Retry keeps it open with a changed message,
            // Escape closes it without quitting, and Yes asks again. The script ends with the
            // prompt open for the Retry below.
            runner.Run(runner.Load($"""
                seconds 8
                click @onCoinsPanelClick
                click @facebookLikeButton
                click @backFromCoinsPanel
                click @OnExitButtonClick
                click @onYesButtonClick
                expect.active {prompt} true
                expect.text {prompt}/Shade/Panel/Message "The disk is read-only. If you quit now, what has not been saved is lost."
                click @OnRetryClick
                expect.active {prompt} true
                expect.text {prompt}/Shade/Panel/Message "Still not saved. The disk is read-only. If you quit now, what has not been saved is lost."
                key Escape
                frames 2
                expect.active {prompt} false
                click @onYesButtonClick
                expect.active {prompt} true
                """));
            Assert.Equal(0, runner.Failed);
            Assert.False(host.QuitRequested);

            disk.ReadOnly(false);
            // The same button as before, now with a writable disk: it has to save first and then
            // quit.
            runner.Run(runner.Load("click @OnRetryClick"));
            Assert.True(host.QuitRequested);
            Assert.False(host.Prefs.HasUnsavedWrites);
        }

        using var reopened = PrefsStoreFile.Open(data);
        Assert.Equal(4342, reopened.readInt(PrefKeys.TotalCash));
    }

    [SkippableFact]
    public void Quit_without_saving_quits_and_leaves_the_save_as_it_was()
    {
        using var disk = Tmpfs.Mount(1024);
        var data = MakeSave(disk);
        disk.ReadOnly(true);
        using (var game = Play(data, askBeforeQuitting: true))
        {
            var (host, runner) = game;
            runner.Run(runner.Load("seconds 8\npref.int TotalCash 1\nclick @OnExitButtonClick\nclick @onYesButtonClick\nclick @OnQuitWithoutSavingClick\n"));
            Assert.True(host.QuitRequested);
            // Still unsaved at the moment of quitting: the changed balance of 1 was given up, not
            // written.
            Assert.True(host.Prefs.HasUnsavedWrites);
        }

        // Comes after the host is disposed, so the disk stays read-only for the whole life of the
        // game.
        disk.ReadOnly(false);
        using var reopened = PrefsStoreFile.Open(data);
        Assert.Equal(4242, reopened.readInt(PrefKeys.TotalCash));
    }

    public void Dispose()
    {
        // xUnit makes a new instance for each test case, so the list holds only what this case
        // copied.
        foreach (var copy in _copies)
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>A player's save on the disk: past the first-run screens, 4242 coins, three day levels.</summary>
    private static string MakeSave(Tmpfs disk)
    {
        var data = Path.Combine(disk.Path, "data");
        // Disposed on return, so the store is closed before the caller brings on a fault or opens
        // the save again.
        using var made = PrefsStoreFile.Open(data);
        made.writeInt(PrefKeys.FirstTime, 1);
        made.writeInt(PrefKeys.Start, 1);
        made.writeInt(PrefKeys.TotalCash, 4242);
        made.writeInt(PrefKeys.DayLevelsCompleted, 3);
        return data;
    }

    /// <summary>The real game on the save in <paramref name="data"/>, from its splash, with a script driver.</summary>
    private static Session Play(string data, bool askBeforeQuitting)
    {
        var host = new GameHost(new HostOptions { Scenes = GameScenes.All(), Prefs = PrefsStoreFile.Open(data), AskBeforeQuittingUnsaved = askBeforeQuitting });
        // The driver's output is discarded, so a failed expectation shows only in runner.Failed,
        // which callers must check.
        var runner = new ScriptRunner(host, TextWriter.Null);
        host.Start(GameScenes.Splash);
        return new Session(host, runner);
    }

    /// <summary>
    /// Owns the host. Being a positional record, it can be taken apart as (host, runner).
    /// </summary>
    private sealed record Session(GameHost Host, ScriptRunner Runner) : IDisposable
    {
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Beside the data folder, not in it, so scripts never mix with the save's files.
    /// </summary>
    private static string Script(Tmpfs disk, string name) => Path.Combine(disk.Path, name + ".script");

    private static void WriteScript(Tmpfs disk, string name, string text) => File.WriteAllText(Script(disk, name), text);

    /// <summary>The save's files, name and bytes, to compare before and after.</summary>
    private static string SaveFiles(string data) => string.Join('\n', new[] { PrefsStoreFile.FileName, PrefsStoreFile.BackupFileName }
        .Select(n => n + " " + Convert.ToHexString(File.ReadAllBytes(Path.Combine(data, n)))));

    /// <summary>A write to the save from outside the game (another tool, a sync).</summary>
    private static void SetStored(string data, string key, int value)
    {
        // Without pooling, disposing the connection really closes the database file instead of
        // keeping it open for reuse.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(data, PrefsStoreFile.FileName)};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "UPDATE prefs SET int_value = $value WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        command.Parameters.AddWithValue("$value", value);
        // UPDATE adds no row, so the key must already be stored; a missing one gives 0 and fails
        // here.
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    /// <summary>
    /// The command that runs the app as the user nobody, from a copy others may read when the
    /// build's own folder is private (a checkout in root's home); skips when nobody cannot run it.
    /// </summary>
    private string[] AsNobody(Tmpfs disk)
    {
        var home = Path.Combine(disk.Path, "nobody");
        Directory.CreateDirectory(home);
        // Mode 777, set explicitly because the umask would narrow the mode given at creation. The
        // folder belongs to the test's user, yet nobody must be able to write in it.
        File.SetUnixFileMode(home, (UnixFileMode)0b111_111_111);
        // Drops user, group and extra groups, then points both home variables at the new folder,
        // since the inherited ones would name the caller's home.
        string[] user = ["setpriv", "--reuid=nobody", "--regid=nogroup", "--clear-groups", "env", $"HOME={home}", $"DOTNET_CLI_HOME={home}", "dotnet"];
        string[] command = [.. user, AppRunTests.AppDll];
        // A trial run decides whether the build folder can be used as it is.
        if (AppRunTests.RunAppAs(command, home, "--version").Code != 0)
        {
            var copy = Directory.CreateTempSubdirectory("kerbrunner-app-for-nobody-").FullName;
            // Listed before anything is copied, so Dispose removes it even if the copying fails.
            _copies.Add(copy);
            // Temporary folders are created for their owner only; 755 lets nobody enter.
            File.SetUnixFileMode(copy, (UnixFileMode)0b111_101_101);
            foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
            {
                // Keeps the layout: a/b.dll under the build folder becomes a/b.dll under the copy.
                var target = Path.Combine(copy, Path.GetRelativePath(AppContext.BaseDirectory, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }

            // Capital X adds execute only to folders and to files that already have it for
            // someone.
            Tmpfs.Run("chmod", "-R", "a+rX", copy);
            command = [.. user, Path.Combine(copy, "kerbrunner.dll")];
        }

        // Checks whichever command was settled on, so a copy that does not help ends in a skip,
        // not a failure.
        var (code, _, errors) = AppRunTests.RunAppAs(command, home, "--version");
        Skip.If(code != 0, $"the user nobody cannot run the app here: {errors.Trim()}");
        return command;
    }
}
