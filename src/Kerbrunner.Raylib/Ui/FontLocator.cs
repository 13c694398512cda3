/*
 * Picks the paths of a regular and a bold face by platform: Windows and macOS are probed for known
 * file names, and elsewhere fontconfig's command-line tools are asked. Each candidate passes
 * through Usable, so a returned path ended in .ttf and existed when checked. A tool that is
 * missing, fails or times out yields null from Run, which moves the search on to the next source
 * or leaves the face null.
 */
using System.Diagnostics;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Raylib.Ui;

/// <summary>Finds a TrueType sans-serif font on this machine (fontconfig on Linux, the system font folder elsewhere).</summary>
public static class FontLocator
{
    /// <summary>Paths of a regular and a bold face; either may be null when none is found.</summary>
    public static (string? Regular, string? Bold) Find()
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            return (FirstFile(dir, "segoeui.ttf", "arial.ttf"), FirstFile(dir, "segoeuib.ttf", "arialbd.ttf"));
        }

        if (OperatingSystem.IsMacOS())
        {
            return (FirstFile("/System/Library/Fonts/Supplemental", "Arial.ttf") ?? FirstFile("/Library/Fonts", "Arial.ttf"),
                FirstFile("/System/Library/Fonts/Supplemental", "Arial Bold.ttf") ?? FirstFile("/Library/Fonts", "Arial Bold.ttf"));
        }

        var regular = Match("sans-serif");
        var bold = Match("sans-serif:bold");
        // The full list is searched only when no regular face matched; a bold match already found
        // is kept.
        if (regular is null)
        {
            var all = ListTrueType();
            // The words are sought in the whole path, folders included: DejaVuSans.ttf passes,
            // DejaVuSans-Bold.ttf and DejaVuSansMono.ttf do not. Failing that, the first file
            // listed serves, even a bold one.
            regular = all.FirstOrDefault(f => f.Contains("Sans", StringComparison.OrdinalIgnoreCase) && !f.Contains("Bold", StringComparison.OrdinalIgnoreCase) && !f.Contains("Mono", StringComparison.OrdinalIgnoreCase)) ?? all.FirstOrDefault();
            bold ??= all.FirstOrDefault(f => f.Contains("Bold", StringComparison.OrdinalIgnoreCase) && !f.Contains("Mono", StringComparison.OrdinalIgnoreCase));
        }

        // fontconfig answers a bold request with the regular face when there is no bold one.
        return (regular, bold == regular ? null : bold);
    }

    /// <summary>raylib reads TrueType outlines; other formats fontconfig may offer are passed over.</summary>
    internal static bool Usable(string? path) => path is not null && path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(path);

    private static string? FirstFile(string dir, params string[] names)
        => names.Select(n => Path.Combine(dir, n)).FirstOrDefault(Usable);

    private static string? Match(string pattern)
    {
        var file = Run("fc-match", "-f", "%{file}", pattern)?.Trim();
        return Usable(file) ? file : null;
    }

    /// <summary>
    /// Lines arrive as "/fonts/A.ttf: ", so the space and then the colon are trimmed before Usable
    /// sees the path. Ordinal sorting keeps the fallback choice independent of the tool's output
    /// order.
    /// </summary>
    private static List<string> ListTrueType()
        => (Run("fc-list", ":fontformat=TrueType", "file") ?? string.Empty)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.TrimEnd(':'))
            .Where(Usable)
            .Order(StringComparer.Ordinal)
            .ToList();

    private static string? Run(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args)
            {
                psi.ArgumentList.Add(a);
            }

            using var p = Process.Start(psi);
            if (p is null)
            {
                return null;
            }

            // Reading starts before the wait: a long list could fill the pipe and block the tool
            // until the three-second limit.
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }

            return p.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Debug($"{tool} is not available: {e.Message}");
            return null;
        }
    }
}
