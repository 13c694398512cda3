using Kerbrunner.Engine.Storage;

namespace Kerbrunner.Engine.Tests;

public sealed class PrefsStoreFileTests
{
    public enum Damage
    {
        EmptyFileWithoutBackup,
        EmptyFile,
        MissingFile,
        Truncated,
        ZeroedFirstPage,
        ZeroedTablePage,
        GarbageHeader,
        TextFile,
        GarbageWal,
        DamagedBackupToo,
        OnlyTheBackupDamaged,
    }

    // coins: 2 in the file, 1 in the backup (made when the file was last opened), 0 in a new save.
    // A damaged log alone leaves the file as it is (a copy of it kept with the log).
    public static TheoryData<Damage, int, string?, string[]> DamageCases => new()
    {
        { Damage.EmptyFileWithoutBackup, 0, null, [] },
        { Damage.EmptyFile, 1, PrefsStoreFile.RestoredNotice, ["prefs.db"] },
        { Damage.MissingFile, 1, PrefsStoreFile.RestoredNotice, [] },
        { Damage.Truncated, 1, PrefsStoreFile.RestoredNotice, ["prefs.db"] },
        { Damage.ZeroedFirstPage, 1, PrefsStoreFile.RestoredNotice, ["prefs.db"] },
        { Damage.ZeroedTablePage, 1, PrefsStoreFile.RestoredNotice, ["prefs.db"] },
        { Damage.GarbageHeader, 1, PrefsStoreFile.RestoredNotice, ["prefs.db"] },
        { Damage.TextFile, 1, PrefsStoreFile.RestoredNotice, ["prefs.db"] },
        { Damage.GarbageWal, 2, PrefsStoreFile.LogDamagedNotice, ["prefs.db", "prefs.db-wal"] },
        { Damage.DamagedBackupToo, 0, PrefsStoreFile.LostNotice, ["prefs.db", "prefs.db.bak"] },
        { Damage.OnlyTheBackupDamaged, 2, null, [] },
    };

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void A_damaged_store_is_moved_aside_and_the_game_goes_on_with_the_backup_or_a_new_save(
        Damage damage, int coinsAfter, string? notice, string[] movedAside)
    {
        using var folder = new StoreFolder();
        MakeSave(folder);
        var damagedBytes = Apply(damage, folder);

        using (var store = folder.Open())
        {
            Assert.Equal(coinsAfter, store.readInt("coins"));
            Assert.Equal(notice is null ? [] : [notice], store.Notices);
            Assert.Equal(notice is null ? 0 : 1, folder.Warnings.Count(w => w.Contains("damaged", StringComparison.Ordinal)));
            store.writeInt("coins", 3);
        }

        var sets = DamagedStoreArchive.Sets(folder.Path);
        if (movedAside.Length == 0)
        {
            Assert.Empty(sets);
        }
        else
        {
            var set = Assert.Single(sets);
            Assert.Equal(movedAside.Order(), Directory.GetFiles(set).Select(Path.GetFileName).Order());
            Assert.Equal(damagedBytes, File.ReadAllBytes(Path.Combine(set, PrefsStoreFile.FileName)));
        }

        // The store goes on soundly, and its backup is sound again.
        using (var reopened = folder.Open())
        {
            Assert.Empty(reopened.Notices);
            Assert.Equal(3, reopened.readInt("coins"));
        }

        File.WriteAllText(folder.StorePath, "damaged again");
        using var fromBackup = folder.Open();
        Assert.Equal([PrefsStoreFile.RestoredNotice], fromBackup.Notices);
        Assert.Equal(3, fromBackup.readInt("coins"));
    }

