/*
 * Leaves the taxi standing at one spot of a built-in level while the scene runs on, and has a
 * GridlockWatch look at it after every frame. The watch gathers its figures during the loop and
 * the asserts read them only once it has ended, so a failure reports on the whole run.
 */
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Automation.Traffic;
using Kerbrunner.Content.City;
using Kerbrunner.Content.Levels;
using Kerbrunner.Game.State;

namespace Kerbrunner.App.Tests.Driving;

/// <summary>The traffic flows round a taxi left standing, in the real gameplay scene (the bench's gridlock figure takes every level for five minutes).</summary>
public sealed class GridlockTests
{
    /// <summary>
    /// Lazy, so the city is generated and the levels loaded once, by the first case to ask, and
    /// shared by the rest.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<LevelData>> Levels = new(() => LevelFile.LoadBuiltIn(CityGenerator.Generate(new CityOptions())));

    [Theory]
    [InlineData(0, TaxiPlace.Start)]
    [InlineData(39, TaxiPlace.PickUp)]
    [InlineData(17, TaxiPlace.Finish)]
    [InlineData(34, TaxiPlace.Finish)]
    [InlineData(35, TaxiPlace.PickUp)]
    [InlineData(20, TaxiPlace.DropOff)]
    public void Round_a_standing_taxi_no_car_stands_for_long_but_those_behind_it_and_nobody_is_inside_a_car(int level, TaxiPlace at)
    {
        var data = Levels.Value[level];
        using var run = GameRun.Driving((PrefKeys.LevelToPlay, data.Index), (PrefKeys.ModeToPlay, data.Mode));
        var watch = new GridlockWatch(run.Host);
        if (at != TaxiPlace.Start)
        {
            watch.PutTaxi(data, at);
        }

        // 7200 frames are two minutes at 60 a second, four times the 30 s a car may stand.
        for (var frame = 0; frame < 120 * 60; frame++)
        {
            run.Host.RunFrames(1);
            watch.Observe();
        }

        Assert.True(watch.LongestStand <= 30f, $"a car stood {watch.LongestStand:0.0} s: {watch.LongestStandAt}");
        Assert.True(watch.FramesWithPersonInCar == 0, $"somebody was inside a car in {watch.FramesWithPersonInCar} frames, the longest for {watch.LongestInCar:0.00} s: {watch.FirstPersonInCar}");
    }
}
