using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Kerbrunner.App.Tests;

/// <summary>
/// Every level, played once to its complete panel by the autopilot in the real gameplay scene with
/// its traffic and people, headless on the driven 60 fps clock, on one draw of the traffic (seed 1)
/// and in each of the four vehicles in turn (level 1 the cab, level 2 the compact, …): once at the
/// autopilot's own pace and once at a player's (<c>--autoplay human</c>), since the levels are
/// planned so that a player finishes them too. The eighty runs share one pool of game processes,
/// a few side by side (<see cref="FortyLevelsRuns"/>); each test prints its pace's finish rate on
/// that one draw, the seconds left (least and median) and every level's margins. A level not
/// finished on the first draw is played again on the next two (seeds 2 and 3) and fails the test
/// only when it finishes on none: the rate printed stays the first draw's, and the table names
/// each level that needed another.
/// </summary>
public sealed partial class FortyLevelsTests(FortyLevelsRuns runs, ITestOutputHelper output) : IClassFixture<FortyLevelsRuns>
{
    [Fact]
    public void The_autopilot_finishes_every_level_within_its_countdown_on_its_fuel() => Check(human: false);

    [Fact]
    public void At_a_players_pace_every_level_is_finished_within_its_countdown() => Check(human: true);

    private void Check(bool human)
    {
        var results = runs.Results(human);
        var table = new StringBuilder("level  vehicle  result\n");
        var failed = new List<string>();
        var left = new List<double>();
        var firstDraw = 0;
        for (var level = 0; level < FortyLevelsRuns.Levels; level++)
        {
            var tries = results[level];
            var line = tries[^1] + (tries.Count > 1 ? $" (draw {tries.Count}; before: {string.Join("; ", tries.SkipLast(1))})" : string.Empty);
            table.Append(CultureInfo.InvariantCulture, $"{level + 1,5}  {FortyLevelsRuns.VehicleOf(level),7}  {line}\n");
            if (!FortyLevelsRuns.Finished(tries[^1]))
            {
                failed.Add($"level {level + 1}: {line}");
            }

            if (FortyLevelsRuns.Finished(tries[0]))
            {
                firstDraw++;
                if (SecondsLeft().Match(tries[0]) is { Success: true } m)
                {
                    left.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                }
            }
        }

        left.Sort();
        var rate = $"{(human ? "a player's pace" : "the autopilot")}: {firstDraw} of {FortyLevelsRuns.Levels} levels finished on one draw, {FortyLevelsRuns.Levels - failed.Count} within {FortyLevelsRuns.Draws}"
            + (left.Count > 0 ? string.Create(CultureInfo.InvariantCulture, $"; on the first draw, seconds left least {left[0]:0.0}, median {left[left.Count / 2]:0.0}") : string.Empty);
        output.WriteLine(rate + "\n" + table);
        Assert.True(failed.Count == 0, rate + "\n" + string.Join("\n", failed) + "\n\n" + table);
    }

    [GeneratedRegex(@"^finished: (-?[0-9.]+) s left")]
    private static partial Regex SecondsLeft();
}

/// <summary>
/// The forty levels at both paces, played once each in one pool of game processes (the player's
/// pace, the longer, first): both tests' runs side by side, so the pair takes about as long as
/// its slowest share rather than the two one after the other.
/// </summary>
public sealed partial class FortyLevelsRuns : IDisposable
{
    public const int Levels = 40;

    /// <summary>Draws of the traffic (seeds 1, 2, 3) a level gets before it counts as not finished.</summary>
    public const int Draws = 3;

    private const int Vehicles = 4;

    private readonly string _dir = Directory.CreateTempSubdirectory("kerbrunner-levels-").FullName;
    private readonly Lazy<ConcurrentDictionary<(int Level, bool Human), List<string>>> _results;

    public FortyLevelsRuns() => _results = new(PlayAll);

    public static int VehicleOf(int level) => level % Vehicles;

    /// <summary>Whether a run's result says the level was finished.</summary>
    public static bool Finished(string result) => result.StartsWith("finished", StringComparison.Ordinal);

    /// <summary>Each level's results at the pace, a draw each until one finished: "finished: …" with the time and fuel left, or why not.</summary>
    public IReadOnlyList<string>[] Results(bool human) => Enumerable.Range(0, Levels).Select(l => (IReadOnlyList<string>)_results.Value[(l, human)]).ToArray();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private ConcurrentDictionary<(int Level, bool Human), List<string>> PlayAll()
    {
        var results = new ConcurrentDictionary<(int Level, bool Human), List<string>>();
        var runs = (from human in new[] { true, false } from level in Enumerable.Range(0, Levels) select (level, human)).ToList();
        var workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = workers }, run =>
        {
            var tries = new List<string>();
            for (var seed = 1; seed <= Draws; seed++)
            {
                tries.Add(Play(run.level, run.human, seed));
                if (Finished(tries[^1]))
                {
                    break;
                }
            }

            results[run] = tries;
        });
        return results;
    }

    /// <summary>Plays one level in its own game process; "finished: …" with the time and fuel left, or why not.</summary>
    private string Play(int level, bool human, int seed)
    {
        var data = Path.Combine(_dir, $"level{level + 1}-{(human ? "human" : "full")}-{seed}");
        Directory.CreateDirectory(data);
        var script = Path.Combine(data, "play.script");
        File.WriteAllText(script, $"""
            pref.int LevelToPlay {level}
            pref.int ModeToPlay {level / 10}
            pref.int BusToPlayInGame {VehicleOf(level)}
            pref.int TotalCash 5000
            scene 2
            autodrive
            expect.active Canvas/LevelComplete true
            """);
        string[] pace = human ? ["--autoplay", "human"] : [];
        var (code, output, err) = AppRunTests.RunApp(data, ["--headless", "--seed", seed.ToString(CultureInfo.InvariantCulture), .. pace, "--script", script]);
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
