/*
 * Runs the preview scene through CityPreviewFixture and watches how traffic, people, the minimap
 * and the space bar behave over simulated time. Each test sets up its own preview with the numbers
 * of cars and people it needs, then advances it by frames or seconds and reads the scene's state.
 */
using System.Numerics;
using Kerbrunner.Automation.Preview;
using Kerbrunner.Content.City;
using Kerbrunner.Engine.Input;
using Kerbrunner.Packages.Pedestrians;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Content.Tests.City;

public class CityPreviewTests
{
    [Fact]
    public void Traffic_and_people_stay_busy_round_a_player_driving_across_the_city()
    {
        using var f = new CityPreviewFixture(new CityPreview { Drive = true });
        var p = f.Preview;
        var walks = p.Layout.Walks;
        var startedAt = p.Player!.Transform.Position;
        for (var second = 0; second < 60; second++)
        {
            f.Host.RunSeconds(1);
            // Counted every second rather than once at the end, so a passing dip in traffic or
            // people also fails.
            Assert.Equal(40, p.Traffic!.Cars.Count(c => c.Piece >= 0 && c.SceneObject.ActiveInHierarchy));
            Assert.Equal(100, p.Population!.People.Count(x => x.IsAlive && x.IsLive));
            // On their walks, but for the step a person takes aside from a car (at most 3 m).
            Assert.All(p.Population.People, x => Assert.True(walks.Nearest(GroundPlane.ToPlane(x.Transform.Position) - x.Dodge).Offset < 1f && x.Dodge.Length() <= 3.01f, $"{x.SceneObject.Name} at {x.Transform.Position}, {x.Dodge.Length():0.00} m aside"));
        }

        // Either is enough: a finished route may end near where it began, so distance alone could
        // fail a player that drove properly.
        Assert.True(Vector3.Distance(startedAt, p.Player.Transform.Position) > 50f || p.Player.GetComponent<RouteDriver>()!.RoutesDone > 0);
        var centre = GroundPlane.ToPlane(p.Player.Transform.Position);
        var near = p.Traffic!.Cars.Count(c => Vector2.Distance(GroundPlane.ToPlane(c.Transform.Position), centre) < p.Traffic.DespawnDistance);
        // Allows up to 4 of the 40 cars to be beyond the despawn distance at this instant.
        Assert.True(near >= 36, $"{near} of 40 cars near the player");
        Assert.True(p.Traffic.Cars.Average(c => c.Speed) > 1f, "traffic moves");
    }

    [Fact]
    public void The_map_shows_the_pumps_round_the_player()
    {
        using var f = new CityPreviewFixture(new CityPreview { Cars = 0, People = 0 });
        f.Host.RunFrame();
        Assert.Equal(f.Preview.Layout.FuelStations.Count, f.Preview.Minimap!.ShownDots);
    }

    [Fact]
    public void The_space_bar_spreads_the_population_at_once()
    {
        using var f = new CityPreviewFixture(new CityPreview { Cars = 0, People = 60 });
        var population = f.Preview.Population!;
        var generations = population.Generations;
        var held = true;
        // The handler reads the variable itself, so changing it between frames releases the key:
        // down for one frame, up for the next.
        f.Host.AfterInput += () => f.Host.Input.SetKey(Key.Space, held);
        f.Host.RunFrame();
        held = false;
        f.Host.RunFrame();
        // Exactly one more: a press that acted in both frames would give two.
        Assert.Equal(generations + 1, population.Generations);
    }

    [Fact]
    public void People_hit_by_the_player_explode_and_the_streets_fill_up_again()
    {
        using var f = new CityPreviewFixture(new CityPreview { Cars = 0, People = 30, Destroys = true });
        var population = f.Preview.Population!;
        var bumper = f.Preview.Player!.Find("Bumper")!;
        var victim = population.People[0];
        // Switched off while the victim is placed and hit, and on again below so that the gap can
        // be filled.
        population.Enabled = false;
        victim.Transform.Position = bumper.Transform.Position with { Y = 0f };
        f.Host.RunFrame();
        f.Host.RunFrame();
        Assert.False(victim.IsAlive);
        Assert.Contains(f.Host.World.Roots, r => r.Name == "Explosion" && r.ActiveSelf);

        population.Enabled = true;
        f.Host.RunSeconds(2);
        // Two simulated seconds are the limit both for the explosion to end and for the count to
        // return to 30.
        Assert.DoesNotContain(f.Host.World.Roots, r => r.Name == "Explosion" && r.ActiveSelf);
        Assert.Equal(30, Pedestrian.Live.Count);
    }
}
