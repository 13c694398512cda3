/*
 * Turns each script file in tests/scripts into a theory case and plays it in the app through
 * AppRunTests.RunApp. Scripts hands out bare file names, which the test joins to ScriptFolder
 * again.
 */
namespace Kerbrunner.App.Tests;

/// <summary>The committed play-through scripts under tests/scripts, each run headless by the real app on a fresh save.</summary>
public class PlayScriptTests
{
    public static TheoryData<string> Scripts
    {
        get
        {
            var data = new TheoryData<string>();
            // Ordinal sorting keeps the case order independent of the file system and the culture.
            foreach (var file in Directory.GetFiles(ScriptFolder(), "*.script").Order(StringComparer.Ordinal))
            {
                data.Add(Path.GetFileName(file));
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_play_through_script_passes_every_expectation(string script)
    {
        var dataDir = Directory.CreateTempSubdirectory("kerbrunner-play-").FullName;
        try
        {
            var (code, output, err) = AppRunTests.RunApp(dataDir, "--headless", "--ads", "instant", "--script", Path.Combine(ScriptFolder(), script));

            Assert.True(code == 0, $"{script} exited {code}:\n{output}\n{err}");
            // The comma and space before the zero matter: "3 passed, 10 failed" does not match.
            Assert.Contains(" passed, 0 failed", output);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static string ScriptFolder()
    {
        // Climbs from the test binaries towards the drive root; the nearest ancestor holding
        // tests/scripts wins, and a null parent ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "scripts");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("tests/scripts not found above " + AppContext.BaseDirectory);
    }
}
