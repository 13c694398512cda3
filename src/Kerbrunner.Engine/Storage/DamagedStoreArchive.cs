using System.Globalization;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Storage;

/// <summary>
/// Where damaged store files go instead of being deleted (someone may yet rescue them): one
/// folder per occasion under <c>damaged/</c>, named by the time, only the newest few kept so a
/// disk that keeps damaging the file never fills up with copies.
/// </summary>
internal static class DamagedStoreArchive
{
    public const string FolderName = "damaged";
    public const int SetsKept = 3;

    // Fixed width, so that ordering the names orders the times.
    private const string StampFormat = "yyyyMMdd'T'HHmmssfffffff'Z'";

    // A set still empty after this long was made by a copy of the game that died before it
    // could move anything in; a younger one may be another copy's, being filled right now.
    private static readonly TimeSpan AbandonedAge = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Moves those of <paramref name="files"/> that exist into <paramref name="set"/>, or into a
    /// new set when it is null; returns the set, or null when there was nothing to move.
    /// </summary>
    public static string? MoveAside(string directory, IEnumerable<string> files, string? set = null)
    {
        var present = files.Where(File.Exists).ToList();
        if (present.Count == 0)
        {
            return set;
        }

        set ??= NewSet(directory);
        foreach (var file in present)
        {
            // Over a copy of the same file made into this set a moment ago (a log set aside first).
            File.Move(file, Path.Combine(set, Path.GetFileName(file)), overwrite: true);
        }

        Prune(directory);
        return set;
    }

    /// <summary>Makes a new, empty set and returns its folder.</summary>
    public static string NewSet(string directory)
    {
        var root = Path.Combine(directory, FolderName);
        OwnerOnlyFiles.CreateDirectory(root);
        var set = Path.Combine(root, NextStamp(root));
        OwnerOnlyFiles.CreateDirectory(set);
        return set;
    }

    /// <summary>Puts a copy of <paramref name="file"/> into <paramref name="set"/>, whole or not at all.</summary>
    public static void CopyInto(string set, string file)
    {
        var destination = Path.Combine(set, Path.GetFileName(file));
        var partial = destination + ".partial";
        File.Copy(file, partial, overwrite: true);
        OwnerOnlyFiles.Restrict(partial);
        File.Move(partial, destination, overwrite: true);
    }

    /// <summary>The sets kept (those holding files), newest first.</summary>
    public static IReadOnlyList<string> Sets(string directory)
        => AllSets(directory).Where(d => Directory.EnumerateFileSystemEntries(d).Any()).ToList();

    /// <summary>
    /// Brings the archive back to its few newest sets. A start does it too: a copy of the game
    /// killed between filling a new set and pruning, or before filling it, leaves one too many.
    /// </summary>
    public static void Prune(string directory)
    {
        var before = DateTime.UtcNow - AbandonedAge;
        var abandoned = AllSets(directory).Where(d => !Directory.EnumerateFileSystemEntries(d).Any() && Directory.GetLastWriteTimeUtc(d) < before);
        foreach (var old in Sets(directory).Skip(SetsKept).Concat(abandoned).ToList())
        {
            try
            {
                Directory.Delete(old, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Debug($"could not remove the old damaged save {old}: {e.Message}");
            }
        }
    }

    private static IEnumerable<string> AllSets(string directory)
    {
        var root = Path.Combine(directory, FolderName);
        if (!Directory.Exists(root))
        {
            return [];
        }

        return Directory.EnumerateDirectories(root)
            .Where(d => TryParse(Path.GetFileName(d), out _))
            .OrderByDescending(d => Path.GetFileName(d), StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Now, or just after the newest set if the clock says otherwise, so a new set always sorts newest.</summary>
    private static string NextStamp(string root)
    {
        var stamp = DateTime.UtcNow;
        foreach (var name in Directory.EnumerateDirectories(root).Select(Path.GetFileName))
        {
            if (TryParse(name, out var taken) && taken >= stamp)
            {
                stamp = taken.AddTicks(1);
            }
        }

        return stamp.ToString(StampFormat, CultureInfo.InvariantCulture);
    }

    private static bool TryParse(string? name, out DateTime stamp) =>
        DateTime.TryParseExact(name, StampFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out stamp);
}
