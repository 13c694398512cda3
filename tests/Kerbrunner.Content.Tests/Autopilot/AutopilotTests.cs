using Kerbrunner.Content.Autopilot;
using Kerbrunner.Engine;
using Kerbrunner.Game;

namespace Kerbrunner.Content.Tests.Autopilot;

/// <summary>The autopilot in the real gameplay scene, on the first level, with traffic and people.</summary>
public sealed class AutopilotTests : IDisposable
{
    private readonly GameHost _host;

    public AutopilotTests()
    {
        _host = new GameHost(new HostOptions { Scenes = GameScenes.All(), Clock = new DrivenClock(1.0 / 60.0) });
        _host.Prefs.writeFloat(PrefKeys.Volume, 1f);
    }

    public void Dispose() => _host.Dispose();

    private Kerbrunner.Content.Autopilot.Autopilot Start(int coins, float fuel)
    {
        _host.Prefs.writeInt(PrefKeys.TotalCash, coins);
        _host.Start(GameScenes.Gameplay);
        _host.RunFrame();
        carRigidBody.Live!.currentamount = fuel;
        var pilot = _host.World.FindComponent<Kerbrunner.Content.Autopilot.Autopilot>()!;
        pilot.Engage(AutopilotGoal.LevelEnd);
        return pilot;
    }

    private void RunUntilDone(Kerbrunner.Content.Autopilot.Autopilot pilot)
    {
        while (!pilot.Finished && _host.Clock.ScaledTime < 500)
        {
            _host.RunFrame();
        }
    }

    [Fact]
    public void With_the_tank_too_low_for_the_level_it_fills_up_on_the_way_paying_like_a_player()
    {
        var pilot = Start(coins: 1000, fuel: 20f);
        var burnt = false;
        _host.FrameEnded += () => burnt |= carRigidBody.checkk;

        RunUntilDone(pilot);

        Assert.Null(pilot.Failure);
        Assert.True(GameManager.Live!.levelCompletePanel!.ActiveInHierarchy);
        Assert.Equal(1, pilot.Refuels);
        Assert.True(burnt, "fuel burnt through the accelerator button");

        // Paid at the fuel panel's price (the level's reward came on top) at a pump, before the tank ran dry, and the tank was filled.
        var reward = GameManager.Live.levelReward;
        Assert.InRange(1000 + reward - _host.Prefs.readInt(PrefKeys.TotalCash), 2 * (100 - 20), 2 * (100 - 6));
        Assert.InRange(pilot.FuelLeft, 60f, 100f);
    }

    [Fact]
    public void Without_the_coins_for_fuel_it_says_it_cannot_pay_naming_the_level()
    {
        var pilot = Start(coins: 0, fuel: 20f);

        RunUntilDone(pilot);

        Assert.NotNull(pilot.Failure);
        Assert.StartsWith("level 1: cannot pay", pilot.Failure);
        Assert.True(CarCollisionController.Live!.FuelPannal!.ActiveInHierarchy);
    }
}
