using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;
using Kerbrunner.Packages.Pedestrians;
using Kerbrunner.Packages.Traffic;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.App.Tests;

/// <summary>What the real gameplay scene gives the renderer to ground its people and cars and to keep the taxi readable.</summary>
public sealed class WorldLookTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void Every_car_and_person_in_the_street_casts_a_ground_shadow_and_the_taxi_takes_a_rim_light_at_night_and_in_snow(int mode, bool rim)
    {
        using var run = GameRun.Driving((PrefKeys.LevelToPlay, mode * 10), (PrefKeys.ModeToPlay, mode));
        run.Script("seconds 2");

        var shadowed = RenderRegistry.GroundShadows.Where(s => s.IsLive).Select(s => s.SceneObject).ToHashSet();
        var cars = run.Host.Components.Live<TrafficCar>().Where(c => c.SceneObject.ActiveInHierarchy).ToList();
        var people = run.Host.Components.Live<Pedestrian>().Where(p => p.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(cars);
        Assert.NotEmpty(people);
        Assert.All(cars, c => Assert.Contains(c.SceneObject, shadowed));
        Assert.All(people, p => Assert.Contains(p.SceneObject, shadowed));

        // The taxi's own shadow, and the level's passenger's once they come out to the kerb.
        var taxi = VehicleController.Driven!.SceneObject;
        Assert.Contains(shadowed, s => IsUnder(s, taxi));
        Assert.NotNull(GameManager.Live!.characterOnEachLevel[mode * 10].GetComponentInChildren<GroundShadow>(includeInactive: true));

        // The taxi's paint takes the season's rim light; the traffic's does not.
        Assert.Equal(rim, run.Host.RenderSettings.RimLight != Color.Black);
        var body = taxi.Find("Model/Body")!.GetComponent<MeshRenderer>()!;
        Assert.True(body.Material!.Outlined);
        Assert.DoesNotContain(cars.SelectMany(Renderers), r => r.Material!.Outlined);
    }

    private static bool IsUnder(SceneObject o, SceneObject root) => o == root || (o.Parent is { } p && IsUnder(p, root));

    private static IEnumerable<MeshRenderer> Renderers(TrafficCar car)
    {
        var all = new List<MeshRenderer>();
        car.SceneObject.GetComponentsInChildren(all);
        return all;
    }
}
