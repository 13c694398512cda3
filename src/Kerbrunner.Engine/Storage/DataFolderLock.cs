using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Storage;

/// <summary>
/// One copy of the game per data folder. Two copies on one save would each write their own
/// idea of the balance over the other's; so the first holds an exclusive lock on a file in the
/// folder for as long as it runs. The lock is the operating system's (a file lock on Unix, the
/// file's sharing mode on Windows): it goes with the process, so a copy that was killed never
/// leaves a lock behind that blocks the next one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kerbrunner.lock";

    // EWOULDBLOCK (Linux, macOS) and ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION (Windows),
    // as .NET reports a file another process holds.
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;
    private const int WindowsSharingViolation = unchecked((int)0x80070020);
    private const int WindowsLockViolation = unchecked((int)0x80070021);

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>
    /// Takes the folder's lock. False when another running copy holds it. A folder that cannot
    /// hold the lock file (it cannot be made, a read-only disk without one) gives a lock that
    /// holds nothing: such a folder cannot be written by either copy anyway.
    /// </summary>
    public static bool TryAcquire(string directory, out DataFolderLock held)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        var path = Path.Combine(directory, FileName);
        try
        {
            OwnerOnlyFiles.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"no lock on {directory}: {e.Message}");
        }

        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                var options = new FileStreamOptions
                {
                    Mode = access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate,
                    Access = access,
                    Share = FileShare.None,
                };
                if (!OperatingSystem.IsWindows() && options.Mode != FileMode.Open)
                {
                    options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                }

                held = new DataFolderLock(new FileStream(path, options));
                return true;
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                held = new DataFolderLock(null);
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A read-only disk: an existing lock file can still be locked for reading.
                Log.Debug($"no lock on {path} for {access}: {e.Message}");
            }
        }

        held = new DataFolderLock(null);
        return true;
    }

    public void Dispose() => _file?.Dispose();

    private static bool IsHeldElsewhere(IOException e) => e.HResult is LinuxWouldBlock or MacWouldBlock or WindowsSharingViolation or WindowsLockViolation;
}
