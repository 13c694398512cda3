using Kerbrunner.Automation.Pilot;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Content.Tests.Autopilot;

/// <summary>The autopilot in the real gameplay scene, on the first level, with traffic and people.</summary>
public sealed class AutopilotTests : IDisposable
{
    private readonly GameHost _host;

    public AutopilotTests()
    {
        _host = new GameHost(new HostOptions { Scenes = GameScenes.All(), Clock = new DrivenClock(1.0 / 60.0) });
        AutopilotSeat.Install(_host);
        _host.Prefs.writeFloat(PrefKeys.Volume, 1f);
    }

    public void Dispose() => _host.Dispose();

    private Kerbrunner.Automation.Pilot.Autopilot Start(int coins, float fuel)
    {
        _host.Prefs.writeInt(PrefKeys.TotalCash, coins);
        _host.Start(GameScenes.Gameplay);
        _host.RunFrame();
        carRigidBody.Live!.currentamount = fuel;
        var pilot = _host.World.FindComponent<Kerbrunner.Automation.Pilot.Autopilot>()!;
        pilot.Engage(AutopilotGoal.LevelEnd);
        return pilot;
    }

    private void RunUntilDone(Kerbrunner.Automation.Pilot.Autopilot pilot)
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

    [Fact]
    public void The_seat_puts_one_idle_autopilot_first_in_the_gameplay_scene_and_none_in_the_others()
    {
        _host.Start(GameScenes.Menu);
        Assert.Null(_host.World.FindComponent<Kerbrunner.Automation.Pilot.Autopilot>());

        _host.Scenes.LoadScene(GameScenes.Gameplay);
        _host.RunFrames(2);

        // Ahead of the scene's own objects, so that what it presses in a frame is read by the taxi in the same frame.
        var roots = _host.World.Roots.Select(static r => r.Name).ToList();
        Assert.InRange(roots.IndexOf("Autopilot"), 0, roots.IndexOf("Music") - 1);
        var pilot = Assert.Single(_host.Components.Live<Kerbrunner.Automation.Pilot.Autopilot>());
        Assert.Equal(AutopilotGoal.Idle, pilot.Goal);
    }

    [Fact]
    public void At_a_players_pace_it_drives_the_same_way_slower_and_longer_and_still_gets_there()
    {
        var full = DriveToTheFirstStop(AutopilotPace.Full);
        var human = DriveToTheFirstStop(AutopilotPace.Human);

        Assert.True(human.Top < 7f && full.Top > 10f, $"top speeds: {full.Top:0.0} m/s at its own pace, {human.Top:0.0} m/s at a player's");

        // Level 1's first leg is short and crosses junctions, where a player slows to a crawl and waits for
        // crossing cars to clear: there it takes about three times as long. Far more would be a taxi stuck.
        var ratio = human.Seconds / full.Seconds;
        Assert.True(ratio is >= 1.3 and <= 4.0, $"a player's pace took {ratio:0.00}× the autopilot's time to the pick-up");
    }

    /// <summary>Level 1 from its start to the pick-up at a pace, in a host of its own: the countdown's seconds and the top speed.</summary>
    private static (double Seconds, float Top) DriveToTheFirstStop(AutopilotPace pace)
    {
        using var host = new GameHost(new HostOptions { Scenes = GameScenes.All(), Clock = new DrivenClock(1.0 / 60.0) });
        AutopilotSeat.Install(host, pace: pace);
        host.Start(GameScenes.Gameplay);
        host.RunFrame();
        var pilot = host.World.FindComponent<Kerbrunner.Automation.Pilot.Autopilot>()!;
        Assert.Equal(pace, pilot.Pace);
        pilot.Engage(AutopilotGoal.Arrive);
        var top = 0f;
        var start = -1f;
        while (!pilot.Finished && host.Clock.ScaledTime < 300)
        {
            host.RunFrame();
            top = MathF.Max(top, VehicleController.Driven?.ForwardSpeed ?? 0f);
            start = MathF.Max(start, pilot.TimeLeft);
        }

        Assert.Null(pilot.Failure);
        return (start - pilot.TimeLeft, top);
    }
}
