using Kerbrunner.Content;
using Kerbrunner.Engine;
using Kerbrunner.Game;

namespace Kerbrunner.App.Tests.Reliability;

internal sealed partial class GameRun
{
    /// <summary>The gameplay scene on a save past the first-run profile, the start objective dismissed: the player drives.</summary>
    public static GameRun Driving()
    {
        var run = new GameRun(new Dictionary<string, PrefValue> { [PrefKeys.FirstTime] = PrefValue.OfInt(1) });
        run.Start(GameScenes.Gameplay);
        run.Script("""
            seconds 1
            click @onStartObjectiveOkButtonClick
            """);
        return run;
    }
}
