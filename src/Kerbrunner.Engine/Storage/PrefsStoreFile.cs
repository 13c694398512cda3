using System.Diagnostics.CodeAnalysis;
using Kerbrunner.Engine.Hosting;
using Microsoft.Data.Sqlite;

namespace Kerbrunner.Engine.Storage;

/// <summary>
/// Opens the game's store in a data folder. A damaged file never stops the game: it is moved
/// into <c>damaged/</c> and the game goes on with the newest sound state (the file without its
/// damaged log, the last good backup, or a new save), and tells the player once; a single
/// spoilt value is set aside on its own. A save that can be read but not written (a read-only
/// or full disk, another user's file) is read and shown, and only what this run changes is
/// written over it once it can be; a save that cannot even be read is never written.
/// </summary>
public static class PrefsStoreFile
{
    public const string FileName = "prefs.db";
    public const string BackupFileName = FileName + ".bak";

    public const string RestoredNotice = "Your saved progress was damaged and has been restored from a backup";
    public const string LostNotice = "Your saved progress was damaged and could not be restored; a new save was started";
    public const string LogDamagedNotice = "Part of your saved progress was damaged; its latest changes may be lost";

    /// <summary>Why nothing is saved when the save is there but cannot be read.</summary>
    public const string UnreadableProblem = "the saved progress cannot be read";

    // Names in a notice are cut to this many characters.
    private const int ShownKeyLength = 40;

    // Another copy of the game may be writing its backup copy right now; anything older than
    // this was left by a process that died while copying.
    private static readonly TimeSpan StaleCopyAge = TimeSpan.FromMinutes(10);

