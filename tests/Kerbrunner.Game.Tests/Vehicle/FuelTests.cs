/*
 * Exercises the taxi's fuel in a running gameplay scene: the refill price, the gauge colours, the
 * low-fuel warning, the stop at a nearly empty tank and the burn while accelerating. A test builds
 * a GameplayFixture, sets the amount or the burn speed on f.Fuel, runs frames through f.Host and
 * reads the outcome from canvas objects, the taxi's RigidBody and the countdown. Some of that
 * state is static on carRigidBody and CarCollisionController, so it outlives a fixture. The burn
 * and refill flags are cleared when a scene starts, so a test has to set them after building its
 * fixture.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Tests.Fixtures;
using Kerbrunner.Game.Vehicle;

namespace Kerbrunner.Game.Tests.Vehicle;

public class FuelTests
{
    private static readonly Color Green = Color.FromBytes(14, 226, 0);
    private static readonly Color Yellow = Color.FromBytes(255, 255, 0);
    private static readonly Color Red = Color.FromBytes(255, 0, 0);

    /// <summary>
    /// Hands the coin balance to the fixture's set-up and confirms the objective panel, so the
    /// caller gets a level already under way. The caller owns the fixture and disposes of it.
    /// </summary>
    private static GameplayFixture Driving(int cash = 0)
    {
        var f = new GameplayFixture(p => p.writeInt("TotalCash", cash));
        f.Click(f.Find("Canvas/StartObjective/Ok"));
        return f;
    }

    private static Color Gauge(GameplayFixture f) => f.Find("Canvas/Gauge").GetComponent<Image>()!.Color;

    /// <summary>A pump volume beside the taxi's route at level 0.</summary>
    private static SceneObject AddPump(SceneBuilder b)
    {
        var pump = b.Object("Pump");
        pump.Tag = Tags.Fuelpump;
        pump.Transform.LocalPosition = new Vector3(0f, 0f, 50f);
        b.Add<BoxCollider>(pump, c => { c.IsTrigger = true; c.Size = new Vector3(4f, 3f, 4f); });
        return pump;
    }

    [Theory]
    [InlineData(94.0f, true)]
    [InlineData(94.01f, false)]
    [InlineData(0f, true)]
    public void A_pump_opens_the_fuel_panel_at_a_published_level_of_94_or_less(float published, bool opens)
    {
        SceneObject pump = null!;
        using var f = new GameplayFixture(extra: (b, _) => pump = AddPump(b));
        f.Click(f.Find("Canvas/StartObjective/Ok"));
        // The published level decides whether the panel opens, the private amount what it costs.
        // With 94.01 published the panel stays shut although the private amount is 94; with 0
        // published the price is still (100 − 94) × 2 = 12.
        carRigidBody.CurrentFuel = published;
        f.Fuel.currentamount = 94.0f;

        f.DriveTo(pump);

        Assert.Equal(opens, f.Find("Canvas/FuelPanel").ActiveSelf);
        Assert.Equal(opens, !f.Timer.istimerstart);
        Assert.Equal(opens ? RigidbodyConstraints.FreezeAll : RigidbodyConstraints.None, f.Taxi.GetComponent<RigidBody>()!.Constraints);
        if (opens)
        {
            // The price comes from the private amount, whatever was published.
            Assert.Equal(12, carRigidBody.CashToPay);
            Assert.Equal("12", f.Find("Canvas/Price").GetComponent<Label>()!.Text);
        }
    }

    /// <summary>
    /// A started percent counts as missing: at 24.7 of 100 the gap is 75.3, charged as 76, which
    /// gives 152 coins. A tank above its maximum, 100 of 80, would come to −40 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 94.0f, 12)]
    [InlineData(100f, 24.7f, 152)]
    [InlineData(100f, 100f, 0)]
    [InlineData(80f, 100f, 0)]
    public void The_price_is_two_coins_per_whole_percent_missing_and_never_negative(float start, float now, int price)
    {
        using var f = Driving();
        f.Fuel.MaxFuel = start;
        f.Fuel.currentamount = now;

        f.Fuel.CashCalculation();

        Assert.Equal(price, carRigidBody.CashToPay);
        Assert.True(carRigidBody.G90);
    }

    /// <summary>
    /// The limits belong to the lower band: 60 is already yellow, 25 shows the warning and 5 stops
    /// the taxi, while 25.01 and 5.01 do not. The two burning rows reach a limit within the frame,
    /// 61 − 60/60 = 60 and 31 − 360/60 = 25, so the bands are judged on the amount after the burn.
    /// </summary>
    public static TheoryData<float, float, bool, Color?, bool, bool> BandCases => new()
    {
        // start, burn per frame (speed × 1/60), burning, gauge colour after one frame, warning, stopped
        { 61f, 60f, true, Yellow, false, false },
        { 31f, 0.6f * 60f * 10f, true, Red, true, false },
        { 25f, 0f, false, Red, true, false },
        { 25.01f, 0f, false, Red, false, false },
        { 30.01f, 0f, false, Yellow, false, false },
        { 5f, 0f, false, Red, true, true },
        { 5.01f, 0f, false, Red, true, false },
        { 3f, 0f, false, Red, true, true },
        { 100f, 0f, false, Green, false, false },
    };

    [Theory]
    [MemberData(nameof(BandCases))]
    public void The_gauge_colour_bands_the_warning_and_the_stop(float start, float speed, bool burning, Color? colour, bool warning, bool stopped)
    {
        using var f = Driving();
        // White is none of the band colours, so the colour read below must have been written by
        // this one frame.
        f.Find("Canvas/Gauge").GetComponent<Image>()!.Color = Color.White;
        f.Fuel.currentamount = start;
        f.Fuel.speed = speed;
        carRigidBody.checkk = burning;

        f.Host.RunFrame();

        Assert.Equal(colour, Gauge(f));
        Assert.Equal(warning, f.Find("Canvas/LowFuel").ActiveSelf);
        Assert.Equal(stopped, f.Find("Canvas/FuelPanel").ActiveSelf);
        Assert.Equal(stopped, f.Fuel.amountend);
        if (stopped)
        {
            Assert.False(carRigidBody.checkk);
            Assert.Equal(RigidbodyConstraints.FreezeAll, f.Taxi.GetComponent<RigidBody>()!.Constraints);
            Assert.False(f.Timer.istimerstart);
        }
    }

    [Fact]
    public void The_warning_shows_once_per_refill_cycle_for_10_seconds()
    {
        using var f = Driving();
        f.Fuel.currentamount = 20f;
        f.Host.RunFrame();
        var warning = f.Find("Canvas/LowFuel");
        Assert.True(warning.ActiveSelf);
        f.Host.RunSeconds(9.9);
        Assert.True(warning.ActiveSelf);
        f.Host.RunSeconds(0.2);
        Assert.False(warning.ActiveSelf);
        // 15 is still in the warning range, but the warning has been used up for this tank;
        // RefilFuel is what arms it again.
        f.Fuel.currentamount = 15f;
        f.Host.RunSeconds(1);
        Assert.False(warning.ActiveSelf);

        f.Fuel.RefilFuel();
        f.Fuel.currentamount = 24f;
        f.Host.RunFrame();
        Assert.True(warning.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void After_a_refill_the_gauge_turns_green_only_on_a_frame_that_does_not_burn(bool burning, bool green)
    {
        using var f = Driving();
        f.Fuel.currentamount = 20f;
        f.Host.RunFrame();
        Assert.Equal(Red, Gauge(f));

        // The refill does not repaint the gauge by itself. On a burning frame it stays red
        // although its fill is back near 1, because the burn has already taken a little off the
        // full tank.
        f.Fuel.RefilFuel();
        carRigidBody.checkk = burning;
        f.Host.RunFrame();

        Assert.Equal(green ? Green : Red, Gauge(f));
        Assert.Equal(1f, f.Find("Canvas/Gauge").GetComponent<Image>()!.FillAmount, 2);
    }

    [Fact]
    public void Fuel_burns_only_while_accelerating_and_the_drag_follows_the_pedal()
    {
        using var f = Driving();
        var body = f.Taxi.GetComponent<RigidBody>()!;

        f.Fuel.reduceDrag();
        Assert.Equal(0.05f, body.Drag);
        f.Host.RunSeconds(4);
        f.Fuel.IncreaseDrag();
        Assert.Equal(0.3f, body.Drag);
        // Four seconds at the default speed take about 2 percent, half a percent a second. The
        // next four are compared exactly, so not a single frame may burn after IncreaseDrag.
        var after = f.Fuel.currentamount;
        f.Host.RunSeconds(4);

        Assert.Equal(98f, after, 1);
        Assert.Equal(after, f.Fuel.currentamount);
        Assert.Equal(after, carRigidBody.CurrentFuel);
    }

    [Fact]
    public void Burning_on_while_stopped_empties_the_tank_and_fails_the_level()
    {
        using var f = Driving();
        f.Fuel.currentamount = 4f;
        f.Host.RunFrame();
        Assert.True(f.Fuel.amountend);

        // The stop has cleared the burn flag, and reduceDrag sets the burn going again. At speed
        // 100 a frame takes 100/60, about 1.67, so the remaining 4 percent are gone in the third
        // of the 12 frames.
        f.Fuel.speed = 100f;
        f.Fuel.reduceDrag();
        f.Host.RunSeconds(0.2);

        Assert.False(carRigidBody.checkk);
        // The failure panel comes with a delay after the tank runs dry, and must be open by the
        // end of this wait.
        f.Host.RunSeconds(3.1);
        Assert.True(f.Game.levelFailedPanel!.ActiveSelf);
    }

    [Fact]
    public void A_new_gameplay_scene_starts_with_no_burn_and_no_refill_running()
    {
        // Both flags are static, so setting them before the fixture exists stands for leftovers of
        // an earlier scene. If the burn flag survived, the second of frames below would take the
        // tank under 100.
        carRigidBody.checkk = true;
        CarCollisionController.fuelchk = true;
        using var f = new GameplayFixture();

        Assert.False(carRigidBody.checkk);
        Assert.False(CarCollisionController.fuelchk);
        f.Host.RunSeconds(1);
        Assert.Equal(100f, f.Fuel.currentamount);
    }
}
