/*
 * Binds the accelerator and the headlights to new keys in a running level, then holds the old and
 * the new key of each in turn. Burnt fuel shows that the accelerator worked, and the active state
 * of the lights object shows the headlights.
 */
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Options;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.Vehicle;

namespace Kerbrunner.App.Tests;

/// <summary>Keys the player has bound in the options drive the taxi in the real gameplay scene; the old ones no longer do.</summary>
public sealed class ControlBindingTests
{
    [Fact]
    public void A_rebound_accelerator_and_headlights_key_work_in_the_real_scene_and_the_default_keys_no_longer_do()
    {
        using var run = GameRun.Driving();
        run.Script("seconds 0.5");
        Runtime.Options.Set(ControlOptions.Accelerate, new ControlBinding(Key.I, Key.None, PadControl.RightTrigger));
        Runtime.Options.Set(ControlOptions.Headlights, new ControlBinding(Key.F, Key.None, PadControl.Y));
        var held = Key.None;
        // Rewrites the four keys on each frame, so changing held is enough to press one and
        // release the others.
        run.Host.AfterInput += () =>
        {
            foreach (var k in new[] { Key.W, Key.I, Key.L, Key.F })
            {
                run.Host.Input.SetKey(k, k == held);
            }
        };

        void Hold(Key key, double seconds)
        {
            held = key;
            run.Host.RunSeconds(seconds);
            held = Key.None;
            // Gives the game two frames with the key up before the next check or press.
            run.Host.RunFrames(2);
        }

        var fuel = carRigidBody.Live!;
        var full = fuel.currentamount;
        Hold(Key.W, 1);
        // Exact equality also relies on a standing taxi burning nothing.
        Assert.Equal(full, fuel.currentamount);
        Hold(Key.I, 1);
        Assert.True(fuel.currentamount < full, "the rebound accelerator key does not burn fuel");

        var gm = GameManager.Live!;
        // The stored vehicle number is clamped to the array: with four entries, 7 picks the last,
        // index 3.
        var lights = gm.HeadLights[Math.Clamp(Runtime.Prefs.readInt("BusToPlayInGame"), 0, gm.HeadLights.Length - 1)];
        var on = lights.ActiveInHierarchy;
        Hold(Key.L, 0.2);
        Assert.Equal(on, lights.ActiveInHierarchy);
        Hold(Key.F, 0.2);
        Assert.NotEqual(on, lights.ActiveInHierarchy);
    }
}
