using System.Diagnostics.CodeAnalysis;
using Microsoft.Data.Sqlite;

namespace Kerbrunner.Engine;

/// <summary>
/// Opens the game's store in a data folder. A damaged file never stops the game: it is moved
/// into <c>damaged/</c> and the game goes on with the last good backup, or with a new save, and
/// tells the player once. A folder that cannot hold a file at all leaves the progress in memory,
/// saved as soon as the folder can take it.
/// </summary>
public static class PrefsStoreFile
{
    public const string FileName = "prefs.db";
    public const string BackupFileName = FileName + ".bak";

    public const string RestoredNotice = "Your saved progress was damaged and has been restored from a backup";
    public const string LostNotice = "Your saved progress was damaged and could not be restored; a new save was started";

    // Another copy of the game may be writing its backup copy right now; anything older than
    // this was left by a process that died while copying.
    private static readonly TimeSpan StaleCopyAge = TimeSpan.FromMinutes(10);

    /// <summary>Opens (or makes) the store in <paramref name="directory"/>; never throws for a bad or unreachable file.</summary>
    public static PrefsStore Open(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        if (TryOpenBackend(directory, out var backend, out var notice, out var failure))
        {
            return new PrefsStore(backend, notice);
        }

        Log.Warn($"saved progress cannot be kept in {directory} ({failure.Message}); it stays in memory and saving is retried");
        return new PrefsStore(new DeferredFilePrefsBackend(directory), notice);
    }

    /// <summary>The per-user folder the store lives in unless <c>--data-dir</c> says otherwise.</summary>
    public static string DefaultDataDirectory()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Kerbrunner");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Kerbrunner");
        }

        // The XDG rules say a relative path in the variable is to be ignored.
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(dataHome) && Path.IsPathFullyQualified(dataHome)
            ? dataHome
            : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "kerbrunner");
    }

    /// <summary>
    /// Opens the file, recovering from damage on the way. False, with the reason, when the folder
    /// cannot hold a store right now; <paramref name="notice"/> is the player's message if damage
    /// was found, even then.
    /// </summary>
    internal static bool TryOpenBackend(
        string directory,
        [NotNullWhen(true)] out SqlitePrefsBackend? backend,
        out string? notice,
        [NotNullWhen(false)] out Exception? failure)
    {
        var path = Path.Combine(directory, FileName);
        var backupPath = Path.Combine(directory, BackupFileName);
        backend = null;
        notice = null;
        failure = null;
        try
        {
            OwnerOnlyFiles.CreateDirectory(directory);
            RemoveStaleCopies(directory);
            DamagedStoreArchive.Prune(directory);
            backend = OpenExisting(path, backupPath, out var damage);
            if (backend is null)
            {
                var set = DamagedStoreArchive.MoveAside(directory, StoreFiles(path));
                backend = TryRestore(directory, path, backupPath, ref set);
                notice = backend is null ? LostNotice : RestoredNotice;
                var where = set is null ? string.Empty : $"; the damaged files are in {set}";
                var outcome = backend is null ? "no sound backup, a new save was started" : "restored from the backup";
                Log.Warn($"saved progress in {path} was damaged ({damage}){where}; {outcome}");
                backend ??= OpenCreating(path);
            }

            OwnerOnlyFiles.Restrict(path, path + "-wal", path + "-shm");
            RefreshBackup(backend, directory, backupPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException or InvalidDataException)
        {
            backend?.Dispose();
            backend = null;
            failure = e;
            return false;
        }
    }

    /// <summary>The store file with the files SQLite keeps beside it: these move together or not at all.</summary>
    private static string[] StoreFiles(string path) => [path, path + "-wal", path + "-shm", path + "-journal"];

    /// <summary>Opens what is there, or returns null with the reason it is damaged.</summary>
    private static SqlitePrefsBackend? OpenExisting(string path, string backupPath, out string damage)
    {
        damage = string.Empty;
        var info = new FileInfo(path);
        if ((!info.Exists || info.Length == 0) && File.Exists(backupPath))
        {
            // SQLite takes an empty file for a new database, but a backup means there was a save
            // here: it has been wiped, or a recovery was cut short before the backup came back.
            damage = info.Exists ? "the file is empty" : "the file is missing";
            return null;
        }

        try
        {
            return OpenCreating(path);
        }
        catch (Exception e) when (SqlitePrefsBackend.IsDamage(e))
        {
            damage = e.Message;
            return null;
        }
    }

    private static SqlitePrefsBackend OpenCreating(string path)
    {
        if (!File.Exists(path))
        {
            // Made here rather than by SQLite so that it is never readable by others, not even briefly.
            try
            {
                OwnerOnlyFiles.CreateFile(path);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another copy of the game made it first.
            }
        }

        return SqlitePrefsBackend.Open(path);
    }

    /// <summary>
    /// Puts a copy of the backup in place and opens it; the backup itself stays untouched until
    /// the copy proves sound, and moves into the damaged set when it does not.
    /// </summary>
    private static SqlitePrefsBackend? TryRestore(string directory, string path, string backupPath, ref string? set)
    {
        var info = new FileInfo(backupPath);
        if (!info.Exists)
        {
            return null;
        }

        if (info.Length > 0)
        {
            var copy = CopyPath(directory);
            File.Copy(backupPath, copy);
            OwnerOnlyFiles.Restrict(copy);
            File.Move(copy, path);
            try
            {
                var restored = SqlitePrefsBackend.Open(path);
                if (!restored.IsNew)
                {
                    return restored;
                }

                restored.Dispose();
            }
            catch (Exception e) when (SqlitePrefsBackend.IsDamage(e))
            {
                Log.Debug($"the backup of saved progress is damaged too: {e.Message}");
            }

            foreach (var file in StoreFiles(path))
            {
                File.Delete(file);
            }
        }

        set = DamagedStoreArchive.MoveAside(directory, [backupPath], set);
        return null;
    }

    /// <summary>
    /// Copies the store just opened (and so checked) to the backup, through a temporary file
    /// renamed over the old backup in one step: a good backup is only ever replaced by a whole,
    /// sound one. Not being able to is worth a line, not a failure.
    /// </summary>
    private static void RefreshBackup(SqlitePrefsBackend backend, string directory, string backupPath)
    {
        var copy = CopyPath(directory);
        try
        {
            OwnerOnlyFiles.CreateFile(copy);
            backend.BackupTo(copy);
            File.Move(copy, backupPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            Log.Warn($"could not refresh the backup of saved progress ({e.Message})");
            TryDelete(copy);
        }
    }

    // Unique, so that two copies of the game starting together never write into one file.
    private static string CopyPath(string directory) => Path.Combine(directory, $"{FileName}.{Guid.NewGuid():N}.tmp");

    private static void RemoveStaleCopies(string directory)
    {
        var before = DateTime.UtcNow - StaleCopyAge;
        foreach (var copy in Directory.EnumerateFiles(directory, FileName + ".*.tmp"))
        {
            if (File.GetLastWriteTimeUtc(copy) < before)
            {
                TryDelete(copy);
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"could not remove {path}: {e.Message}");
        }
    }
}