    [Fact]
    public void Rows_that_hold_no_valid_value_are_set_aside_by_themselves_and_named()
    {
        using var folder = new StoreFolder();
        using (var store = folder.Open())
        {
            store.writeInt("coins", 4242);
            store.writeString("name", "Kerb");
        }

        // Hand edits: a key stored as bytes, a kind the game never writes, a name longer than a notice shows.
        Execute(folder.StorePath, "INSERT INTO prefs (key, kind, int_value) VALUES (x'00ff', 1, 5)");
        Execute(folder.StorePath, "UPDATE prefs SET kind = 9 WHERE key = 'name'");
        Execute(folder.StorePath, $"INSERT INTO prefs (key, kind) VALUES ('{new string('k', 60)}\n', 1)");

        using (var store = folder.Open())
        {
            Assert.Equal(4242, store.readInt("coins"));
            Assert.Equal(["coins"], store.Entries.Keys);
            var notice = Assert.Single(store.Notices);
            Assert.StartsWith("Saved values were damaged and have been set aside: ", notice, StringComparison.Ordinal);
            Assert.Contains("(a name that is not text)", notice, StringComparison.Ordinal);
            Assert.Contains("\"name\"", notice, StringComparison.Ordinal);
            Assert.Contains($"\"{new string('k', 40)}… (61 characters)\"", notice, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', notice);
        }

        // Kept as they were in the damaged set; gone from the save, which opens clean.
        var set = Assert.Single(DamagedStoreArchive.Sets(folder.Path));
        Assert.Equal(4, Count(Path.Combine(set, PrefsStoreFile.FileName)));
        Assert.Equal(1, Count(folder.StorePath));
        using var reopened = folder.Open();
        Assert.Empty(reopened.Notices);
        Assert.Equal(4242, reopened.readInt("coins"));
    }

    [Fact]
    public void Only_the_three_newest_damaged_sets_are_kept()
    {
        using var folder = new StoreFolder();
        for (var round = 1; round <= 5; round++)
        {
            using (var store = folder.Open())
            {
                store.writeInt("round", round);
            }

            File.WriteAllText(folder.StorePath, $"damage {round}");
        }

        using (var store = folder.Open())
        {
            Assert.Equal([PrefsStoreFile.RestoredNotice], store.Notices);
        }

        var kept = DamagedStoreArchive.Sets(folder.Path)
            .Select(set => File.ReadAllText(Path.Combine(set, PrefsStoreFile.FileName)));
        Assert.Equal(["damage 5", "damage 4", "damage 3"], kept);
        Assert.Equal(3, Directory.GetDirectories(folder.File(DamagedStoreArchive.FolderName)).Length);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_keeps_progress_in_memory_and_saves_it_once_it_can()
    {
        using var folder = new StoreFolder();
        var blocker = folder.File("blocker");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var dataDirectory = Path.Combine(blocker, "kerbrunner");
        var reports = new List<string>();

        using (var store = PrefsStoreFile.Open(dataDirectory))
        {
            Assert.Contains(dataDirectory, Assert.Single(folder.Warnings), StringComparison.Ordinal);
            store.OnWriteFailure = reports.Add;
            store.writeInt("coins", 7);
            store.writeString("name", "Kerb");
            Assert.Equal(7, store.readInt("coins"));
            Assert.True(store.HasUnsavedWrites);
            Assert.Single(reports);

            File.Delete(blocker);
            store.RetryPendingWrites();
            Assert.False(store.HasUnsavedWrites);
        }

        using var reopened = PrefsStoreFile.Open(dataDirectory);
        Assert.Equal(7, reopened.readInt("coins"));
        Assert.Equal("Kerb", reopened.readString("name"));
    }

    [Fact]
    public void The_store_files_are_readable_by_their_owner_only()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new StoreFolder();
        var data = folder.File("data");
        using (PrefsStoreFile.Open(data))
        {
        }

        // A file left with wider permissions (an older build, a copy) is narrowed when opened.
        var file = Path.Combine(data, PrefsStoreFile.FileName);
        File.SetUnixFileMode(file, (UnixFileMode)0b110_100_100);
        using (var store = PrefsStoreFile.Open(data))
        {
            store.writeInt("coins", 1);
            foreach (var name in new[] { "prefs.db", "prefs.db-wal", "prefs.db-shm", "prefs.db.bak" })
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, name)));
            }
        }

        // The folders made for the save and for damaged files are the owner's alone too.
        File.WriteAllText(file, "damaged");
        using (PrefsStoreFile.Open(data))
        {
        }

        var owner = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        var damaged = Path.Combine(data, DamagedStoreArchive.FolderName);
        foreach (var d in new[] { data, damaged, Assert.Single(DamagedStoreArchive.Sets(data)) })
        {
            Assert.Equal(owner, File.GetUnixFileMode(d));
        }
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Theory]
    [InlineData("/srv/games", "/srv/games/kerbrunner")]
    [InlineData("", null)]
    [InlineData("relative/data", null)]
    public void On_Linux_the_default_folder_follows_XDG_DATA_HOME_when_it_is_an_absolute_path(string value, string? expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", value);
        try
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "kerbrunner"), PrefsStoreFile.DefaultDataDirectory());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous);
        }
    }

    private static void Execute(string path, string sql)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static long Count(string path)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM prefs";
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>A save of several pages (so damage inside it is felt) whose backup holds older values.</summary>
    private static void MakeSave(StoreFolder folder)
    {
        using (var store = folder.Open())
        {
            store.writeInt("coins", 1);
        }

        using (var store = folder.Open())
        using (store.Batch())
        {
            store.writeInt("coins", 2);
            for (var i = 0; i < 300; i++)
            {
                store.writeString($"trip {i}", new string('x', 100));
            }
        }
    }

    /// <summary>Damages the save; returns the store file's bytes as left.</summary>
    private static byte[] Apply(Damage damage, StoreFolder folder)
    {
        const int page = 4096;
        var bytes = File.ReadAllBytes(folder.StorePath);
        var random = new Random(7);
        switch (damage)
        {
            case Damage.EmptyFileWithoutBackup:
                File.Delete(folder.BackupPath);
                bytes = [];
                break;
            case Damage.EmptyFile:
                bytes = [];
                break;
            case Damage.MissingFile:
                File.Delete(folder.StorePath);
                return [];
            case Damage.Truncated:
                bytes = bytes[..(page + page / 2)];
                break;
            case Damage.ZeroedFirstPage:
                Array.Clear(bytes, 0, page);
                break;
            case Damage.ZeroedTablePage:
                Array.Clear(bytes, page, page);
                break;
            case Damage.GarbageHeader:
                random.NextBytes(bytes.AsSpan(0, 100));
                break;
            case Damage.TextFile:
                bytes = "coins=2\nname=Kerb\n"u8.ToArray();
                break;
            case Damage.GarbageWal:
                File.WriteAllBytes(folder.StorePath + "-wal", RandomBytes(random, page));
                break;
            case Damage.DamagedBackupToo:
                bytes = bytes[..page];
                File.WriteAllBytes(folder.BackupPath, RandomBytes(random, 2 * page));
                break;
            case Damage.OnlyTheBackupDamaged:
                File.WriteAllBytes(folder.BackupPath, RandomBytes(random, 2 * page));
                break;
        }

        File.WriteAllBytes(folder.StorePath, bytes);
        return bytes;
    }

    private static byte[] RandomBytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }
}
