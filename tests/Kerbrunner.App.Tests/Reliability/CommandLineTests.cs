namespace Kerbrunner.App.Tests.Reliability;

/// <summary>
/// What the command line and a script ask for is checked before the game opens anything: an
/// empty or unusable data folder, and every argument of every script line (a wait that would
/// never end, a negative or NaN count), stop the run with exit 2 and the save untouched.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbrunner-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_data_folder_is_refused_without_reading_or_writing_the_working_folder(string folder)
    {
        // A settings file in the working folder that the game would refuse with exit 3 if it read it.
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{ not json");

        var (code, _, err) = AppRunTests.RunAppIn(_dir, "--data-dir", folder, "--headless", "--frames", "1");

        Assert.Equal(2, code);
        Assert.Equal($"kerbrunner: --data-dir needs the name of a folder, not '{folder}'", err.Trim());
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused_and_the_file_left_alone()
    {
        var file = Path.Combine(_dir, "notes.txt");
        File.WriteAllText(file, "mine");

        var (code, _, err) = AppRunTests.RunAppIn(null, "--data-dir", file, "--headless", "--frames", "1");

        Assert.Equal(2, code);
        Assert.Equal($"kerbrunner: --data-dir {file} is a file, not a folder", err.Trim());
        Assert.Equal("mine", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("seconds Infinity", "'Infinity' is not a number of seconds from 0 to 3600")]
    [InlineData("seconds 1e300", "'1e300' is not a number of seconds from 0 to 3600")]
    [InlineData("seconds -1", "'-1' is not a number of seconds from 0 to 3600")]
    [InlineData("seconds NaN", "'NaN' is not a number of seconds from 0 to 3600")]
    [InlineData("frames 2147483647", "'2147483647' is not a number of frames from 0 to 216000")]
    [InlineData("hold @onPauseButtonClick -3", "'-3' is not a number of seconds from 0 to 3600")]
    [InlineData("scene 3", "there is no scene 3 (scenes 0 to 2)")]
    [InlineData("autodrive sideways", "'autodrive' is written: autodrive [next|arrive], not autodrive sideways")]
    public void A_bad_argument_on_a_late_line_stops_the_script_before_its_first_line_writes_to_the_save(string bad, string message)
    {
        var dataDir = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        var script = Path.Combine(_dir, "run.script");
        File.WriteAllText(script, $"pref.int TotalCash 4242\nseconds 1\n{bad}\n");

        var (code, output, err) = AppRunTests.RunApp(dataDir, "--headless", "--script", script);

        Assert.Equal(2, code);
        Assert.Equal($"kerbrunner: {script}:3: {message}", err.Trim());
        Assert.Equal(string.Empty, output);
        // Nothing of the save: the run's lock and log are all the folder holds.
        Assert.Equal(
            [Kerbrunner.Engine.Storage.DataFolderLock.FileName, Kerbrunner.Engine.Hosting.LogFile.FileName],
            Directory.GetFileSystemEntries(dataDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
