using System.Globalization;
using System.Text;

namespace Kerbrunner.Bench;

/// <summary>
/// bench/RESULTS.md: one section per figure between markers, so that measuring one figure
/// again replaces its own section and keeps the others.
/// </summary>
internal static class ResultsFile
{
    private const string Header = """
        # Benchmark results

        Written by `bench/run` (all figures) or `bench/run FIGURE` (one section); run it again to refresh.
        Each section says when and on what it was measured. The machine may be shared with other work: the load
        average at the time is given with each figure, and figures taken under load are slower than the machine is.
        """;

    /// <summary>Where a figure and the machine stood when it was taken: date, cores, load average.</summary>
    public static string Machine()
        => string.Create(CultureInfo.InvariantCulture, $"Measured {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC on {Environment.ProcessorCount} cores, load average {LoadAverage()}, .NET {Environment.Version}.");

    /// <summary>The system's load average over the last minute, as it gives it ("unknown" where it gives none).</summary>
    public static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";

    public static void Write(string path, string figure, string section)
    {
        var begin = $"<!-- figure {figure} -->";
        var end = $"<!-- end {figure} -->";
        var text = File.Exists(path) ? File.ReadAllText(path) : Header + "\n";
        if (!text.StartsWith("# Benchmark results", StringComparison.Ordinal) || !text.Contains("<!-- figure ", StringComparison.Ordinal))
        {
            // A file of the old layout, with no sections: start again.
            text = Header + "\n";
        }

        var block = new StringBuilder().Append(begin).Append('\n').Append(section.TrimEnd()).Append('\n').Append(end).ToString();
        var from = text.IndexOf(begin, StringComparison.Ordinal);
        var to = text.IndexOf(end, StringComparison.Ordinal);
        text = from >= 0 && to > from
            ? text[..from] + block + text[(to + end.Length)..]
            : text.TrimEnd() + "\n\n" + block + "\n";
        File.WriteAllText(path, text);
    }

    public static string F(double v, string format = "0.00") => v.ToString(format, CultureInfo.InvariantCulture);
}
