using Kerbrunner.Content;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Automation.Pilot;

/// <summary>
/// Seats the autopilot in every gameplay scene a host builds: the scene-loaded hook of a run that
/// asks for it (a script, <c>--autoplay</c>, a soak run), installed before the first scene loads.
/// A player's gameplay scene carries none.
/// </summary>
public static class AutopilotSeat
{
    /// <summary>Adds the autopilot to the gameplay scenes of <paramref name="host"/>; with <paramref name="autoplay"/> it drives each level from its start, at <paramref name="pace"/>.</summary>
    public static void Install(GameHost host, bool autoplay = false, AutopilotPace pace = AutopilotPace.Full)
        => host.Scenes.Built += scene =>
        {
            if (scene.SceneIndex == GameScenes.Gameplay)
            {
                // First in the scene, so that what it presses in a frame is read by the taxi in the same frame.
                scene.Add<Autopilot>(scene.FirstObject("Autopilot"), a =>
                {
                    a.Autoplay = autoplay;
                    a.Pace = pace;
                });
            }
        };
}
