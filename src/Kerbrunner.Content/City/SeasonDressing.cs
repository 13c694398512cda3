/*
 * Builds the seasonal extras of a finished city once, then leaves switching between them to object
 * activation. Build makes the sun and four inactive roots, fills the autumn, snow and night roots
 * from the city's layout and lamp heads, and returns them as a SeasonSet. When a root is switched
 * on, its SeasonLook calls back into Apply and AimSun. The roots share one set of materials and
 * one sun, so the root activated last decides how the city looks.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;

namespace Kerbrunner.Content.City;

/// <summary>
/// The seasons of a built city. Each season has an inactive root under "Seasons" with what it
/// adds to the streets (fallen leaves in autumn, snow on the roofs, the lamps' lights at night)
/// and a <see cref="SeasonLook"/> that restyles the shared materials when the root is switched
/// on: the level controller switches on the root of the mode being played.
/// </summary>
public static class SeasonDressing
{
    public const string SunName = "Directional Light";

    private const float LeafHeight = 0.17f;

    public static SeasonSet Build(SceneBuilder b, CityScene city, SceneObject? parent = null, bool setSky = false)
    {
        var group = b.Object("Seasons", parent);
        // The sun stands beside the season group, not under a season's root, so switching roots
        // does not switch it off.
        var sun = b.Object(SunName, parent);
        b.Add<Light>(sun, l =>
        {
            l.Kind = LightKind.Directional;
            l.Intensity = 1f;
            l.Color = SeasonPalette.Of(Season.Day).Sunlight;
        });
        AimSun(sun, SeasonPalette.Of(Season.Day).Sky.SunDirection);

        var roots = new SceneObject[4];
        var skies = new SkyMaterial[4];
        foreach (var season in Enum.GetValues<Season>())
        {
            var root = b.Object(season.ToString(), group, active: false);
            // SeasonPalette.Of builds a new palette on each call, so the sky is taken once here
            // and handed to both the look and the returned set.
            var sky = SeasonPalette.Of(season).Sky;
            b.Add<SeasonLook>(root, l =>
            {
                l.Season = season;
                l.Materials = city.Materials;
                l.Sun = sun;
                // With null the look leaves the skybox alone, for scenes where something else sets
                // it.
                l.Sky = setSky ? sky : null;
            });
            // The season's number is the index, so the values must stay within 0 to 3 to fit these
            // arrays and agree with SeasonSet.Root.
            roots[(int)season] = root;
            skies[(int)season] = sky;
        }

        AddLeaves(b, city, roots[(int)Season.Autumn]);
        AddSnow(b, city, roots[(int)Season.Snow]);
        AddLampLights(b, city, roots[(int)Season.Night]);
        return new SeasonSet(roots, skies, sun);
    }

    public static SkyMaterial Sky(Season season) => SeasonPalette.Of(season).Sky;

    /// <summary>Colours the city's shared materials for a season.</summary>
    public static void Apply(CityMaterials m, Season season)
    {
        // Each season assigns the same full list of colours, so any season can follow any other
        // without traces of the last one.
        var p = SeasonPalette.Of(season);
        m.Lawn.Color = p.Lawn;
        m.Fields.Color = p.Fields;
        m.FoliageA.Color = p.FoliageA;
        m.FoliageB.Color = p.FoliageB;
        m.Pavement.Color = p.Pavement;
        m.Asphalt.Color = p.Asphalt;
        m.LitGlass.Emissive = p.WindowGlow;
        // Outside night the lit windows take the plain glass colour, which also undoes the glow
        // colour after a night.
        m.LitGlass.Color = season == Season.Night ? p.WindowGlow : m.Glass.Color;
        m.LampGlass.Emissive = p.LampGlow;
    }

    /// <summary>Turns the directional light to shine from the sky's sun (it shines along its forward axis).</summary>
    public static void AimSun(SceneObject sun, Vector3 towardSun)
    {
        var d = -Vector3.Normalize(towardSun);
        // Yaw is measured from +Z, and a positive pitch tips the forward axis down, hence -d.Y.
        // The day sky's (0.4, 0.8, 0.3) gives d.Y of about -0.85, so the light points some 58
        // degrees below the horizon.
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), MathF.Asin(-d.Y), 0f);
    }

    private static void AddLeaves(SceneBuilder b, CityScene city, SceneObject root)
    {
        var layout = city.Layout;
        var leaves = city.Materials.Leaves;
        // One grid of chunks per leaf material, because each grid is later added with a single
        // material.
        var chunks = new MeshBuilder?[leaves.Length][,];
        for (var i = 0; i < leaves.Length; i++)
        {
            chunks[i] = new MeshBuilder?[CityBuilder.ChunksPerSide, CityBuilder.ChunksPerSide];
        }

        // Seeded from the layout, so the same city gets the same leaves. Every draw comes from
        // this one sequence: adding or reordering a draw moves all the leaves after it.
        var rng = new SeededRandom(layout.Seed ^ 0x1EAF);
        void Leaf(Vector2 p, float height)
        {
            var kind = rng.Range(0, leaves.Length);
            var along = Packages.Roads.GroundPlane.DirectionOf(rng.Range(0f, 360f));
            CityBuilder.ChunkFor(layout, chunks[kind], "Leaves " + kind, p, out var local).AddFlat(local, along, 0.14f, 0.09f, height);
        }

        foreach (var tree in layout.Trees)
        {
            var reach = tree.Height * 0.3f;
            // Leaves under park trees lie at 0.22 instead of 0.17, the same height as those
            // scattered over the parks below. A tree outside any block counts as not in a park.
            var height = LeafHeight + (layout.BlockAt(tree.Position) is { Kind: BlockKind.Park } ? 0.05f : 0f);
            for (var k = 0; k < 8; k++)
            {
                var angle = rng.Range(0f, MathF.Tau);
                // The square root spreads leaves evenly over the disc instead of crowding them at
                // the trunk: a draw of 0.25 lands at half the reach, and that inner circle holds a
                // quarter of the area.
                var r = reach * MathF.Sqrt(rng.Value());
                Leaf(tree.Position + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r), height);
            }
        }

        foreach (var block in layout.Blocks)
        {
            if (block.Kind != BlockKind.Park)
            {
                continue;
            }

            // The count is fixed per park, so a larger park is covered more thinly.
            for (var k = 0; k < 160; k++)
            {
                Leaf(new Vector2(rng.Range(block.Min.X, block.Max.X), rng.Range(block.Min.Y, block.Max.Y)), LeafHeight + 0.05f);
            }
        }

        var group = b.Object("Fallen Leaves", root);
        for (var i = 0; i < leaves.Length; i++)
        {
            CityBuilder.AddChunks(b, city, group, "Leaves", chunks[i], leaves[i], CityLayers.Props);
        }
    }

    private static void AddSnow(SceneBuilder b, CityScene city, SceneObject root)
    {
        var layout = city.Layout;
        // Houses and fuel station shops share one grid, since all the snow uses one material.
        var chunks = new MeshBuilder?[CityBuilder.ChunksPerSide, CityBuilder.ChunksPerSide];
        foreach (var house in layout.Buildings)
        {
            CityBuilder.ChunkFor(layout, chunks, "Snow Roofs", house.Center, out var local)
                .AddBox(new Vector3(local.X, house.Height + 0.12f, local.Y), new Vector3(house.Size.X + 0.3f, 0.25f, house.Size.Y + 0.3f));
        }

        foreach (var s in layout.FuelStations)
        {
            // The shop's size is across and along the station; the box wants x and z.
            var size = MathF.Abs(s.Along.X) > 0.5f ? new Vector2(s.ShopSize.Y, s.ShopSize.X) : s.ShopSize;
            // The slab has a fixed height here, with no height read from the station as there is
            // for houses.
            CityBuilder.ChunkFor(layout, chunks, "Snow Roofs", s.ShopCenter, out var local)
                .AddBox(new Vector3(local.X, 4.12f, local.Y), new Vector3(size.X + 0.3f, 0.25f, size.Y + 0.3f));
        }

        CityBuilder.AddChunks(b, city, b.Object("Snow Roofs", root), "Snow Roofs", chunks, city.Materials.Snow, CityLayers.Buildings);
    }

    private static void AddLampLights(SceneBuilder b, CityScene city, SceneObject root)
    {
        var group = b.Object("Lamp Lights", root);
        for (var i = 0; i < city.LampHeads.Count; i++)
        {
            var light = b.Object($"Lamp Light {i}", group);
            light.Layer = CityLayers.Props;
            // The lamp heads are used as positions local to the group, so they match the lamps
            // only while the group and its parents add no offset of their own.
            light.Transform.LocalPosition = city.LampHeads[i];
            b.Add<Light>(light, l =>
            {
                l.Kind = LightKind.Point;
                l.Color = new Color(1f, 0.86f, 0.6f);
                l.Intensity = 1.6f;
                l.Range = 22f;
            });
        }
    }
}
