using Kerbrunner.Engine.Hosting;
using Kerbrunner.Raylib.Window;

namespace Kerbrunner.Raylib.Tests;

public class WindowPrefsTests : IDisposable
{
    private static readonly WindowPrefs Defaults = new(1280, 720, false);
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbrunner-prefs-").FullName;
    private readonly List<string> _log = new();
    private readonly Action<string> _sink = Log.Sink;

    public WindowPrefsTests() => Log.Sink = _log.Add;

    public void Dispose()
    {
        Log.Sink = _sink;
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Saved_prefs_read_back_the_same_and_a_missing_file_gives_the_defaults_quietly()
    {
        var path = Path.Combine(_dir, "sub", WindowPrefs.FileName);
        Assert.Equal(Defaults, WindowPrefs.Load(path, Defaults));

        new WindowPrefs(1600, 900, true).Save(path);

        Assert.Equal(new WindowPrefs(1600, 900, true), WindowPrefs.Load(path, Defaults));
        Assert.Empty(_log);
    }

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
            mkfifo.WaitForExit();
        }

        var zero = Path.Combine(_dir, WindowPrefs.FileName);
        File.CreateSymbolicLink(zero, "/dev/zero");

        Assert.Equal(Defaults, WindowPrefs.Load(pipe, Defaults));
        Assert.Equal(Defaults, WindowPrefs.Load(zero, Defaults));
        Assert.Contains(_log, l => l.StartsWith($"warning: {pipe}: is a named pipe", StringComparison.Ordinal));
        Assert.Contains(_log, l => l.StartsWith($"warning: {zero}: is a device", StringComparison.Ordinal));
    }
}
