using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Content;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.App.Tests;

/// <summary>
/// A level played from the main menu to its complete panel with the keyboard alone, and with a
/// gamepad alone: every button reached by moving the focus and pressing it, the taxi driven by
/// its keys or pad, the cut-scenes hurried, and no touch control on screen on the way. (Between
/// the stops the taxi is put at each trigger, as the whole-game walk does.)
/// </summary>
public sealed class KeysAloneTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_is_played_from_the_main_menu_to_the_complete_panel_without_the_pointer(bool pad)
    {
        using var run = new GameRun();
        run.Store.writeInt(PrefKeys.FirstTime, 1);
        run.Start(GameScenes.Menu);
        run.Script("seconds 1");

        Press(run, pad, "turnOnModule", "1");
        run.Script("seconds 1");
        Press(run, pad, "onPlayButtonClick");
        run.Script("seconds 1");
        Press(run, pad, "modeToPlay", "0");
        run.Script("seconds 1");
        Press(run, pad, "OnLevelButtonClick", "0");
        run.Script("""
            seconds 6
            expect.scene 2
            """);

        var touch = new List<string>();
        run.Host.FrameEnded += () =>
        {
            if (run.Host.World.FindPath("Canvas/Hud/DriveControls/Controls") is { ActiveInHierarchy: true } controls
                && controls.GetComponent<UiGroup>() is { Alpha: > 0f } group)
            {
                touch.Add($"frame {run.Host.Clock.FrameCount}: the touch controls show at {group.Alpha:0.00}");
            }
        };

        Press(run, pad, "onStartObjectiveOkButtonClick");
        var taxi = GameManager.Live!.Taxi!;
        var start = taxi.Transform.Position;
        var drive = true;
        var hurry = false;
        var letGo = false;
        run.Host.AfterInput += () =>
        {
            if (pad)
            {
                run.Host.Input.SetAxis(PadAxis.RightTrigger, drive ? 1f : 0f);
            }
            else
            {
                run.Host.Input.SetKey(Key.W, drive);
            }

            // The fast-forward is held through each cut-scene, then let go once.
            if (hurry || letGo)
            {
                letGo = false;
                if (pad)
                {
                    run.Host.Input.SetPad(PadButton.A, hurry);
                }
                else
                {
                    run.Host.Input.SetKey(Key.Enter, hurry);
                }
            }
        };
        run.Host.RunSeconds(2);
        drive = false;
        Assert.True((taxi.Transform.Position - start).Length() > 2f, "the taxi did not move");

        foreach (var (trigger, objective, ok) in new[]
        {
            (Tags.FirstTrigger, "Canvas/FirstObjective", "onFirstTriggerObjectiveOkButtonClick"),
            (Tags.SecondTrigger, "Canvas/SecondObjective", "onSecondTriggerObjectiveOkButtonClick"),
        })
        {
            WholeGame.EnterTrigger(run, trigger);
            hurry = true;
            WholeGame.WaitFor(run, objective, 30);
            (hurry, letGo) = (false, true);
            run.Script("frames 2");
            Press(run, pad, ok);
        }

        WholeGame.EnterTrigger(run, Tags.ThirdTrigger);
        WholeGame.WaitFor(run, "Canvas/LevelComplete", 6);
        Assert.True(run.Host.World.FindPath("Canvas/LevelComplete") is { ActiveInHierarchy: true });
        Assert.Empty(touch);
        Assert.Equal(pad ? InputDevice.Gamepad : InputDevice.Keyboard, Kerbrunner.Engine.Hosting.Runtime.Controls.LastDevice);
    }

    /// <summary>Moves the focus (Tab, or the pad's d-pad) to the button that calls the handler, then presses it (Enter, or A).</summary>
    private static void Press(GameRun run, bool pad, string handler, string? arg = null)
    {
        for (var step = 0; step < 80; step++)
        {
            var target = run.Host.Components.Live<Button>().FirstOrDefault(b => b.CanPress && b.OnClick.Bindings.Any(x => x.Matches(handler, arg)));
            Assert.True(target is not null, $"no button calls {handler}");
            if (run.Host.Ui.Focused == target)
            {
                run.Script(pad ? "pad A" : "key Enter");
                run.Script("frames 2");
                return;
            }

            run.Script(pad ? "pad DPadDown" : "key Tab");
        }

        Assert.Fail($"the focus never reaches the button that calls {handler}");
    }
}
