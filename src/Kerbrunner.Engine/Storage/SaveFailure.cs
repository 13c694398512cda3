using Kerbrunner.Engine.Files;
using Microsoft.Data.Sqlite;

namespace Kerbrunner.Engine.Storage;

/// <summary>
/// Says, in the player's words, why the save cannot be written. SQLite's own errors rarely tell
/// (a full disk surfaces as "disk I/O error", a read-only one as "unable to open database file"),
/// so when they do not, the folder is asked directly: can the store be opened for writing, can a
/// byte be written beside it.
/// </summary>
internal static class SaveFailure
{
    public const string DiskFull = "the disk is full";
    public const string ReadOnlyDisk = "the disk is read-only";
    public const string NotAllowed = "the save may not be written by this user";
    public const string InUse = "another program is using the save";
    public const string FolderInPlace = "a folder is where " + PrefsStoreFile.FileName + " should be";

    // errno values, the same on Linux and macOS; .NET puts them in an IOException's HResult.
    private const int Enospc = 28;
    private const int Erofs = 30;

    // Windows: ERROR_HANDLE_DISK_FULL, ERROR_DISK_FULL and ERROR_WRITE_PROTECT.
    private const int WindowsHandleDiskFull = unchecked((int)0x80070027);
    private const int WindowsDiskFull = unchecked((int)0x80070070);
    private const int WindowsWriteProtect = unchecked((int)0x80070013);

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteFull = 13;

    /// <summary>Why <paramref name="failure"/> kept the store in <paramref name="directory"/> from being written.</summary>
    public static string Explain(string directory, Exception failure)
    {
        if (Known(failure) is { } known)
        {
            return known;
        }

        var path = Path.Combine(directory, PrefsStoreFile.FileName);
        if (InPlaceOfStore(path) is { } inPlace)
        {
            return inPlace;
        }

        if (!Directory.Exists(directory))
        {
            return $"its folder cannot be made ({failure.Message})";
        }

        if (File.Exists(path) && Probe(() => new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite).Dispose()) is { } file)
        {
            return file;
        }

        // The store itself could be written: is there room beside it?
        var probe = Path.Combine(directory, $"{PrefsStoreFile.FileName}.{Guid.NewGuid():N}.tmp");
        var room = Probe(() =>
        {
            using var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write);
            stream.WriteByte(0);
            stream.Flush(flushToDisk: true);
        });
        try
        {
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start's sweep of stale copies.
        }

        return room ?? failure.Message;
    }

    /// <summary>
    /// Why the store's path holds something SQLite must not open (a folder, or a named pipe that
    /// would hold the start until something writes to it), or null for a file or nothing.
    /// </summary>
    public static string? InPlaceOfStore(string path)
    {
        if (Directory.Exists(path))
        {
            return FolderInPlace;
        }

        return File.Exists(path) && InputFile.NotPlain(path) is { } what ? $"{what} is where {PrefsStoreFile.FileName} should be" : null;
    }

    private static string? Known(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xFF) switch
        {
            SqliteFull => DiskFull,
            SqliteBusy or SqliteLocked => InUse,
            _ => null,
        },
        UnauthorizedAccessException => null,
        IOException io => io.HResult switch
        {
            Enospc or WindowsDiskFull or WindowsHandleDiskFull => DiskFull,
            Erofs or WindowsWriteProtect => ReadOnlyDisk,
            _ => null,
        },
        _ => null,
    };

    private static string? Probe(Action action)
    {
        try
        {
            action();
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return NotAllowed;
        }
        catch (IOException e)
        {
            return Known(e) ?? e.Message;
        }
    }
}
