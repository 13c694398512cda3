using System.Diagnostics;

namespace Kerbrunner.Release.Tests;

/// <summary>
/// Runs a program as on a player's machine without .NET: an environment of its own (a home
/// folder, no DOTNET_ variables), and a PATH on which no dotnet can be found (each folder of
/// this machine's PATH that holds one is stood in for by a folder of links to everything else in it).
/// </summary>
internal sealed class PlayerMachine : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("kerbrunner-player-").FullName;

    public PlayerMachine()
    {
        Home = Path.Combine(_root, "home");
        Directory.CreateDirectory(Home);
        var path = new List<string>();
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries).Distinct())
        {
            if (!File.Exists(Path.Combine(dir, "dotnet")))
            {
                path.Add(dir);
                continue;
            }

            var shadow = Path.Combine(_root, "path", path.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(shadow);
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir).Where(e => Path.GetFileName(e) != "dotnet"))
            {
                File.CreateSymbolicLink(Path.Combine(shadow, Path.GetFileName(entry)), entry);
            }

            path.Add(shadow);
        }

        SearchPath = string.Join(Path.PathSeparator, path);
    }

    public string Home { get; }

    /// <summary>The PATH the programs get.</summary>
    public string SearchPath { get; }

    /// <summary>Runs the program to its end (at most two minutes) and returns its exit code and output.</summary>
    public (int Code, string Out, string Err) Run(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? extra = null, Action<Process>? whileRunning = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Home };
        start.Environment.Clear();
        start.Environment["PATH"] = SearchPath;
        start.Environment["HOME"] = Home;
        foreach (var (name, value) in extra ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        whileRunning?.Invoke(process);
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish: {string.Join(' ', args)}");
        }

        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Whether a program can be found on this machine's PATH (for the checks that need a tool).</summary>
    public static string? Tool(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
