using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Kerbrunner.Package;

namespace Kerbrunner.Release.Tests;

/// <summary>
/// The four release archives, made once for the test run by the release tool itself (into a
/// folder of its own, building in the checkout's artifacts/package as tools/package does), and
/// each unpacked into an empty folder as a player would: the Linux one with the system's tar,
/// into a path with a space and a dollar sign in it.
/// </summary>
public sealed class ReleaseArchives : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("kerbrunner-release-").FullName;

    public ReleaseArchives()
    {
        Repository = Package.Repository.Root();
        Version = ReleaseVersion.Read(Repository);
        Output = Path.Combine(_root, "dist");
        var log = new StringWriter();
        var watch = Stopwatch.StartNew();
        var gaps = new Packager(Repository, Output, Path.Combine(Repository, "artifacts", "package"), log).Run(Platform.All);
        Console.WriteLine($"release archives made in {watch.Elapsed.TotalSeconds:0} s:\n{log}");
        Assert.True(gaps.Count == 0, "archives not made:\n" + string.Join("\n", gaps) + "\n" + log);

        foreach (var platform in Platform.All)
        {
            var into = Path.Combine(_root, $"unpacked {platform.Rid} $HOME");
            Directory.CreateDirectory(into);
            var archive = ArchivePath(platform);
            if (platform.Zip)
            {
                ZipFile.ExtractToDirectory(archive, into);
            }
            else
            {
                var tar = Process.Start(new ProcessStartInfo("tar", ["-xzf", archive, "-C", into]) { UseShellExecute = false })!;
                tar.WaitForExit();
                Assert.Equal(0, tar.ExitCode);
            }

            Unpacked[platform.Rid] = Path.Combine(into, platform.FolderName(Version));
        }
    }

    public string Repository { get; }

    public string Version { get; }

    public string Output { get; }

    /// <summary>Each platform's unpacked release folder (the one folder inside its archive).</summary>
    public Dictionary<string, string> Unpacked { get; } = [];

    internal string ArchivePath(Platform platform) => Path.Combine(Output, platform.ArchiveName(Version));

    /// <summary>The archive's entries: name, and for a tar its mode.</summary>
    internal IReadOnlyList<(string Name, UnixFileMode Mode)> Entries(Platform platform)
    {
        var entries = new List<(string, UnixFileMode)>();
        using var file = File.OpenRead(ArchivePath(platform));
        if (platform.Zip)
        {
            using var zip = new ZipArchive(file, ZipArchiveMode.Read);
            entries.AddRange(zip.Entries.Select(e => (e.FullName, (UnixFileMode)0)));
        }
        else
        {
            using var gz = new GZipStream(file, CompressionMode.Decompress);
            using var tar = new TarReader(gz);
            while (tar.GetNextEntry() is { } e)
            {
                entries.Add((e.Name, e.Mode));
            }
        }

        return entries;
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}

[CollectionDefinition(Name)]
public sealed class ReleaseCollection : ICollectionFixture<ReleaseArchives>
{
    public const string Name = "release archives";
}
