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
        OnLinuxX64();
        var data = Path.Combine(_machine.Home, "fresh save");

        var version = _machine.Run(Game, ["--version"]);
        Assert.True(version.Code == 0, version.Err);
        Assert.Equal($"kerbrunner {releases.Version}", version.Out.Trim());

        // The dynamic loader names every library it starts: the game is native code with its runtime
        // inside, so no .NET runtime library is loaded at all, and SQLite is the release's own.
        var run = _machine.Run(Game, ["--headless", "--frames", "10", "--data-dir", data], new Dictionary<string, string> { ["LD_DEBUG"] = "libs" });
        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Out}\n{Tail(run.Err)}");
        var loaded = LoadedLibraries().Matches(run.Err).Select(m => m.Groups[1].Value).ToList();
        Assert.Contains(Path.Combine(Folder, "libe_sqlite3.so"), loaded);
        Assert.DoesNotContain(loaded, l => l.Contains("coreclr", StringComparison.Ordinal) || l.Contains("hostfxr", StringComparison.Ordinal) || l.Contains("/dotnet/", StringComparison.Ordinal));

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
        OnLinuxX64();

        var run = _machine.Run(Game, ["--headless", "--ads", "instant", "--data-dir", Path.Combine(_machine.Home, "save"), "--script", Path.Combine(releases.Repository, "tests", "scripts", script)]);

        Assert.True(run.Code == 0, $"{script} exited {run.Code}:\n{run.Out}\n{Tail(run.Err)}");
        Assert.Contains(" passed, 0 failed", run.Out);
    }

    [SkippableFact]
    public void The_game_opens_its_window_with_its_icon_and_draws_the_first_screen()
    {
        var display = OnTheDisplay();
        Skip.If(PlayerMachine.Tool("xwininfo") is null || PlayerMachine.Tool("xprop") is null, "xwininfo and xprop are needed to read the window's icon: apt-get install x11-utils");
        var shot = Path.Combine(_machine.Home, "first.png");
        string? window = null, icon = null;

        var run = _machine.Run(Game, ["--data-dir", Path.Combine(_machine.Home, "fresh save"), "--seconds", "4", "--screenshot", shot],
            display,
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

    /// <summary>
    /// In its window: a level driven by the autopilot, with its text in the system's TrueType
    /// font and the first launch's measured choice of quality stored in the options; then the
    /// menu's music heard through the system's sound library (ALSA, into a pipe this test reads).
    /// </summary>
    [SkippableFact]
    public void In_its_window_the_game_plays_a_level_on_the_autopilot_with_its_font_the_first_launch_probe_and_sound()
    {
        var display = OnTheDisplay();
        var data = Path.Combine(_machine.Home, "fresh save");

        var level = _machine.Run(Game, ["--data-dir", data, "--scene", "2", "--autoplay", "--seconds", "10", "--seed", "2"], display);

        Assert.True(level.Code == 0, $"exit {level.Code}: {level.Out}\n{Tail(level.Err)}");
        var log = File.ReadAllText(Path.Combine(data, "kerbrunner.log"));
        Assert.Contains("GL renderer ", log);
        Assert.DoesNotContain("no TrueType font", log);
        Assert.DoesNotContain("could not be loaded", log);
        Assert.Contains("auto quality measured on ", log);
        Assert.Contains("end: clean quit, exit code 0", log);
        Assert.Contains("\"display.autoQuality\"", File.ReadAllText(Path.Combine(data, "options.json")));

        using var heard = new HeardSound(_machine.Home);
        var menu = _machine.Run(Game, ["--data-dir", data, "--seconds", "5"], display);

        Assert.True(menu.Code == 0, $"exit {menu.Code}: {menu.Out}\n{Tail(menu.Err)}");
        Assert.DoesNotContain("no sound device", File.ReadAllText(Path.Combine(data, "kerbrunner.log")));
        var bytes = heard.NonZeroBytes();
        Assert.True(bytes > 100_000, $"the game's sound reached the sound library as {bytes} non-zero bytes");
    }

    /// <summary>The options screen in the window: a setting changed there is in the options file the next start reads, and that start keeps it.</summary>
    [SkippableFact]
    public void An_option_changed_on_the_options_screen_is_kept_for_the_next_start()
    {
        var display = OnTheDisplay();
        var data = Path.Combine(_machine.Home, "save");
        var script = Path.Combine(_machine.Home, "options.script");
        File.WriteAllText(script, """
            pref.int FirstTime 1
            scene 1
            seconds 0.5
            click @onSettingsPanelClick
            seconds 0.3
            click Canvas/MainMenu/SettingsPanel/Card/MoreOptions
            seconds 0.3
            expect.active OptionsCanvas/Options true
            click OptionsCanvas/Options/Card/TabAccessibility
            click OptionsCanvas/Options/Card/Accessibility/Rows/accessibility.colourCues
            click OptionsCanvas/Options/Card/Back
            seconds 0.3
            """);

        var run = _machine.Run(Game, ["--data-dir", data, "--script", script], display);
        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Out}\n{Tail(run.Err)}");
        Assert.Contains(" passed, 0 failed", run.Out);
        var file = Path.Combine(data, "options.json");
        Assert.Contains("\"accessibility.colourCues\": true", File.ReadAllText(file));

        var again = _machine.Run(Game, ["--data-dir", data, "--frames", "30"], display);
        Assert.True(again.Code == 0, $"exit {again.Code}: {again.Out}\n{Tail(again.Err)}");
        Assert.Contains("\"accessibility.colourCues\": true", File.ReadAllText(file));
    }

    /// <summary>A fatal failure in the window: the crash screen naming the report, the report with its stack, the log's end, and exit 7.</summary>
    [SkippableFact]
    public void A_fatal_failure_shows_the_crash_screen_and_writes_the_report_and_the_log()
    {
        var environment = OnTheDisplay();
        environment[Engine.Hosting.FaultInjection.Variable] = "host@1";
        var data = Path.Combine(_machine.Home, "save");
        var shot = Path.Combine(_machine.Home, "crash.png");

        var run = _machine.Run(Game, ["--data-dir", data, "--seconds", "4", "--screenshot", shot], environment);

        Assert.True(run.Code == 7, $"exit {run.Code}: {run.Out}\n{Tail(run.Err)}");
        var report = Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
        Assert.Contains($"a crash report was written to {report}", run.Err);
        var text = File.ReadAllText(report);
        Assert.Contains("HostFailureException: injected host failure", text);
        Assert.Contains("Kerbrunner.Engine.Hosting.", text); // the stack names our methods
        Assert.Contains("end: not clean: stopped by a fatal error, exit code 7", File.ReadAllText(Path.Combine(data, "kerbrunner.log")));

        // Dark all round, a lighter card in the middle.
        var png = Png.Read(shot);
        int Brightness((byte R, byte G, byte B) p) => (p.R + p.G + p.B) / 3;
        Assert.True(Brightness(png[20, 20]) < 40, "the crash screen's background is not dark");
        Assert.True(Brightness(png[640, 160]) > Brightness(png[20, 20]) + 10, "no card in the middle of the crash screen");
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

    /// <summary>Skips where the Linux x64 release cannot run.</summary>
    private static void OnLinuxX64() => Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformationIsX64(), "the Linux x64 release runs only there");

    /// <summary>Skips where the release cannot run or no virtual display can be had; else the environment that puts the game's window on that display.</summary>
    private static Dictionary<string, string> OnTheDisplay()
    {
        OnLinuxX64();
        VirtualDisplay.Require();
        return new Dictionary<string, string> { ["DISPLAY"] = VirtualDisplay.Name! };
    }

    private static bool RuntimeInformationIsX64() => System.Runtime.InteropServices.RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.X64;

    private static string Tail(string text) => string.Join('\n', text.Split('\n').Where(l => !l.Contains("\t", StringComparison.Ordinal)).TakeLast(30));

    [GeneratedRegex(@"calling init: (.+?)\s*$", RegexOptions.Multiline)]
    private static partial Regex LoadedLibraries();

    [GeneratedRegex(@"Icon \((\d+) x \d+\)")]
    private static partial Regex IconSizes();
}
