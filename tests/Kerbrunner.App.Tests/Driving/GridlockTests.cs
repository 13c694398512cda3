using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Automation.Traffic;

namespace Kerbrunner.App.Tests.Driving;

/// <summary>The traffic flows round a taxi left standing on its start, in the real gameplay scene (the bench's gridlock figure takes every level for five minutes).</summary>
public sealed class GridlockTests
{
    [Fact]
    public void Round_a_standing_taxi_no_car_stands_for_long_but_those_behind_it_and_nobody_stays_inside_a_car()
    {
        using var run = GameRun.Driving();
        var watch = new GridlockWatch(run.Host);
        for (var frame = 0; frame < 120 * 60; frame++)
        {
            run.Host.RunFrames(1);
            watch.Observe();
        }

        Assert.True(watch.LongestStand <= 30f, $"a car stood {watch.LongestStand:0.0} s: {watch.LongestStandAt}");
        Assert.True(watch.LongestInCar <= 0.5f, $"somebody stayed {watch.LongestInCar:0.00} s inside a car: {watch.FirstPersonInCar}");
    }
}
