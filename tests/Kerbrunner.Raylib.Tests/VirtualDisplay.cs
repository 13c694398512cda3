using System.Diagnostics;

namespace Kerbrunner.Raylib.Tests;

/// <summary>
/// Runs a program with a display: the one this session has, or else one virtual X server
/// started for the whole test run. The server picks a free display number itself and tells it
/// (-displayfd), so runs on one machine never race for a number the way several `xvfb-run -a`
/// do. Where no display can be had the window tests are skipped, saying why.
/// </summary>
internal static class VirtualDisplay
{
    public const string XvfbArguments = "-screen 0 1280x720x24";

    private static readonly string? Xvfb = FindOnPath("Xvfb");
    private static readonly Lazy<string?> Server = new(StartServer, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Process? _server;

    /// <summary>Why no display can be had, or null when one can.</summary>
    public static string? Unavailable
    {
        get
        {
            if (!OperatingSystem.IsLinux() || HasDisplay)
            {
                return null;
            }

            if (Xvfb is null)
            {
                return "no display and no Xvfb: install xvfb (Debian: apt-get install xvfb libgl1-mesa-dri) to run the window tests";
            }

            return Server.Value is null ? "the virtual display (Xvfb) did not start" : null;
        }
    }

    /// <summary>The display a window opens on: this session's own, else the virtual one (null when there is none).</summary>
    public static string? Name => HasDisplay ? Environment.GetEnvironmentVariable("DISPLAY") : Server.Value;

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
    public static (int Code, string Out, string Err) RunDotnet(string dll, params string[] args) => RunDotnetWithFaults(null, dll, args);

    /// <summary>Runs <c>dotnet DLL ARGS</c> with a display and <paramref name="faults"/> as the game's fault-injection switch.</summary>
    public static (int Code, string Out, string Err) RunDotnetWithFaults(string? faults, string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!HasDisplay && Server.Value is { } display)
        {
            psi.Environment["DISPLAY"] = display;
        }

        psi.Environment.Remove(Kerbrunner.Engine.Hosting.FaultInjection.Variable);
        if (faults is not null)
        {
            psi.Environment[Kerbrunner.Engine.Hosting.FaultInjection.Variable] = faults;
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

    /// <summary>Starts Xvfb on a free display and returns its name (":N"), or null when it does not come up.</summary>
    private static string? StartServer()
    {
        if (Xvfb is null)
        {
            return null;
        }

        var psi = new ProcessStartInfo(Xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-displayfd");
        psi.ArgumentList.Add("1");
        foreach (var a in XvfbArguments.Split(' '))
        {
            psi.ArgumentList.Add(a);
        }

        psi.ArgumentList.Add("-nolisten");
        psi.ArgumentList.Add("tcp");
        var server = Process.Start(psi)!;
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill();
            return null;
        }

        _server = server;
        AppDomain.CurrentDomain.ProcessExit += static (_, _) =>
        {
            try
            {
                _server?.Kill();
            }
            catch (InvalidOperationException)
            {
            }
        };
        return ":" + line.Result.Trim();
    }

    private static string? FindOnPath(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, tool))
            .FirstOrDefault(File.Exists);
}
