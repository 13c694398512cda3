using Kerbrunner.Automation.Pilot;
using Kerbrunner.Automation.Scripting;
using Kerbrunner.Automation.Soak;
using Kerbrunner.Engine.Files;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Scenes;

namespace Kerbrunner.App;

/// <summary>
/// The tooling a run asks for: a script (<c>--script</c>), the autopilot (<c>--autoplay</c>, and a
/// script's <c>autodrive</c>), a soak run (<c>--monkey</c>). The one part of the app that names
/// Kerbrunner.Automation: a player's run, which asks for none of them, makes no tooling object and
/// never loads the assembly.
/// </summary>
internal sealed class RunTooling
{
    private readonly AppOptions _options;
    private List<ScriptLine>? _script;

    private RunTooling(AppOptions options) => _options = options;

    /// <summary>The tooling of a run; null for a player's run.</summary>
    public static RunTooling? For(AppOptions options)
        => options.Script is null && !options.Autoplay && !options.Monkey ? null : new RunTooling(options);

    /// <summary>Reads the script, if there is one, and checks every line: null when it can run, else what is wrong (naming the file and line).</summary>
    public string? CheckScript(int sceneCount)
    {
        if (_options.Script is not { } path)
        {
            return null;
        }

        try
        {
            _script = ScriptRunner.Check(InputFile.ReadText(path, "a script", ScriptRunner.MaxFileBytes), path, sceneCount);
            return null;
        }
        catch (Exception e) when (e is InputFileException or ScriptException)
        {
            return e.Message;
        }
    }

    /// <summary>The soak run, on its own hosts: the exit code.</summary>
    public int Soak(IReadOnlyList<ISceneSource> scenes, string dataDir, TextWriter output)
        => SoakRun.Run(_options.Seed, _options.Seconds, scenes, dataDir, output);

    /// <summary>Seats the autopilot in the host's gameplay scenes; called before the first scene loads.</summary>
    public void Attach(GameHost host) => AutopilotSeat.Install(host, _options.Autoplay, _options.HumanPace ? AutopilotPace.Human : AutopilotPace.Full);

    /// <summary>Runs the checked script on the started host: its exit code, or null when the run has no script.</summary>
    public int? RunScript(GameHost host, TextWriter output)
    {
        if (_script is null)
        {
            return null;
        }

        var runner = new ScriptRunner(host, output, _options.Script!);
        try
        {
            runner.Run(_script);
        }
        catch (ScriptException e)
        {
            Log.Print(LogLevel.Error, "kerbrunner: " + e.Message);
            runner.PrintSummary();
            return 2;
        }

        runner.PrintSummary();
        return runner.Failed > 0 ? 1 : 0;
    }
}
