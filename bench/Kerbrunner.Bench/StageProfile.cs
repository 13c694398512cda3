using System.Globalization;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Bench;

/// <summary>
/// The draw figure's profile (<c>--stages</c>): the median of each stage of a frame over the
/// measured frames, for ours as measured (recording its calls), ours without the recording, and
/// the bare loop replaying them, printed as a table.
/// </summary>
internal sealed class StageProfile
{
    public const int Ours = 0;
    public const int Unrecorded = 1;
    public const int Bare = 2;
    private static readonly string[] Runs = ["ours, recorded", "ours, not recorded", "bare"];

    /// <summary>Per run: the frames' stage times, then the whole frame's.</summary>
    private readonly List<double>[][] _samples = Enumerable.Range(0, Runs.Length)
        .Select(_ => Enumerable.Range(0, FrameStages.Count + 1).Select(_ => new List<double>()).ToArray())
        .ToArray();

    public FrameStages Timer { get; } = new();

    /// <summary>The frame just timed, of run <paramref name="run"/>, <paramref name="wholeMs"/> long.</summary>
    public void Add(int run, double wholeMs)
    {
        var stages = Timer.LastFrame;
        for (var s = 0; s < FrameStages.Count; s++)
        {
            _samples[run][s].Add(stages[s]);
        }

        _samples[run][FrameStages.Count].Add(wholeMs);
    }

    public void Print(string title)
    {
        Console.WriteLine($"stages of {title}, ms median over the frames:");
        Console.WriteLine("| stage | " + string.Join(" | ", Runs) + " |");
        Console.WriteLine("|---|" + string.Concat(Enumerable.Repeat("---|", Runs.Length)));
        var names = Enum.GetNames<FrameStage>().Append("whole frame").ToArray();
        for (var s = 0; s < names.Length; s++)
        {
            var cells = _samples.Select(run => run[s].Count == 0 ? "—" : Stats.Median(run[s]).ToString("0.00", CultureInfo.InvariantCulture));
            Console.WriteLine($"| {names[s]} | {string.Join(" | ", cells)} |");
        }

        var sums = _samples.Select(run => Enumerable.Range(0, FrameStages.Count).Sum(s => run[s].Count == 0 ? 0 : run[s].Average()).ToString("0.00", CultureInfo.InvariantCulture));
        Console.WriteLine($"| sum of the stages' means | {string.Join(" | ", sums)} |");
    }
}
