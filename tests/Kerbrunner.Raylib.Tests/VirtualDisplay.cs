using System.Diagnostics;

namespace Kerbrunner.Raylib.Tests;

/// <summary>
/// Runs a program with a display: the one this session has, or else a virtual one started
/// with xvfb-run around it. Where neither can be had the window tests are skipped, saying why.
/// </summary>
internal static class VirtualDisplay
{
    public const string XvfbArguments = "-screen 0 1280x720x24";

    private static readonly string? XvfbRun = FindOnPath("xvfb-run");

    /// <summary>Why no display can be had, or null when one can.</summary>
    public static string? Unavailable
    {
        get
        {
            if (!OperatingSystem.IsLinux() || HasDisplay || XvfbRun is not null)
            {
                return null;
            }

            return "no display and no xvfb-run: install xvfb (Debian: apt-get install xvfb libgl1-mesa-dri) to run the window tests";
        }
    }

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Skips the test with the reason when no display can be had.</summary>
    public static void Require()
    {
        if (Unavailable is { } why)
        {
            Console.WriteLine("skipped: " + why);
            Skip.If(true, why);
        }
    }

    /// <summary>Runs <c>dotnet DLL ARGS</c> with a display; returns the exit code and output.</summary>
    public static (int Code, string Out, string Err) RunDotnet(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo(HasDisplay || XvfbRun is null ? "dotnet" : XvfbRun) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (psi.FileName != "dotnet")
        {
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add(XvfbArguments);
            psi.ArgumentList.Add("dotnet");
        }

        psi.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("did not finish: " + string.Join(' ', args));
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? FindOnPath(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, tool))
            .FirstOrDefault(File.Exists);
}
