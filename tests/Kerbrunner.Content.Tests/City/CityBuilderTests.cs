/*
 * Builds a whole city through the preview fixture and checks the result: pump triggers, colliders
 * and layers, mesh and material sharing, and the look of each season. Every test makes its own
 * fixture, reads the built objects from its host or preview, and disposes it at the end, so no
 * test depends on another. The season test also counts lamp lights through the helper at the
 * bottom, which reads the host's live components.
 */
using System.Numerics;
using Kerbrunner.Automation.Preview;
using Kerbrunner.Content.City;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Packages.Minimap;

namespace Kerbrunner.Content.Tests.City;

public class CityBuilderTests
{
    [Fact]
    public void Every_station_has_a_pump_trigger_tagged_for_the_taxi_with_a_map_marker()
    {
        using var f = new CityPreviewFixture(new CityPreview { Cars = 0, People = 0 });
        // Searches the whole world by tag, so a pump trigger outside the stations would upset the
        // count as much as a missing one.
        var pumps = f.Host.World.Objects.Where(o => o.Tag == "Fuelpump").ToList();
        Assert.Equal(f.Preview.Layout.FuelStations.Count, pumps.Count);
        foreach (var pump in pumps)
        {
            var volume = pump.GetComponent<BoxCollider>()!;
            Assert.True(volume.IsTrigger);
            Assert.Null(volume.AttachedRigidBody);
            Assert.True(pump.GetComponent<MinimapMarker>()!.Visible);
        }
    }

    [Fact]
    public void Buildings_are_solid_and_the_small_many_things_sit_on_the_early_culled_layers()
    {
        using var f = new CityPreviewFixture(new CityPreview { Cars = 0, People = 0 });
        var city = f.Preview.City!;
        Assert.All(city.Buildings, b =>
        {
            Assert.Equal(CityLayers.Buildings, b.Layer);
            Assert.False(b.GetComponent<BoxCollider>()!.IsTrigger);
        });
        var root = city.Root;
        Assert.All(root.Find("Trees")!.Children, t => Assert.Equal(CityLayers.Trees, t.Layer));
        Assert.All(root.Find("Lamps")!.Children, t => Assert.Equal(CityLayers.Props, t.Layer));
        Assert.All(root.Find("Props")!.Children, t => Assert.Equal(CityLayers.Props, t.Layer));
    }

    [Fact]
    public void The_city_shares_its_meshes_and_materials_so_it_draws_in_few_batches()
    {
        using var f = new CityPreviewFixture(new CityPreview { Cars = 0, People = 0 });
        var renderers = new List<MeshRenderer>();
        f.Preview.City!.Root.GetComponentsInChildren(renderers, includeInactive: true);
        // Tuples compare by their parts, so a hundred renderers with the same mesh and material
        // count as one pair.
        var batches = renderers.Select(r => (r.Mesh, r.Material)).Distinct().Count();
        // The floor gives the next limit its meaning, since a nearly empty city would have few
        // pairs without sharing anything. Together they demand more than 16 renderers per pair on
        // average.
        Assert.True(renderers.Count > 2000, $"{renderers.Count} renderers");
        Assert.True(batches < 120, $"{renderers.Count} renderers in {batches} mesh and material pairs");
        Assert.All(renderers, r => Assert.NotNull(r.Material));
        // A 16-bit index reaches vertices 0 to 65535, which makes 65536 the most one mesh can
        // address that way.
        Assert.All(renderers.Where(r => r.Mesh.Shape == PrimitiveShape.Custom), r => Assert.True(r.Mesh.Vertices!.Length <= 65536));
    }

    [Theory]
    [InlineData(Season.Day)]
    [InlineData(Season.Autumn)]
    [InlineData(Season.Snow)]
    [InlineData(Season.Night)]
    public void Each_season_dresses_the_city_in_its_own_way(Season season)
    {
        // Cars are included here because the traffic's lights are checked below.
        using var f = new CityPreviewFixture(new CityPreview { Cars = 2, People = 0, Season = season });
        var m = f.Preview.City!.Materials;
        var seasons = f.Preview.Seasons!;
        var settings = f.Host.RenderSettings;
        Assert.Same(seasons.Skies[(int)season], settings.Skybox);
        Assert.Equal(season == Season.Snow, settings.Snowfall);
        // Comparing two truth values tests both directions: the glass must glow at night and be
        // black in the other seasons.
        Assert.Equal(season == Season.Night, m.LitGlass.Emissive != Color.Black);
        Assert.Equal(season == Season.Night, m.LampGlass.Emissive != Color.Black);
        var lampLights = RenderRegistryLights(f.Host).Count(l => l.Kind == LightKind.Point);
        // One point light per lamp head at night, none otherwise. Lights of other kinds are left
        // out of the count.
        Assert.Equal(season == Season.Night ? f.Preview.City.LampHeads.Count : 0, lampLights);
        Assert.Equal(season == Season.Night, f.Preview.Traffic!.LightsOn);

        switch (season)
        {
            case Season.Autumn:
                Assert.True(m.FoliageA.Color.R > m.FoliageA.Color.G, "orange trees");
                Assert.True(seasons.Root(season).Find("Fallen Leaves")!.ChildCount > 0);
                break;
            case Season.Snow:
                Assert.True(m.Lawn.Color.R > 0.9f && m.FoliageA.Color.B > 0.9f, "white ground and trees");
                Assert.True(seasons.Root(season).Find("Snow Roofs")!.ChildCount > 0);
                break;
            case Season.Night:
                Assert.True(seasons.Skies[3].IsMoon);
                // Blue is left out of the sum, so a dark blue zenith still passes.
                Assert.True(seasons.Skies[3].Zenith.R + seasons.Skies[3].Zenith.G < 0.05f);
                break;
            default:
                Assert.True(m.FoliageA.Color.G > m.FoliageA.Color.R, "green trees");
                break;
        }

        // The sun shines from where the sky draws it.
        var sun = f.Host.World.FindPath(SeasonDressing.SunName)!;
        // A light shines along its forward axis, so the way back to the sun is the reverse.
        var toward = -Vector3.Normalize(sun.Transform.Forward);
        // The dot product of unit vectors is the cosine of their angle: 0.999 allows about 2.5
        // degrees.
        Assert.True(Vector3.Dot(toward, Vector3.Normalize(seasons.Skies[(int)season].SunDirection)) > 0.999f);
    }

    private static IEnumerable<Light> RenderRegistryLights(GameHost host) => host.Components.Live<Light>().Where(l => l.IsLive);
}
