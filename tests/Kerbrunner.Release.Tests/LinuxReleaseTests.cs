using System.Diagnostics;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Kerbrunner.Package;
using Kerbrunner.Raylib.Tests;

namespace Kerbrunner.Release.Tests;

/// <summary>
/// The Linux download, unpacked into an empty folder and run as a player runs it: no .NET on
/// the PATH and no DOTNET_ROOT, a fresh data folder, headless for ten frames and in a window
/// under the virtual display; its desktop entry, metadata and icons, and the script that
/// installs them for the user.
/// </summary>
[Collection(ReleaseCollection.Name)]
public sealed partial class LinuxReleaseTests(ReleaseArchives releases) : IDisposable
{
    private readonly PlayerMachine _machine = new();

    private string Folder => releases.Unpacked["linux-x64"];

    private string Game => Path.Combine(Folder, "kerbrunner");

    public void Dispose() => _machine.Dispose();

    [SkippableFact]
    public void The_game_runs_from_the_unpacked_folder_without_dotnet_on_a_fresh_data_folder()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformationIsX64(), "the Linux x64 release runs only there");
        var data = Path.Combine(_machine.Home, "fresh save");

        var version = _machine.Run(Game, ["--version"]);
        Assert.True(version.Code == 0, version.Err);
        Assert.Equal($"kerbrunner {releases.Version}", version.Out.Trim());

        // The dynamic loader names every library it starts: the runtime must be the release's own.
        var run = _machine.Run(Game, ["--headless", "--frames", "10", "--data-dir", data], new Dictionary<string, string> { ["LD_DEBUG"] = "libs" });
        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Out}\n{Tail(run.Err)}");
        var loaded = LoadedLibraries().Matches(run.Err).Select(m => m.Groups[1].Value).ToList();
        Assert.Contains(Path.Combine(Folder, "libcoreclr.so"), loaded);
        Assert.Contains(Path.Combine(Folder, "libhostfxr.so"), loaded);
        Assert.DoesNotContain(loaded, l => l.Contains("/dotnet/", StringComparison.Ordinal) && !l.StartsWith(Folder, StringComparison.Ordinal));

        Assert.True(File.Exists(Path.Combine(data, "prefs.db")), "no save was made");
        var log = File.ReadAllLines(Path.Combine(data, "kerbrunner.log"));
        Assert.Contains($"start: kerbrunner {releases.Version} on ", log[0]);
        Assert.Contains("clean quit, exit code 0", log[^1]);
    }

    public static TheoryData<string> Scripts => new(Directory.GetFiles(Path.Combine(Package.Repository.Root(), "tests", "scripts"), "*.script").Select(Path.GetFileName).Order(StringComparer.Ordinal)!);

    /// <summary>The trimmed build plays the game end to end: scenes built by name, scripts that set fields by name, the save, the physics.</summary>
    [SkippableTheory]
    [MemberData(nameof(Scripts))]
    public void A_play_through_script_passes_on_the_packaged_game(string script)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformationIsX64(), "the Linux x64 release runs only there");

        var run = _machine.Run(Game, ["--headless", "--ads", "instant", "--data-dir", Path.Combine(_machine.Home, "save"), "--script", Path.Combine(releases.Repository, "tests", "scripts", script)]);

        Assert.True(run.Code == 0, $"{script} exited {run.Code}:\n{run.Out}\n{Tail(run.Err)}");
        Assert.Contains(" passed, 0 failed", run.Out);
    }

    [SkippableFact]
    public void The_game_opens_its_window_with_its_icon_and_draws_the_first_screen()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformationIsX64(), "the Linux x64 release runs only there");
        VirtualDisplay.Require();
        Skip.If(PlayerMachine.Tool("xwininfo") is null || PlayerMachine.Tool("xprop") is null, "xwininfo and xprop are needed to read the window's icon: apt-get install x11-utils");
        var shot = Path.Combine(_machine.Home, "first.png");
        string? window = null, icon = null;

        var run = _machine.Run(Game, ["--data-dir", Path.Combine(_machine.Home, "fresh save"), "--seconds", "4", "--screenshot", shot],
            new Dictionary<string, string> { ["DISPLAY"] = VirtualDisplay.Name! },
            game =>
            {
                // While it runs: the window's title and class (the desktop entry's StartupWMClass) and its icons.
                var until = Stopwatch.StartNew();
                while (window is null && !game.HasExited && until.Elapsed < TimeSpan.FromSeconds(60))
                {
                    window = X("xwininfo", "-root", "-tree").Split('\n').FirstOrDefault(l => l.Contains("\"Kerbrunner\": (", StringComparison.Ordinal));
                    Thread.Sleep(100);
                }

                if (window is not null)
                {
                    icon = X("xprop", "-id", window.Trim().Split(' ')[0], "_NET_WM_ICON");
                }
            });

        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Out}\n{Tail(run.Err)}");
        Assert.True(window is not null, "the game's window was not found on the display");
        Assert.Contains("(\"Kerbrunner\" \"Kerbrunner\")", window);
        var sizes = IconSizes().Matches(icon ?? string.Empty).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(Content.Art.AppIcon.WindowSizes, sizes);

        // A fresh save starts at the profile screen: the menu's dark ground and its yellow Next button.
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var yellow = 0;
        for (var y = 0; y < png.Height; y += 2)
        {
            for (var x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png[x, y];
                yellow += r > 220 && g is > 160 and < 220 && b < 80 ? 1 : 0;
            }
        }

        Assert.True(yellow > 2000, $"the first screen shows {yellow} yellow points of the theme's buttons (every second pixel)");
    }

    [Fact]
    public void The_archive_holds_the_icon_at_each_size_a_desktop_entry_and_appstream_metadata()
    {
        var share = Path.Combine(Folder, "share");
        foreach (var size in IconFiles.LinuxSizes)
        {
            var png = Png.Read(Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", Packager.AppId + ".png"));
            Assert.Equal((size, size), (png.Width, png.Height));
            Assert.Equal(0, png.Rgba[3]); // the corner is outside the rounded tile
            Assert.Equal(255, png.Rgba[((((size / 2) * size) + (size / 2)) * 4) + 3]);
        }

        var desktop = Path.Combine(share, "applications", Packager.AppId + ".desktop");
        var entry = File.ReadAllLines(desktop).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("kerbrunner", entry["Exec"]);
        Assert.Equal(Packager.AppId, entry["Icon"]);
        Assert.Equal("Kerbrunner", entry["StartupWMClass"]);
        Assert.Contains("Game", entry["Categories"].Split(';'));
        Validate("desktop-file-validate", desktop);

        var metainfo = Path.Combine(share, "metainfo", Packager.AppId + ".metainfo.xml");
        var component = XDocument.Load(metainfo).Root!;
        Assert.Equal(Packager.AppId, component.Element("id")!.Value);
        Assert.Equal(Packager.AppId + ".desktop", component.Element("launchable")!.Value);
        Assert.Equal(releases.Version, component.Element("releases")!.Element("release")!.Attribute("version")!.Value);
        Validate("appstreamcli", "validate", "--no-net", metainfo);
    }

    [SkippableFact]
    public void The_desktop_entry_installs_for_the_user_pointing_at_the_unpacked_game_and_comes_out_again()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the script is for Linux desktops");
        var data = Path.Combine(_machine.Home, "data");
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = data };
        var script = Path.Combine(Folder, "install-desktop-entry.sh");

        var install = _machine.Run(script, [], env);
        Assert.True(install.Code == 0, install.Err);
        var installed = Path.Combine(data, "applications", Packager.AppId + ".desktop");
        var lines = File.ReadAllLines(installed);
        // The folder's name has a space and a $ in it: quoted, with the $ escaped as a desktop entry wants.
        Assert.Contains("Exec=\"" + Game.Replace("$", "\\\\$", StringComparison.Ordinal) + "\"", lines);
        Assert.Contains("TryExec=" + Game, lines);
        Assert.All(IconFiles.LinuxSizes, size => Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", Packager.AppId + ".png"))));
        Assert.True(File.Exists(Path.Combine(data, "metainfo", Packager.AppId + ".metainfo.xml")));
        Validate("desktop-file-validate", installed);

        var remove = _machine.Run(script, ["--remove"], env);
        Assert.True(remove.Code == 0, remove.Err);
        Assert.False(File.Exists(installed));
        Assert.Empty(Directory.GetFiles(data, "*.png", SearchOption.AllDirectories));
    }

    /// <summary>Runs a validator of the desktop's formats where it is installed (CI installs them).</summary>
    private static void Validate(string tool, params string[] args)
    {
        if (PlayerMachine.Tool(tool) is null)
        {
            Console.WriteLine($"not checked with {tool}: it is not installed");
            return;
        }

        var (code, output) = Capture(tool, args);
        Assert.True(code == 0, $"{tool} {string.Join(' ', args)}:\n{output}");
    }

    private static string X(string tool, params string[] args) => Capture(tool, args, VirtualDisplay.Name).Output;

    private static (int Code, string Output) Capture(string tool, string[] args, string? display = null)
    {
        var start = new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, text + err.Result);
    }

    private static bool RuntimeInformationIsX64() => System.Runtime.InteropServices.RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.X64;

    private static string Tail(string text) => string.Join('\n', text.Split('\n').Where(l => !l.Contains("\t", StringComparison.Ordinal)).TakeLast(30));

    [GeneratedRegex(@"calling init: (.+?)\s*$", RegexOptions.Multiline)]
    private static partial Regex LoadedLibraries();

    [GeneratedRegex(@"Icon \((\d+) x \d+\)")]
    private static partial Regex IconSizes();
}
