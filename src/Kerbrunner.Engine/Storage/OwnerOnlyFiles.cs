using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Storage;

/// <summary>
/// Saved progress is the player's own: on Unix its files and folders are made readable by the
/// owner only, from the moment they exist. Windows keeps the per-user folder's access rules.
/// </summary>
internal static class OwnerOnlyFiles
{
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode FolderMode = FileMode | UnixFileMode.UserExecute;

    public static void CreateDirectory(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, FolderMode);
        }
    }

    /// <summary>Makes an empty file; fails if one is already there.</summary>
    public static void CreateFile(string path)
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FileMode;
        }

        using var stream = new FileStream(path, options);
    }

    /// <summary>
    /// Narrows the permissions of the files that exist (one made by an older build, a copy). A
    /// file of another user cannot be narrowed by us; it stays as its owner left it.
    /// </summary>
    public static void Restrict(params ReadOnlySpan<string> paths)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        foreach (var path in paths)
        {
            try
            {
                if (File.Exists(path))
                {
                    File.SetUnixFileMode(path, FileMode);
                }
            }
            catch (UnauthorizedAccessException e)
            {
                Log.Debug($"could not narrow the permissions of {path}: {e.Message}");
            }
        }
    }
}
