using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Kerbrunner.Engine.Storage;

namespace Kerbrunner.Engine.Hosting;

/// <summary>
/// What a player can send when the game stopped on an error it cannot go on from: a plain text
/// file <c>crash-TIME.txt</c> beside the log, with the error, its stack, the faults contained
/// before it, the last lines of the log and the version. Writing it touches nothing else (the
/// saved progress above all, which is durable already). The newest few are kept.
/// </summary>
public static class CrashReport
{
    public const string Prefix = "crash-";
    public const int Kept = 10;

    /// <summary>The report's text.</summary>
    public static string Compose(Exception error, string version, IReadOnlyList<string> logTail, IReadOnlyList<FaultKind> faults, DateTimeOffset time)
    {
        var text = new StringBuilder();
        text.AppendLine("Kerbrunner crash report");
        text.AppendLine("version: " + version);
        text.AppendLine("time: " + time.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture));
        text.AppendLine($"system: {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, .NET {Environment.Version}");
        text.AppendLine("error: " + error.GetType().FullName + ": " + error.Message);
        text.AppendLine();
        text.AppendLine("stack:");
        text.AppendLine(error.ToString());
        text.AppendLine();
        text.AppendLine(faults.Count == 0 ? "faults contained before it: none" : "faults contained before it:");
        foreach (var fault in faults)
        {
            text.AppendLine("  " + fault);
        }

        text.AppendLine();
        text.AppendLine($"the last {logTail.Count} lines of the log ({LogFile.FileName}):");
        foreach (var line in logTail)
        {
            text.AppendLine("  " + line);
        }

        return text.ToString();
    }

    /// <summary>Writes the report into <paramref name="directory"/> (or, failing that, the temporary folder); returns its path, or null with the reason.</summary>
    public static string? Write(string directory, string text, DateTimeOffset time, out string? problem)
    {
        problem = null;
        foreach (var dir in new[] { directory, Path.GetTempPath() })
        {
            try
            {
                OwnerOnlyFiles.CreateDirectory(dir);
                var path = FreeName(dir, time);
                OwnerOnlyFiles.CreateFile(path);
                File.WriteAllText(path, text, new UTF8Encoding(false));
                if (dir == directory)
                {
                    Prune(dir);
                }

                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                problem ??= e.Message;
            }
        }

        return null;
    }

    private static string FreeName(string dir, DateTimeOffset time)
    {
        var stem = Prefix + time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, stem + ".txt");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(dir, $"{stem}-{n}.txt");
        }

        return path;
    }

    /// <summary>Only the newest reports stay: a game that crashes at every start must not fill the disk.</summary>
    private static void Prune(string dir)
    {
        var reports = new DirectoryInfo(dir).GetFiles(Prefix + "*.txt").OrderByDescending(static f => f.LastWriteTimeUtc).ThenByDescending(static f => f.Name, StringComparer.Ordinal).ToList();
        foreach (var old in reports.Skip(Kept))
        {
            try
            {
                old.Delete();
            }
            catch (IOException)
            {
                // Left for the next crash to try again.
            }
        }
    }
}
