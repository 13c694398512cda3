using Kerbrunner.Automation.Scripting;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Automation.Pilot;

/// <summary>
/// The script commands <c>autodrive next</c> (to the next trigger, through its sequence, until its
/// objective panel is dismissed), <c>autodrive</c> (the rest of the level, to the complete panel)
/// and <c>autodrive arrive</c> (to the next trigger, stopping as its sequence begins: for a look
/// at a cut-scene). Each runs frames until the autopilot is done; a level it cannot finish (out of time,
/// out of fuel, no coins for the pump, stuck) is a failed expectation naming the level. The
/// gameplay scene has the autopilot only where the run seats it (<see cref="AutopilotSeat"/>).
/// </summary>
public static class AutodriveCommand
{
    private const string Usage = "autodrive [next|arrive]";

    /// <summary>The command, for the script runner's table.</summary>
    public static ScriptCommand Command { get; } = new("autodrive", Usage, 0, 1, Run, static line => GoalOf(line));

    private static AutopilotGoal GoalOf(ScriptLine line) => line.Args.Count == 0 ? AutopilotGoal.LevelEnd : line.Args[0] switch
    {
        "next" => AutopilotGoal.NextStop,
        "arrive" => AutopilotGoal.Arrive,
        _ => throw new FormatException($"'autodrive' is written: {Usage}, not autodrive {MessageText.Escape(line.Args[0])}"),
    };

    private static void Run(ScriptRunner r, ScriptLine line)
    {
        var goal = GoalOf(line);
        var pilot = r.Host.World.FindComponent<Autopilot>() ?? throw r.Error(line, "autodrive needs the gameplay scene");
        var text = line.Args.Count == 0 ? "autodrive" : $"autodrive {line.Args[0]}";
        pilot.Engage(goal);
        var limit = r.Host.Clock.ScaledTime + Autopilot.GiveUpAfter + 60.0;
        while (!pilot.Finished && !r.Host.QuitRequested && r.Host.Clock.ScaledTime < limit && pilot.IsAlive)
        {
            r.Host.RunFrame();
        }

        if (pilot.Finished && pilot.Failure is null)
        {
            r.Pass();
            r.Output.WriteLine($"{text}: {pilot.Report}");

            // With --autoplay the autopilot plays on once the script's stretch is done.
            if (pilot.Autoplay && goal != AutopilotGoal.LevelEnd)
            {
                pilot.Engage(AutopilotGoal.LevelEnd);
            }
        }
        else
        {
            r.Fail(line, goal == AutopilotGoal.LevelEnd ? "the level completed" : "the next stop reached", pilot.Failure ?? (pilot.IsAlive ? pilot.Report : "the gameplay scene was left"));
        }
    }
}
