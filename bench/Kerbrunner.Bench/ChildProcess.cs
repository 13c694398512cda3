using System.Diagnostics;

namespace Kerbrunner.Bench;

/// <summary>Runs a figure of this same program in a process of its own and picks its result line.</summary>
internal static class ChildProcess
{
    /// <summary>The text after <paramref name="prefix"/> on the child's line that starts with it, or null (the child's errors are passed on).</summary>
    /// <param name="environment">Variables set for the child alone.</param>
    public static string? Run(string figure, IEnumerable<string> args, string prefix, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        // Run as "dotnet kerbrunner-bench.dll": the program's own path comes first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            start.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        }

        start.ArgumentList.Add(figure);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var child = Process.Start(start)!;
        string? result = null;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                result = line[prefix.Length..];
            }
            else
            {
                Console.WriteLine(line);
            }
        }

        child.WaitForExit();
        if (child.ExitCode != 0 || result is null)
        {
            Console.Error.WriteLine($"{figure}: the measuring process ended with {child.ExitCode} and no result");
            return null;
        }

        return result;
    }
}
