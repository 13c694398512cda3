using System.Diagnostics;
using System.Globalization;
using Kerbrunner.Automation.Scripting;
using Kerbrunner.Content.Levels;
using Kerbrunner.Engine.Settings;

namespace Kerbrunner.App.Tests.Reliability;

/// <summary>
/// The files the game is given to read (the settings override in the data folder, a level file,
/// a script) are read only when they are plain files of a sensible size: a link to a device
/// that never ends, a named pipe nobody writes to, a folder or a file over the limit stops the
/// game at once with the file named, before the save is opened.
/// </summary>
public sealed class UnboundedInputTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kerbrunner-input-").FullName;
    private readonly string _elsewhere = Directory.CreateTempSubdirectory("kerbrunner-input-files-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dataDir, recursive: true);
        Directory.Delete(_elsewhere, recursive: true);
    }

    public static TheoryData<string, string, string> Cases()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var kind in new[] { "settings", "levels", "script" })
        {
            data.Add(kind, "link to /dev/zero", "is a device; {0} must be a plain file");
            data.Add(kind, "named pipe", "is a named pipe; {0} must be a plain file");
            data.Add(kind, "folder", "is a folder; {0} must be a plain file");
            data.Add(kind, "one byte too many", "is {1} bytes; {0} may be at most {2} bytes");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_that_is_not_plain_or_too_large_stops_the_game_at_once_naming_it(string kind, string shape, string message)
    {
        var (path, args, code, what, limit) = kind switch
        {
            "settings" => (Path.Combine(_dataDir, "settings.json"), new[] { "--frames", "1" }, 3, "a settings file", SettingsFile.MaxBytes),
            "levels" => (Path.Combine(_elsewhere, "levels.json"), new[] { "--levels", "LEVELS", "--frames", "1" }, 3, "a level file", LevelFile.MaxBytes),
            _ => (Path.Combine(_elsewhere, "run.script"), new[] { "--headless", "--script", "LEVELS" }, 2, "a script", ScriptRunner.MaxFileBytes),
        };
        Make(path, shape, limit);

        var (exit, _, err) = AppRunTests.RunApp(_dataDir, args.Select(a => a == "LEVELS" ? path : a).ToArray());

        Assert.Equal(code, exit);
        Assert.Contains($"{path}: {string.Format(CultureInfo.InvariantCulture, message, what, (limit + 1).ToString("N0", CultureInfo.InvariantCulture), limit.ToString("N0", CultureInfo.InvariantCulture))}", err);
        Assert.True(err.Length < 2000, err);
        Assert.False(File.Exists(Path.Combine(_dataDir, "prefs.db")), "the save was opened");
    }

    private static void Make(string path, string shape, long limit)
    {
        switch (shape)
        {
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "named pipe":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                // Blanks are valid in every kind of file: only the size is wrong.
                File.WriteAllText(path, new string(' ', (int)limit + 1));
                break;
        }
    }
}
