using Kerbrunner.Content;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Game.State;

namespace Kerbrunner.App.Tests.Reliability;

internal sealed partial class GameRun
{
    /// <summary>
    /// The gameplay scene on a save past the first-run profile (with these whole numbers stored
    /// besides), the start objective dismissed: the player drives.
    /// </summary>
    public static GameRun Driving(params (string Key, int Value)[] stored)
    {
        var save = stored.ToDictionary(s => s.Key, s => PrefValue.OfInt(s.Value));
        save.TryAdd(PrefKeys.FirstTime, PrefValue.OfInt(1));
        var run = new GameRun(save);
        run.Start(GameScenes.Gameplay);
        run.Script("""
            seconds 1
            click @onStartObjectiveOkButtonClick
            """);
        return run;
    }
}
