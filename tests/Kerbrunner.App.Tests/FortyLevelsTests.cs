using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Kerbrunner.App.Tests;

/// <summary>
/// Every level, played to its complete panel by the autopilot in the real gameplay scene with its
/// traffic and people, headless on the driven 60 fps clock. One game process a level, a few at a
/// time side by side. The traffic can lock up round the taxi in ways no driver would get out of
/// in time; a level the autopilot cannot finish in one draw of the traffic (the game's seed) gets
/// two more, and fails only when it finishes in none. The output lists each level's margins and
/// the draws it took.
/// </summary>
public sealed partial class FortyLevelsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbrunner-levels-").FullName;
    private readonly ITestOutputHelper _output;

    /// <summary>Draws of the traffic a level gets before it counts as not finishable.</summary>
    private const int Draws = 3;

    public FortyLevelsTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_autopilot_finishes_every_level_within_its_countdown_on_its_fuel()
    {
        var results = new ConcurrentDictionary<int, string>();
        var workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        Parallel.For(0, 40, new ParallelOptions { MaxDegreeOfParallelism = workers }, level =>
        {
            var tries = new List<string>();
            for (var seed = 1; seed <= Draws; seed++)
            {
                var result = Play(level, seed);
                tries.Add(result);
                if (result.StartsWith("finished", StringComparison.Ordinal))
                {
                    break;
                }
            }

            // The last try says how it ended; earlier ones say why they did not.
            results[level] = tries[^1] + (tries.Count > 1 ? $" (draw {tries.Count}; before: {string.Join("; ", tries.SkipLast(1))})" : string.Empty);
        });

        var table = new StringBuilder("level  result\n");
        var failed = new List<string>();
        for (var level = 0; level < 40; level++)
        {
            var line = results[level];
            table.Append(CultureInfo.InvariantCulture, $"{level + 1,5}  {line}\n");
            if (!line.StartsWith("finished", StringComparison.Ordinal))
            {
                failed.Add($"level {level + 1}: {line}");
            }
        }

        _output.WriteLine(table.ToString());
        Assert.True(failed.Count == 0, string.Join("\n", failed) + "\n\n" + table);
    }

    /// <summary>Plays one level in its own game process; "finished: …" with the time and fuel left, or why not.</summary>
    private string Play(int level, int seed)
    {
        var data = Path.Combine(_dir, $"level{level + 1}-{seed}");
        Directory.CreateDirectory(data);
        var script = Path.Combine(data, "play.script");
        File.WriteAllText(script, $"""
            pref.int LevelToPlay {level}
            pref.int ModeToPlay {level / 10}
            pref.int BusToPlayInGame 0
            pref.int TotalCash 5000
            scene 2
            autodrive
            expect.active Canvas/LevelComplete true
            """);
        var (code, output, err) = AppRunTests.RunApp(data, "--headless", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--script", script);
        if (Report().Match(output) is { Success: true } report && code == 0)
        {
            return "finished: " + report.Groups[1].Value;
        }

        var why = output.Split('\n').FirstOrDefault(l => l.StartsWith("FAIL", StringComparison.Ordinal)) ?? err.Trim();
        return $"not finished with seed {seed} (exit {code}): {why}";
    }

    [GeneratedRegex(@"^autodrive: level \d+: (.*)$", RegexOptions.Multiline)]
    private static partial Regex Report();
}
