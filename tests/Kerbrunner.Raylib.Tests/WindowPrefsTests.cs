/*
 * Tests how the window's size and mode are read from the old preferences file, folded into the
 * player's options and matched to the monitor's modes. Each test works in its own temporary
 * folder. Log.Sink is shared by the whole process, so the constructor points it at a list the
 * tests can search and Dispose puts the earlier sink back.
 */
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Options;
using Kerbrunner.Raylib.Window;

namespace Kerbrunner.Raylib.Tests;

public class WindowPrefsTests : IDisposable
{
    private static readonly WindowPrefs Defaults = new(1280, 720, false);
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbrunner-prefs-").FullName;
    private readonly List<string> _log = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the sink from before the
    /// test replaced it.
    /// </summary>
    private readonly Action<string> _sink = Log.Sink;

    public WindowPrefsTests() => Log.Sink = _log.Add;

    public void Dispose()
    {
        Log.Sink = _sink;
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void An_older_game_s_file_reads_back_its_values_and_a_missing_file_gives_the_defaults_quietly()
    {
        var path = Path.Combine(_dir, "sub", WindowPrefs.FileName);
        // Neither the file nor its folder "sub" exists yet, and that must not count as a problem:
        // the log is checked to be empty at the end.
        Assert.Equal(Defaults, WindowPrefs.Load(path, Defaults));

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, """{ "width": 1600, "height": 900, "fullscreen": true }""");

        Assert.Equal(new WindowPrefs(1600, 900, true), WindowPrefs.Load(path, Defaults));
        Assert.Empty(_log);
    }

    /// <summary>
    /// The last column is whether the old file goes. It goes even when damaged, but stays when the
    /// options live in memory, since deleting it then would lose the player's size for good.
    /// </summary>
    [Theory]
    [InlineData("a size and fullscreen, nothing in the options yet", """{ "width": 1500, "height": 800, "fullscreen": true }""", null, "1500,800,borderless", true)]
    [InlineData("the options already hold a size and a mode: they win", """{ "width": 1500, "height": 800, "fullscreen": true }""", """{ "display.windowWidth": 1000, "display.windowHeight": 700, "display.windowMode": "windowed" }""", "1000,700,windowed", true)]
    [InlineData("a damaged file: a warning, the defaults, and the file goes", "{ nope", null, "1280,720,windowed", true)]
    [InlineData("options kept nowhere: the file stays for a run that keeps them", """{ "width": 1500, "height": 800, "fullscreen": false }""", "IN MEMORY", "1500,800,windowed", false)]
    public void The_window_s_old_file_is_read_once_into_the_options_and_removed(string what, string old, string? options, string expected, bool removed)
    {
        var oldPath = Path.Combine(_dir, WindowPrefs.FileName);
        File.WriteAllText(oldPath, old);
        if (options is not null and not "IN MEMORY")
        {
            File.WriteAllText(Path.Combine(_dir, PlayerOptions.FileName), options);
        }

        // The options file has to be written before this, because Load takes its values from the
        // folder.
        var player = options == "IN MEMORY" ? PlayerOptions.InMemory() : PlayerOptions.Load(_dir);
        WindowDisplay.FoldOldFile(oldPath, player);

        Assert.True(expected == $"{player.Get(DisplayOptions.WindowWidth)},{player.Get(DisplayOptions.WindowHeight)},{player.Get(DisplayOptions.WindowMode)}", what);
        Assert.Equal(removed, !File.Exists(oldPath));
        if (removed)
        {
            // What was read is in the options file: the next run finds it there.
            var again = PlayerOptions.Load(_dir);
            // A second Load sees only what reached the disk, so values merely held by the first
            // object would fail here.
            Assert.Equal(expected, $"{again.Get(DisplayOptions.WindowWidth)},{again.Get(DisplayOptions.WindowHeight)},{again.Get(DisplayOptions.WindowMode)}");
        }

        // An equality, so it works both ways: the damaged row must warn and the others must not.
        Assert.Equal(old.StartsWith("{ nope", StringComparison.Ordinal), _log.Any(l => l.StartsWith("warning: ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("desktop", "1920x1080", null)]
    [InlineData("1280x720", "1280x720", null)]
    [InlineData("1366x768", "1920x1080", "the monitor has no 1366 × 768 mode; fullscreen uses its own, 1920 × 1080")]
    [InlineData("3840x2160", "1920x1080", "the monitor has no 3840 × 2160 mode")]
    public void A_fullscreen_size_the_monitor_lacks_gives_a_warning_and_the_monitor_s_own(string value, string expected, string? problem)
    {
        // The repeated 1280 × 720, the small 320 × 200 and the 2560 × 1440 beyond the monitor's
        // 1920 × 1080 drop out; the rest run from largest to smallest.
        var modes = DisplayModes.Sanitise([(1280, 720), (1920, 1080), (1600, 900), (1280, 720), (320, 200), (2560, 1440)], 1920, 1080);
        Assert.Equal([(1920, 1080), (1600, 900), (1280, 720)], modes);

        var (w, h) = WindowDisplay.FullscreenSize(value, modes, (1920, 1080), out var said);

        Assert.Equal(expected, $"{w}x{h}");
        if (problem is null)
        {
            Assert.Null(said);
        }
        else
        {
            // Compared by its start because the 3840x2160 row gives only the first part of the
            // message.
            Assert.StartsWith(problem, said, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Unreadable values and a zero width fall back to the defaults as a whole, while a usable
    /// number out of range is clamped: 100 × 100 becomes 640 × 360 and 99999 becomes 16384. A
    /// missing "fullscreen" reads as false.
    /// </summary>
    [Theory]
    [InlineData("{ not json", null)]
    [InlineData("""{ "width": "wide", "height": 700 }""", null)]
    [InlineData("""{ "width": 0, "height": 700 }""", null)]
    [InlineData("""{ "width": 100, "height": 100, "fullscreen": true }""", "640,360,True")]
    [InlineData("""{ "width": 99999, "height": 800 }""", "16384,800,False")]
    public void A_damaged_or_odd_file_never_stops_the_window_opening(string json, string? expected)
    {
        var path = Path.Combine(_dir, WindowPrefs.FileName);
        File.WriteAllText(path, json);

        var prefs = WindowPrefs.Load(path, Defaults);

        if (expected is null)
        {
            Assert.Equal(Defaults, prefs);
            Assert.Contains(_log, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains(path, StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(expected, $"{prefs.Width},{prefs.Height},{prefs.Fullscreen}");
        }
    }

    [Fact]
    public void A_named_pipe_or_a_link_to_a_device_in_place_of_the_file_gives_the_defaults_at_once()
    {
        var pipe = Path.Combine(_dir, "pipe.json");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe]))
        {
            // The pipe must exist before Load looks at it, or the test would only see a missing
            // file.
            mkfifo.WaitForExit();
        }

        var zero = Path.Combine(_dir, WindowPrefs.FileName);
        File.CreateSymbolicLink(zero, "/dev/zero");

        // Opening a pipe nobody writes to blocks, and /dev/zero never ends, so Load has to refuse
        // both by their kind before reading. A mistake here shows as a hang rather than a failed
        // assertion.
        Assert.Equal(Defaults, WindowPrefs.Load(pipe, Defaults));
        Assert.Equal(Defaults, WindowPrefs.Load(zero, Defaults));
        Assert.Contains(_log, l => l.StartsWith($"warning: {pipe}: is a named pipe", StringComparison.Ordinal));
        Assert.Contains(_log, l => l.StartsWith($"warning: {zero}: is a device", StringComparison.Ordinal));
    }
}
