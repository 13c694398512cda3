/*
 * Starts the gameplay scene, uses one input device and then the other, and reads the hints on the
 * objective panel and the dashboard buttons. The theory runs the switch both ways, so a hint left
 * over from the earlier device fails. The objective panel is checked first, because it has to be
 * closed before the HUD buttons behind it have hints.
 */
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Content;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;

namespace Kerbrunner.App.Tests;

/// <summary>The keys the real gameplay scene's buttons and objective panels name, for the device used last.</summary>
public sealed class KeyHintTests
{
    [Theory]
    [InlineData("pad Y", "key X", "Enter", "Esc", "L", "H", "Q", "E", "W")]
    [InlineData("key X", "pad Y", "A", "B", "Y", "X", "LB", "RB", "RT")]
    public void Buttons_and_the_objective_prompt_name_the_keys_of_the_device_used_last(string before, string last, string ok, string pause, string lights, string horn, string left, string right, string accelerate)
    {
        using var run = new GameRun();
        run.Store.writeInt(PrefKeys.FirstTime, 1);
        run.Start(GameScenes.Gameplay);
        // The two frames after the second device's press let the labels take up the change before
        // they are read.
        run.Script($"""
            seconds 1
            {before}
            {last}
            frames 2
            expect.text Canvas/StartObjective/Card/Prompt "Press {ok} to drive on"
            """);
        Assert.Equal(ok, Hint(run, "Canvas/StartObjective/Card/Ok"));
        Assert.Equal(string.Empty, Hint(run, "Canvas/Hud/Pause")); // behind the panel, no key reaches it

        // The panel is closed with the device under test, since a press on the other one would
        // switch the hints back.
        run.Script($"""
            {(last.StartsWith("pad", StringComparison.Ordinal) ? "pad A" : "key Enter")}
            frames 2
            expect.active Canvas/StartObjective false
            """);
        Assert.Equal(pause, Hint(run, "Canvas/Hud/Pause"));
        Assert.Equal(lights, Hint(run, "Canvas/Hud/Dashboard/HeadLights"));
        Assert.Equal(horn, Hint(run, "Canvas/Hud/Dashboard/Horn"));
        Assert.Equal(left, Hint(run, "Canvas/Hud/Dashboard/IndicatorLeft"));
        Assert.Equal(right, Hint(run, "Canvas/Hud/Dashboard/IndicatorRight"));
        // Several control layouts may lie side by side under Controls; Single fails unless exactly
        // one is active, and its path leads to the accelerator on show.
        var layout = run.Host.World.FindPath("Canvas/Hud/DriveControls/Controls")!.Children.Single(c => c.ActiveSelf);
        Assert.Equal(accelerate, Hint(run, $"{layout.Path}/Accelerator"));
    }

    private static string Hint(GameRun run, string path) => run.Host.World.FindPath(path)!.GetComponent<Button>()!.Hint;
}