    /// <summary>Opens (or makes) the store in <paramref name="directory"/>; never throws for a bad or unreachable file.</summary>
    public static PrefsStore Open(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        var notices = new List<string>();
        if (TryOpenBackend(directory, notices, out var backend, out var failure))
        {
            return new PrefsStore(backend, notices);
        }

        var why = SaveFailure.Explain(directory, failure);
        if (!TryReadSnapshot(directory, notices, out var values, out var source, out var unreadable))
        {
            // Whatever this run wrote would be made from nothing (the first-run profile's coins)
            // and would land on the real save once it could: this run stays in memory only.
            Log.Warn($"saved progress in {directory} cannot be read ({unreadable.Message}); this run starts afresh and is not saved, so the save stays as it is");
            return new PrefsStore(new UnreadablePrefsBackend(UnreadableProblem), notices, UnreadableProblem);
        }

        var detail = why == failure.Message ? why : $"{why}: {failure.Message}";
        var read = source is null ? "there is none yet" : $"it was read from {source}";
        Log.Warn($"saved progress cannot be kept in {directory} ({detail}); {read}, and what this run changes stays in memory and is written over it once the folder can take it");
        return new PrefsStore(new DeferredFilePrefsBackend(directory, values), notices, why);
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
    /// Opens the file for writing, recovering from damage on the way. False, with the reason, when
    /// the folder cannot hold a writable store right now; <paramref name="notices"/> gets the
    /// player's messages about damage found, even then.
    /// </summary>
    internal static bool TryOpenBackend(
        string directory,
        List<string> notices,
        [NotNullWhen(true)] out SqlitePrefsBackend? backend,
        [NotNullWhen(false)] out Exception? failure)
    {
        var path = Path.Combine(directory, FileName);
        var backupPath = Path.Combine(directory, BackupFileName);
        backend = null;
        failure = null;
        try
        {
            OwnerOnlyFiles.CreateDirectory(directory);
            if (SaveFailure.InPlaceOfStore(path) is { } inPlace)
            {
                // Not damage that moving aside would mend: a folder (or a pipe) is not ours to
                // move, and no copy of the backup can be put in its place.
                throw new IOException(inPlace);
            }

            RemoveStaleCopies(directory);
            DamagedStoreArchive.Prune(directory);
            backend = OpenExisting(directory, path, backupPath, notices, out var damage, out var set);
            if (backend is null)
            {
                set = DamagedStoreArchive.MoveAside(directory, StoreFiles(path), set);
                backend = TryRestore(directory, path, backupPath, ref set);
                notices.Add(backend is null ? LostNotice : RestoredNotice);
                var where = set is null ? string.Empty : $"; the damaged files are in {set}";
                var outcome = backend is null ? "no sound backup, a new save was started" : "restored from the backup";
                Log.Warn($"saved progress in {path} was damaged ({damage}){where}; {outcome}");
                backend ??= OpenCreating(path);
            }

            backend.CheckWritable();
            SetAsideMalformed(backend, directory, path, notices);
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

    /// <summary>
    /// Opens what is there, or returns null with the reason it is damaged. A damaged log alone is
    /// moved into a damaged set (<paramref name="set"/>, with a copy of the file it belongs to)
    /// and the file is opened without it: what had reached the file is newer than the backup.
    /// </summary>
    private static SqlitePrefsBackend? OpenExisting(string directory, string path, string backupPath, List<string> notices, out string damage, out string? set)
    {
        damage = string.Empty;
        set = null;
        var info = new FileInfo(path);
        if ((!info.Exists || info.Length == 0) && File.Exists(backupPath))
        {
            // SQLite takes an empty file for a new database, but a backup means there was a save
            // here: it has been wiped, or a recovery was cut short before the backup came back.
            damage = info.Exists ? "the file is empty" : "the file is missing";
            return null;
        }

        if (info is { Exists: true, Length: > 0 } && SqlitePrefsBackend.WriteAheadLogDamage(path + "-wal") is { } logDamage)
        {
            set = DamagedStoreArchive.MoveAside(directory, [path + "-wal", path + "-shm"])!;
            DamagedStoreArchive.CopyInto(set, path);
            try
            {
                var alone = OpenCreating(path);
                notices.Add(LogDamagedNotice);
                Log.Warn($"saved progress in {path} was damaged ({logDamage}); the damaged files are in {set}; the file goes on without its log");
                return alone;
            }
            catch (Exception e) when (SqlitePrefsBackend.IsDamage(e))
            {
                damage = $"{logDamage}, and without it {e.Message}";
                return null;
            }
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
    /// Rows a hand edit has spoilt are copied away with the whole store as it was, then deleted,
    /// so that the rest of the save goes on as it is and the player hears which values went.
    /// </summary>
    private static void SetAsideMalformed(SqlitePrefsBackend backend, string directory, string path, List<string> notices)
    {
        if (backend.Malformed.Count == 0)
        {
            return;
        }

        var set = DamagedStoreArchive.NewSet(directory);
        var copy = Path.Combine(set, FileName);
        OwnerOnlyFiles.CreateFile(copy);
        backend.BackupTo(copy);
        var keys = string.Join(", ", backend.Malformed.Select(r => ShownKey(r.Key)));
        notices.Add(SetAsideNotice(backend.Malformed));
        backend.DeleteMalformed();
        Log.Warn($"saved progress in {path} held values that could not be read ({keys}); the save as it was is in {set}, and the rest goes on");
    }

    /// <summary>The notice naming the values set aside (or left out, when the save can only be read).</summary>
    private static string SetAsideNotice(IReadOnlyList<MalformedRow> rows)
    {
        const int Named = 3;
        var names = string.Join(", ", rows.Take(Named).Select(r => ShownKey(r.Key)));
        if (rows.Count > Named)
        {
            names += $" and {rows.Count - Named} more";
        }

        return rows.Count == 1
            ? $"A saved value was damaged and has been set aside: {names}"
            : $"Saved values were damaged and have been set aside: {names}";
    }

    /// <summary>A stored key as a notice shows it: quoted, control characters written out, cut short.</summary>
    private static string ShownKey(string? key)
        => key is null ? "(a name that is not text)" : $"\"{MessageText.Escape(key, ShownKeyLength)}\"";

    /// <summary>
    /// Reads the save without writing anything (the folder cannot be written): the file, or its
    /// backup when the file is damaged or is not a file. False when a save is there but cannot be
    /// read at all.
    /// </summary>
    private static bool TryReadSnapshot(
        string directory,
        List<string> notices,
        out Dictionary<string, PrefValue> values,
        out string? source,
        [NotNullWhen(false)] out Exception? failure)
    {
        var path = Path.Combine(directory, FileName);
        values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        source = null;
        failure = null;
        var damaged = false;
        foreach (var candidate in new[] { path, Path.Combine(directory, BackupFileName) })
        {
            if (new FileInfo(candidate) is not { Exists: true, Length: > 0 })
            {
                continue;
            }

            try
            {
                var rows = SqlitePrefsBackend.ReadSnapshot(candidate);
                values = rows.Values;
                source = candidate;
                if (damaged)
                {
                    notices.Add(RestoredNotice);
                }

                if (rows.Malformed.Count > 0)
                {
                    notices.Add(SetAsideNotice(rows.Malformed));
                }

                return true;
            }
            catch (Exception e) when (SqlitePrefsBackend.IsDamage(e))
            {
                Log.Debug($"saved progress in {candidate} is damaged: {e.Message}");
                damaged = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
            {
                failure ??= e;
            }
        }

        if (failure is not null)
        {
            return false;
        }

        if (damaged)
        {
            notices.Add(LostNotice);
        }

        return true;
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
            try
            {
                File.Copy(backupPath, copy);
                OwnerOnlyFiles.Restrict(copy);
                File.Move(copy, path);
            }
            catch
            {
                // Never a copy left behind by each try (a retry comes about once a second).
                TryDelete(copy);
                throw;
            }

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
