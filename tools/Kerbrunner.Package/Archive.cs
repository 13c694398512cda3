using System.Formats.Tar;
using System.IO.Compression;

namespace Kerbrunner.Package;

/// <summary>
/// Writes a release folder as one archive whose single top folder is named like the archive:
/// a gzipped tar for Linux and macOS (with the executables' modes set, whatever the files on
/// disk say) and a zip for Windows. Entries are in name order with one time stamp, so the same
/// files make the same archive.
/// </summary>
internal static class Archive
{
    private const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode Runnable = Plain | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    public static void Write(string folder, string archive, bool zip, Func<string, bool> runnable, DateTimeOffset stamp)
    {
        var top = Path.GetFileName(folder.TrimEnd(Path.DirectorySeparatorChar));
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
        var partial = archive + ".part";
        using (var output = File.Create(partial))
        {
            if (zip)
            {
                using var z = new ZipArchive(output, ZipArchiveMode.Create);
                foreach (var file in files)
                {
                    var entry = z.CreateEntry($"{top}/{file}", CompressionLevel.SmallestSize);
                    entry.LastWriteTime = stamp;
                    using var to = entry.Open();
                    using var from = File.OpenRead(Path.Combine(folder, file));
                    from.CopyTo(to);
                }
            }
            else
            {
                using var gz = new GZipStream(output, CompressionLevel.SmallestSize);
                using var tar = new TarWriter(gz, TarEntryFormat.Pax);
                foreach (var dir in Folders(files))
                {
                    tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, $"{top}/{dir}") { Mode = Runnable, ModificationTime = stamp });
                }

                foreach (var file in files)
                {
                    using var from = File.OpenRead(Path.Combine(folder, file));
                    tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, $"{top}/{file}")
                    {
                        Mode = runnable(file) ? Runnable : Plain,
                        ModificationTime = stamp,
                        DataStream = from,
                    });
                }
            }
        }

        File.Move(partial, archive, overwrite: true);
    }

    /// <summary>The top folder and every folder under it, parents first.</summary>
    private static IEnumerable<string> Folders(IEnumerable<string> files)
    {
        var folders = new SortedSet<string>(StringComparer.Ordinal) { string.Empty };
        foreach (var file in files)
        {
            for (var dir = Path.GetDirectoryName(file)?.Replace('\\', '/'); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir)?.Replace('\\', '/'))
            {
                folders.Add(dir);
            }
        }

        return folders.Select(f => f.Length == 0 ? string.Empty : f + "/").OrderBy(f => f.Count(c => c == '/')).ThenBy(f => f, StringComparer.Ordinal);
    }
}
