using System.Diagnostics;
using System.Globalization;

namespace Kerbrunner.Bench;

/// <summary>
/// The Linux release as a player gets it: made by tools/package into a folder of its own and
/// unpacked there with tar (deleted again at dispose), or an unpacked release given with
/// <c>--release FOLDER</c>, which is used as it is.
/// </summary>
internal sealed class PackagedRelease : IDisposable
{
    private readonly DirectoryInfo? _work;

    private PackagedRelease(string folder, string? archive, double packagingSeconds, DirectoryInfo? work)
    {
        Folder = folder;
        Archive = archive;
        PackagingSeconds = packagingSeconds;
        _work = work;
    }

    /// <summary>The unpacked release folder; its game is <see cref="Game"/>.</summary>
    public string Folder { get; }

    public string Game => Path.Combine(Folder, "kerbrunner");

    /// <summary>The archive made (null when an unpacked release was given).</summary>
    public string? Archive { get; }

    public double PackagingSeconds { get; }

    /// <summary>Makes (or takes) the release; null, with the reason on stderr, when it cannot be made.</summary>
    public static PackagedRelease? Get(Options options, string figure)
    {
        if (options.Text("--release") is { } given)
        {
            var release = new PackagedRelease(Path.GetFullPath(given), null, 0, null);
            if (File.Exists(release.Game))
            {
                return release;
            }

            Console.Error.WriteLine($"{figure}: {release.Game} is not there");
            return null;
        }

        var root = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(StartupFigure.AppPath())!, "..", "..", "..", "..", ".."));
        var work = Directory.CreateTempSubdirectory("kerbrunner-release-bench-");
        var watch = Stopwatch.StartNew();
        var package = Process.Start(new ProcessStartInfo(Path.Combine(root, "tools", "package"), ["--rid", "linux-x64", "--out", work.FullName]) { UseShellExecute = false })!;
        package.WaitForExit();
        var seconds = watch.Elapsed.TotalSeconds;
        var archive = Directory.GetFiles(work.FullName, "kerbrunner-*-linux-x64.tar.gz").SingleOrDefault();
        if (package.ExitCode != 0 || archive is null)
        {
            Console.Error.WriteLine($"{figure}: tools/package ended with {package.ExitCode}");
            work.Delete(recursive: true);
            return null;
        }

        var unpacked = Path.Combine(work.FullName, "unpacked");
        Directory.CreateDirectory(unpacked);
        using (var tar = Process.Start(new ProcessStartInfo("tar", ["-xzf", archive, "-C", unpacked]) { UseShellExecute = false })!)
        {
            tar.WaitForExit();
        }

        var made = new PackagedRelease(Directory.GetDirectories(unpacked).Single(), archive, seconds, work);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{figure}: {Path.GetFileName(archive)} made in {seconds:0} s"));
        return made;
    }

    public void Dispose() => _work?.Delete(recursive: true);
}
