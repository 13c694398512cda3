using Kerbrunner.Content;
using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Game.State;

namespace Kerbrunner.App.Tests.Reliability;

internal sealed partial class GameRun
{
    /// <summary>
    /// The gameplay scene on a save past the first-run profile (with these whole numbers stored
    /// besides), the start objective dismissed: the player drives.
    /// </summary>
    public static GameRun Driving(params (string Key, int Value)[] stored) => Driving(null, stored);

    /// <summary>As <see cref="Driving(ValueTuple{string, int}[])"/>, heard through the game's mixer by a recording sound device that keeps time with the frames.</summary>
    public static GameRun Driving(RecordingAudioOutput? heard, params (string Key, int Value)[] stored)
    {
        var save = stored.ToDictionary(s => s.Key, s => PrefValue.OfInt(s.Value));
        save.TryAdd(PrefKeys.FirstTime, PrefValue.OfInt(1));
        var run = new GameRun(save, audio: heard is null ? null : new MixerPlayback(heard));
        if (heard is not null)
        {
            run.Host.FrameEnded += () => heard.Run(run.Host.Clock.UnscaledDeltaTime);
        }

        run.Start(GameScenes.Gameplay);
        run.Script("""
            seconds 1
            click @onStartObjectiveOkButtonClick
            """);
        return run;
    }
}
