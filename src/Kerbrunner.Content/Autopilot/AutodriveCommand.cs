using Kerbrunner.Engine;

namespace Kerbrunner.Content.Autopilot;

/// <summary>
/// The script commands <c>autodrive next</c> (to the next trigger, through its sequence, until its
/// objective panel is dismissed) and <c>autodrive</c> (the rest of the level, to the complete
/// panel). Each runs frames until the autopilot is done; a level it cannot finish (out of time,
/// out of fuel, no coins for the pump, stuck) is a failed expectation naming the level.
/// </summary>
public static class AutodriveCommand
{
    public static void Register() => ScriptRunner.Register(new ScriptCommand("autodrive", "autodrive [next]", 0, 1, Run));

    private static void Run(ScriptRunner r, ScriptLine line)
    {
        if (line.Args.Count == 1 && line.Args[0] != "next")
        {
            throw r.Error(line, $"'autodrive' is written: autodrive [next], not autodrive {line.Args[0]}");
        }

        var pilot = r.Host.World.FindComponent<Autopilot>() ?? throw r.Error(line, "autodrive needs the gameplay scene");
        var goal = line.Args.Count == 1 ? AutopilotGoal.NextStop : AutopilotGoal.LevelEnd;
        var text = goal == AutopilotGoal.NextStop ? "autodrive next" : "autodrive";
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
        }
        else
        {
            r.Fail(line, goal == AutopilotGoal.NextStop ? "the next stop reached" : "the level completed", pilot.Failure ?? (pilot.IsAlive ? pilot.Report : "the gameplay scene was left"));
        }
    }
}
