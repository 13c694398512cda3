using System.Reflection;

namespace Kerbrunner.App.Tests;

/// <summary>
/// The script driver, the autopilot and the soak run live in the tooling assembly: a player's run
/// never loads it, so it cannot make any of their objects; a run that asks for one does.
/// </summary>
public sealed class ToolingTests : IDisposable
{
    private static readonly string LoadWatch = typeof(ToolingTests).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "LoadWatchPath").Value!;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("kerbrunner-tooling-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [Theory]
    [InlineData(false, "--headless", "--seconds", "4")]
    [InlineData(false, "--headless", "--scene", "2", "--seconds", "3")]
    [InlineData(true, "--headless", "--scene", "2", "--seconds", "3", "--autoplay")]
    [InlineData(true, "--headless", "--script", "SCRIPT")]
    [InlineData(true, "--headless", "--monkey", "--seconds", "3")]
    public void Only_a_run_that_asks_for_a_script_the_autopilot_or_a_soak_run_loads_the_tooling(bool asks, params string[] args)
    {
        var script = Path.Combine(_dataDir, "run.script");
        File.WriteAllText(script, "scene 2\nframes 30\n");
        var loaded = Path.Combine(_dataDir, "loaded.txt");
        var environment = new Dictionary<string, string>
        {
            ["DOTNET_STARTUP_HOOKS"] = LoadWatch,
            ["KERBRUNNER_LOADED_ASSEMBLIES"] = loaded,
        };

        var (code, _, err) = AppRunTests.RunAppWithEnvironment(environment, Path.Combine(_dataDir, "save"), args.Select(a => a == "SCRIPT" ? script : a).ToArray());

        Assert.True(code == 0, err);
        var names = File.ReadAllLines(loaded);
        Assert.Contains("Kerbrunner.Content", names);
        Assert.Equal(asks, names.Contains("Kerbrunner.Automation"));
    }
}
