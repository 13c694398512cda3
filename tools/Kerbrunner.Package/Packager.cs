/*
 * Drives the dotnet CLI and packs its output, with one call to Run doing a whole release. Run
 * reads the version and date once, draws the icons, then takes each platform through a staging
 * folder: Publish fills it, AddPlayerFiles adds to it and Archive.Write packs it. That order
 * matters, since the notices and the archive are built from what the earlier steps left on disk. A
 * PackageException inside the loop costs only its own platform, while one thrown before it ends
 * the run. Checksums come last, over the finished archives.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Kerbrunner.Content.Art;
using Kerbrunner.Content.Levels;

namespace Kerbrunner.Package;

/// <summary>
/// Makes the release archives: publishes the game for each platform with the release profile
/// (self-contained, trimmed where safe, precompiled), adds what a player's download holds beside
/// it, and packs it into the output folder with a SHA256SUMS file.
/// </summary>
internal sealed class Packager(string repository, string output, string work, TextWriter log)
{
    /// <summary>The name the desktop files and icons go by (reverse-DNS, after the game's own web address).</summary>
    public const string AppId = "example.kerbrunner.Kerbrunner";

    private const string HomePage = "https://kerbrunner.example/";

    /// <summary>Makes one archive per platform; returns the platforms that could not be made, each with the reason.</summary>
    public IReadOnlyList<string> Run(IReadOnlyList<Platform> platforms)
    {
        // Throws when a release tag on the commit disagrees with the version, so a mismatch stops
        // the run before anything is built.
        var version = ReleaseVersion.Read(repository);
        var date = ReleaseVersion.Date(repository);
        // Midnight UTC of the release date, whatever the machine's time zone; every archive of the
        // run gets this same stamp.
        var stamp = DateTimeOffset.ParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
        log.WriteLine($"kerbrunner {version} ({date}) for {string.Join(", ", platforms.Select(p => p.Rid))}");
        Directory.CreateDirectory(output);
        // Union drops sizes found in both lists, so each is drawn once and ToDictionary meets no
        // duplicate key.
        var icons = IconFiles.LinuxSizes.Union(IconFiles.WindowsSizes).Order().ToDictionary(size => size, AppIcon.Draw);
        var ico = Path.Combine(work, "icons", "kerbrunner.ico");
        Directory.CreateDirectory(Path.GetDirectoryName(ico)!);
        // Has to be on disk before the loop, because the Windows publish receives only its path.
        File.WriteAllBytes(ico, IconFiles.Ico(IconFiles.WindowsSizes.Select(s => icons[s]).ToList()));

        var gaps = new List<string>();
        foreach (var platform in platforms)
        {
            var watch = Stopwatch.StartNew();
            try
            {
                var folder = Path.Combine(work, "stage", platform.FolderName(version));
                // Publishing into an existing folder would leave files of an earlier run beside
                // the new ones, and the whole folder is packed.
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }

                Publish(platform, version, folder, ico);
                AddPlayerFiles(platform, version, date, folder, icons);
                var archive = Path.Combine(output, platform.ArchiveName(version));
                Archive.Write(folder, archive, platform.Zip, file => Runnable(platform, file), stamp);
                log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {platform.Rid}: {archive} ({new FileInfo(archive).Length / 1e6:0.0} MB, {watch.Elapsed.TotalSeconds:0} s)"));
            }
            catch (PackageException e)
            {
                // The reason is kept and the loop goes on; the caller turns a non-empty list into
                // exit code 1.
                gaps.Add($"{platform.Rid}: {e.Message}");
                log.WriteLine($"  {platform.Rid}: not made: {e.Message}");
            }
        }

        WriteChecksums(version);
        return gaps;
    }

    /// <summary>
    /// Builds the game into the staging folder and throws PackageException unless the command
    /// succeeded, a native build gave no IL warnings and the executable is there.
    /// </summary>
    private void Publish(Platform platform, string version, string folder, string ico)
    {
        if (platform.Native && !(OperatingSystem.IsLinux() && RuntimeInformation.OSArchitecture == Architecture.X64))
        {
            throw new PackageException("the game is compiled to native code for this platform, which only a Linux x86-64 machine can do");
        }

        // AddPlayerFiles looks for the native build's deps.json under this artifacts path, so the
        // two must change together. Turning node reuse off keeps MSBuild's worker processes from
        // outliving the command.
        string[] args =
        [
            "publish", Path.Combine(repository, "src", "Kerbrunner", "Kerbrunner.csproj"),
            "-c", "Release", "-r", platform.Rid, "-p:PublishProfile=release", $"-p:Version={version}", "-p:DebugType=none",
            .. platform.IsWindows ? [$"-p:KerbrunnerIcon={ico}"] : Array.Empty<string>(),
            .. platform.Native ? ["-p:PublishAot=true"] : Array.Empty<string>(),
            "--artifacts-path", Path.Combine(work, "build"), "-o", folder, "-nologo", "-v:minimal", "-nodeReuse:false",
        ];
        var (code, text) = Dotnet(args);
        if (code != 0)
        {
            // MSBuild can repeat an error in its summary, hence Distinct; eight lines at most keep
            // the message readable.
            var errors = text.Split('\n').Where(l => l.Contains("error", StringComparison.OrdinalIgnoreCase)).Distinct().Take(8);
            throw new PackageException($"dotnet publish failed ({code}):\n    " + string.Join("\n    ", errors));
        }

        // Natively compiled, code the analysis warns about may fail only when the player reaches it.
        var warnings = text.Split('\n').Where(l => l.Contains("warning IL", StringComparison.Ordinal)).Distinct().Take(8).ToList();
        if (platform.Native && warnings.Count > 0)
        {
            throw new PackageException("the native compilation warned:\n    " + string.Join("\n    ", warnings));
        }

        // Checked apart from the exit code, since Runnable also goes by this exact name.
        if (!File.Exists(Path.Combine(folder, platform.Executable)))
        {
            throw new PackageException($"the published game has no {platform.Executable}");
        }
    }

    /// <summary>
    /// Needs Publish to have run first: for platforms that are not native, the notices are composed
    /// from the deps.json it put in the folder.
    /// </summary>
    private void AddPlayerFiles(Platform platform, string version, string date, string folder, IReadOnlyDictionary<int, Engine.Rendering.Texture> icons)
    {
        File.Copy(Path.Combine(repository, LevelFile.SourcePath), Path.Combine(folder, LevelFile.FileName), overwrite: true);
        // Keys are written here without the braces that Fill adds around them. The rule is as long
        // as the title: "Kerbrunner 1.2.0" has 16 characters and gets 16 equals signs.
        var values = new Dictionary<string, string>
        {
            ["version"] = version,
            ["date"] = date,
            ["id"] = AppId,
            ["homepage"] = HomePage,
            ["developer_id"] = "example.kerbrunner",
            ["platform"] = platform.Name,
            ["datadir"] = platform.DataFolder,
            ["rule"] = new string('=', $"Kerbrunner {version}".Length),
            ["mac_cpu"] = platform.Rid == "osx-arm64" ? "an Apple chip (M1 or later)" : "an Intel processor",
        };
        // Filled on its own before it becomes a value, because Fill makes one pass over the keys
        // and this one is added last: placeholders inside it would otherwise stay in the README.
        values["start"] = Texts.Fill(Texts.Read(platform.IsWindows ? "start-windows.txt" : platform.IsMac ? "start-macos.txt" : "start-linux.txt"), values).TrimEnd();
        WriteText(folder, "README.txt", Texts.Fill(Texts.Read("README.txt"), values), platform);
        WriteText(folder, "LICENSE.txt", File.ReadAllText(Path.Combine(repository, "LICENSE")), platform);
        // A natively compiled game has no deps.json beside it: its build's lists the same packages and runtime.
        var deps = platform.Native ? Path.Combine(work, "build", "bin", "Kerbrunner", $"release_{platform.Rid}", "kerbrunner.deps.json") : Path.Combine(folder, "kerbrunner.deps.json");
        var notices = Notices.Compose(deps, NuGetRoot(), $"Third-party notices for Kerbrunner {version} ({platform.Rid})");
        WriteText(folder, "THIRD-PARTY-NOTICES.txt", notices, platform);
        if (!platform.IsLinux)
        {
            return;
        }

        // The desktop's menu entry, its description for software centres and the icon theme's
        // sizes, laid out as under a prefix (share/…), with a script that installs them for the user.
        foreach (var size in IconFiles.LinuxSizes)
        {
            // A size of 48, for example, goes to share/icons/hicolor/48x48/apps.
            var png = Path.Combine(folder, "share", "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(png)!);
            File.WriteAllBytes(png, IconFiles.Png(icons[size]));
        }

        WriteText(Path.Combine(folder, "share", "applications"), AppId + ".desktop", Texts.Fill(Texts.Read("linux/app.desktop"), values), platform);
        WriteText(Path.Combine(folder, "share", "metainfo"), AppId + ".metainfo.xml", Texts.Fill(Texts.Read("linux/app.metainfo.xml"), values), platform);
        WriteText(folder, "install-desktop-entry.sh", Texts.Fill(Texts.Read("linux/install-desktop-entry.sh"), values), platform);
    }

    /// <summary>A text file with the line ends of the platform (Windows' editors all read LF now, but CRLF is what a player's Notepad writes back).</summary>
    private static void WriteText(string folder, string name, string text, Platform platform)
    {
        Directory.CreateDirectory(folder);
        // The replacement expects bare LF line ends, which Texts.Read ensures for the built-in
        // texts.
        File.WriteAllText(Path.Combine(folder, name), platform.IsWindows ? text.Replace("\n", "\r\n", StringComparison.Ordinal) : text);
    }

    /// <summary>
    /// Compares whole names for the first two, so "kerbrunner" matches but "kerbrunner.dll" does
    /// not; the .sh ending takes in the desktop entry's install script.
    /// </summary>
    private static bool Runnable(Platform platform, string file)
        => file == platform.Executable || file == "createdump" || file.EndsWith(".sh", StringComparison.Ordinal)
            || file.EndsWith(".so", StringComparison.Ordinal) || file.EndsWith(".dylib", StringComparison.Ordinal);

    /// <summary>
    /// Lists the archives of this version found in the output folder, including those an earlier
    /// run made for other platforms, so releasing one platform again keeps the rest listed. The
    /// hyphen after the version keeps 1.2 from matching 1.2.0.
    /// </summary>
    private void WriteChecksums(string version)
    {
        var lines = Directory.GetFiles(output, $"kerbrunner-{version}-*")
            .Where(f => f.EndsWith(".zip", StringComparison.Ordinal) || f.EndsWith(".tar.gz", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(f =>
            {
                using var stream = File.OpenRead(f);
                // Lowercase hash, two spaces, bare file name: the layout sha256sum reads when
                // checking.
                return $"{Convert.ToHexStringLower(SHA256.HashData(stream))}  {Path.GetFileName(f)}";
            });
        // The query is lazy, so the hashing happens here, one archive after another, and the old
        // list is overwritten.
        File.WriteAllLines(Path.Combine(output, "SHA256SUMS"), lines);
    }

    /// <summary>Where NuGet keeps the packages the game was restored from (their nuspecs and licences).</summary>
    private static string NuGetRoot()
    {
        var (code, text) = Dotnet(["nuget", "locals", "global-packages", "--list"]);
        var line = text.Split('\n').FirstOrDefault(l => l.StartsWith("global-packages:", StringComparison.Ordinal));
        // From "global-packages: /home/me/.nuget/packages/" this takes the path; Trim removes the
        // space and any carriage return left by the split.
        return code == 0 && line is not null
            ? line["global-packages:".Length..].Trim()
            : throw new PackageException("dotnet nuget locals did not say where the packages are");
    }

    /// <summary>
    /// Runs dotnet to its end and returns standard output followed by standard error, so lines are
    /// not in the order they were printed. A failing exit code does not throw: callers must check
    /// it.
    /// </summary>
    private static (int Code, string Output) Dotnet(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            // Passed one by one, so a path with spaces stays a single argument without quoting.
            start.ArgumentList.Add(a);
        }

        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";
        using var process = Process.Start(start)!;
        // Read in the background while standard output is drained; reading one after the other
        // could hang both processes once the unread pipe filled up.
        var err = process.StandardError.ReadToEndAsync();
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, text + err.Result);
    }
}
