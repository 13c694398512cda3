/*
 * Checks the numbers behind the sun's shadows and the snow on the CPU, with no drawing.
 * ShadowFit.For turns a camera view and the sun's direction into the box the shadow map covers,
 * and ShadowCasters.Build picks and groups the meshes inside it. GroundPatches places the flat
 * patches used instead of a map, and Snowfall moves its flakes around the camera. Tests that need
 * scene objects start a headless host first, because the builders take their input from
 * RenderRegistry.
 */
using System.Numerics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Raylib.World;

namespace Kerbrunner.Raylib.Tests;

/// <summary>The sun's shadows without a GL context: the quality's choice, where the map lies, what casts into it, and the low quality's ground patches.</summary>
public class ShadowTests
{
    /// <summary>
    /// The direction the light travels, so it points down; subtracting it from a point moves toward
    /// the sun.
    /// </summary>
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.3f));

    /// <summary>A chase camera 2.5 m up, looking a little down the street, turned to <paramref name="yaw"/>.</summary>
    private static CameraView Chase(float yaw = 0f, Vector3? at = null)
        => new(at ?? new Vector3(10f, 2.5f, -4f), Quaternion.CreateFromYawPitchRoll(yaw, 0.2f, 0f), 60f, 16f / 9f, 0.3f, 400f);

    /// <summary>
    /// Divides by W to give map coordinates, where the covered box runs from -1 to 1 on each axis
    /// and a smaller Z is nearer the sun.
    /// </summary>
    private static Vector3 Clip(in ShadowFit fit, Vector3 world)
    {
        var p = Vector4.Transform(new Vector4(world, 1f), fit.ViewProjection);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    [Theory]
    [InlineData("auto", true, WorldQuality.Low)]
    [InlineData("auto", false, WorldQuality.High)]
    [InlineData("low", false, WorldQuality.Low)]
    [InlineData("medium", true, WorldQuality.Medium)]
    [InlineData("high", true, WorldQuality.High)]
    public void Auto_is_the_cheap_look_on_software_GL_and_the_full_one_on_a_GPU_and_a_choice_is_kept(string choice, bool softwareGl, WorldQuality quality)
    {
        Assert.Equal(quality, WorldQualities.Resolve(choice, softwareGl));
        // Low quality has no ShadowLook at all; the other two must have one.
        Assert.Equal(quality != WorldQuality.Low, ShadowLook.Of(quality).HasValue);
    }

    [Fact]
    public void The_map_holds_the_whole_near_view_and_what_stands_toward_the_sun_above_it()
    {
        var view = Chase(0.7f);
        const float Distance = 70f;
        var fit = ShadowFit.For(view, Sun, Distance, 2048);

        // The corners of the view's slice from its near plane out to the shadows' reach.
        foreach (var z in new[] { view.Near, Distance })
        {
            foreach (var (sx, sy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            {
                // At depth z the view reaches z * TanHalfY up and down from its middle line: with
                // a 60° view and z = 70, about 70 * 0.577 = 40 m.
                var corner = view.Position + (view.Forward * z) + (view.Right * (sx * z * view.TanHalfX)) + (view.Up * (sy * z * view.TanHalfY));
                var c = Clip(fit, corner);
                // The small excess over 1 allows for rounding on corners that fall right on the
                // map's edge.
                Assert.True(MathF.Abs(c.X) <= 1.0001f && MathF.Abs(c.Y) <= 1.0001f && c.Z is > -1f and < 1f, $"corner {corner} maps to {c}");
            }
        }

        // A roof 60 m up, between the sun and the middle of the view, still throws its shade in.
        var roof = fit.Centre - (Sun * (60f / -Sun.Y));
        // The roof was reached by going back along the light until it had risen 60 m; as Sun.Y is
        // about -0.848, that is some 71 m along the ray. It shares the centre's place on the map
        // and differs only in depth.
        var r = Clip(fit, roof);
        Assert.True(r.Z > -1f && r.Z < Clip(fit, fit.Centre).Z, $"the roof maps to depth {r.Z}");
        Assert.True(fit.Holds(roof, 1f));
        // A ball of radius 1 whose middle is 5 m past the side lies wholly outside.
        Assert.False(fit.Holds(fit.Centre + (fit.Right * (fit.Radius + 5f)), 1f));
        // Toward the sun the box goes further than its radius, by TowardSun, so that tall things
        // outside the view can still cast into it; past that it ends as well.
        Assert.False(fit.Holds(fit.Centre - (Sun * (fit.Radius + ShadowFit.TowardSun + 5f)), 1f));
    }

    [Fact]
    public void Turning_the_camera_keeps_the_maps_size_and_its_middle_on_whole_texels()
    {
        const int Size = 1024;
        // The position is the same for all four headings and deliberately not round, so a centre
        // on whole texels can't come from the input.
        var fits = new[] { 0f, 0.4f, 1.9f, 3.5f }.Select(yaw => ShadowFit.For(Chase(yaw, new Vector3(3.37f, 2.5f, -8.91f)), Sun, 40f, Size)).ToList();

        // The texels' grid stays where it is: edges do not crawl as the chase camera swings.
        Assert.All(fits, f => Assert.Equal(fits[0].Radius, f.Radius, 4));
        // The map's width is twice its radius, shared out over Size texels; a radius of 50 m would
        // make each about 0.098 m.
        var texel = 2f * fits[0].Radius / Size;
        foreach (var f in fits)
        {
            foreach (var axis in new[] { f.Right, f.Up })
            {
                // The centre's distance along the map's own axis, counted in texels, has to be a
                // whole number. If it were not, the grid would shift by part of a texel as the
                // camera turns and shadow edges would shimmer.
                var t = Vector3.Dot(f.Centre, axis) / texel;
                Assert.True(MathF.Abs(t - MathF.Round(t)) < 0.01f, $"the middle lies {t} texels along an axis");
            }
        }
    }

    [Fact]
    public void Casters_are_the_solid_lit_things_in_the_maps_box_one_call_a_mesh()
    {
        var brick = new Material("brick", Color.Red);
        var stone = new Material("stone", Color.Grey);
        using var host = HeadlessHost.Start(b =>
        {
            void Add(string name, Mesh mesh, Material material, Vector3 at, Vector3 size, bool always = false)
            {
                var o = b.Object(name);
                o.Transform.LocalPosition = at;
                o.Transform.LocalScale = size;
                b.Add<MeshRenderer>(o, r =>
                {
                    r.Mesh = mesh;
                    r.Material = material;
                    r.AlwaysDraw = always;
                });
            }

            // House, wall and tree are the ones expected to cast. Each of the rest has something
            // that rules it out: the ground is an always-drawn plane, the window is transparent,
            // the sign unlit, the pebble 2 cm wide and the far house some 590 m away.
            Add("house", Mesh.Box, brick, new Vector3(10f, 5f, 20f), new Vector3(8f, 10f, 8f));
            Add("wall", Mesh.Box, stone, new Vector3(16f, 1f, 12f), new Vector3(4f, 2f, 0.3f));
            Add("tree", Mesh.Sphere, stone, new Vector3(6f, 4f, 10f), new Vector3(3f, 3f, 3f));
            Add("ground", Mesh.Plane, stone, new Vector3(10f, 0f, 10f), new Vector3(500f, 1f, 500f), always: true);
            Add("window", Mesh.Box, new Material("glass", Color.White) { Transparent = true }, new Vector3(10f, 2f, 15.9f), Vector3.One);
            Add("sign", Mesh.Box, new Material("sign", Color.White) { Unlit = true }, new Vector3(12f, 2f, 10f), Vector3.One);
            Add("pebble", Mesh.Box, stone, new Vector3(11f, 0f, 8f), new Vector3(0.02f, 0.02f, 0.02f));
            Add("far house", Mesh.Box, brick, new Vector3(600f, 5f, 20f), new Vector3(8f, 10f, 8f));
        });

        var view = Chase();
        var fit = ShadowFit.For(view, Sun, 70f, 2048);
        var casters = new ShadowCasters();
        // The draw distance of 1000 m takes in the far house, so it is the map's box that must
        // leave it out. The radii are half the diagonal of a unit square for planes and of a unit
        // cube for the rest.
        casters.Build(RenderRegistry.Renderers, fit, 2048, view.Position, _ => 1000f, m => m.Shape == PrimitiveShape.Plane ? 0.71f : 0.87f);

        // Both boxes in one call whatever their colours; the small crown is drawn coarse.
        var batches = casters.Batches.ToDictionary(b => b.Mesh.Name, b => b.Count);
        // House and wall have different materials yet count together, because casters are grouped
        // by mesh alone.
        Assert.Equal(new Dictionary<string, int> { ["box"] = 2, ["sphere"] = 1 }, batches);
    }

    [Fact]
    public void A_ground_patch_lies_flat_at_the_feet_turned_with_the_heading_and_leans_away_from_a_low_sun()
    {
        // A car of 2 × 4.4 m heading east (+X), standing on y = 0.
        var car = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(5f, 0f, 7f);
        var size = new Vector2(2f, 4.4f);

        // With the light straight down there is no lean, so the patch sits under the car, raised
        // by Lift.
        var noon = GroundPatches.Placement(car, size, 1.5f, 0f, -Vector3.UnitY);
        Assert.Equal(new Vector3(5f, GroundPatches.Lift, 7f), noon.Translation);
        var along = Vector3.TransformNormal(Vector3.UnitZ, noon);
        var across = Vector3.TransformNormal(Vector3.UnitX, noon);
        // The quarter turn takes +Z to +X and +X to -Z, so the car's length shows up along X and
        // its width, with a minus sign, along Z.
        Assert.Equal(4.4f * GroundPatches.Spread, along.X, 3);
        Assert.Equal(0f, along.Z, 3);
        Assert.Equal(-2f * GroundPatches.Spread, across.Z, 3);
        Assert.Equal(Vector3.UnitY, Vector3.TransformNormal(Vector3.UnitY, noon));

        // Evening sun low in the west: the patch moves east, never past half the footprint.
        var evening = GroundPatches.Placement(car, size, 1.5f, 0f, Vector3.Normalize(new Vector3(1f, -0.2f, 0f)));
        // The light goes 5 m east for each metre it falls. Subtracting the noon position leaves
        // the lean alone, which is capped at half the 4.4 m length, 2.2 m.
        var moved = evening.Translation - noon.Translation;
        Assert.True(moved.X > 0.3f && moved.X <= 2.2f + 1e-4f && MathF.Abs(moved.Z) < 1e-4f, $"moved {moved}");

        // A tree's trunk is placed by its middle: the patch drops to the ground beneath it.
        var trunk = Matrix4x4.CreateScale(0.35f, 3f, 0.35f) * Matrix4x4.CreateTranslation(0f, 1.5f, 0f);
        // The trunk's middle is at 1.5 and the fourth argument lowers it by 1.35, leaving 0.15.
        // That drop is in metres: the trunk's own vertical scale of 3 must not multiply it.
        Assert.Equal(0.15f + GroundPatches.Lift, GroundPatches.Placement(trunk, new Vector2(3f, 3f), 6f, 1.35f, -Vector3.UnitY).Translation.Y, 4);
    }

    [Fact]
    public void Patches_are_drawn_for_the_live_shadows_the_camera_can_see()
    {
        using var host = HeadlessHost.Start(b =>
        {
            foreach (var (name, z) in new[] { ("ahead", 20f), ("behind", -20f), ("far", 300f) })
            {
                var o = b.Object(name);
                o.Transform.LocalPosition = new Vector3(10f, 0f, z);
                b.Add<GroundShadow>(o);
            }

            // An inactive object's shadow must not be drawn.
            b.Add<GroundShadow>(b.Object("parked", active: false));
        });

        var batch = new GroundPatches().Build(RenderRegistry.GroundShadows, Chase(), Sun);

        Assert.Equal(1, batch.Count);
        // Comparing to whole metres leaves room for the slight shift that the slanting sun gives
        // the patch.
        Assert.Equal(20f, batch.Transforms[0].M34, 0);
    }

    [Theory]
    [InlineData(Snowfall.FlakeCount)]
    [InlineData(Snowfall.FewerFlakes)]
    public void Snowflakes_keep_off_the_lens_and_the_fewer_option_thins_them(int count)
    {
        // One Snowfall is advanced through all 120 frames, two seconds, so the limits are tested
        // on flakes that have been moving and not just on their starting places.
        var snow = new Snowfall();
        var view = Chase();
        for (var frame = 0; frame < 120; frame++)
        {
            var flakes = snow.Advance(1.0 / 60.0, view, count);

            // Up to a tenth of the flakes may be missing from a frame, but there are never more
            // than asked for.
            Assert.InRange(flakes.Count, count * 9 / 10, count);
            for (var i = 0; i < flakes.Count; i++)
            {
                // The position is read from the last column, M14, M24 and M34, as in raylib's
                // matrix layout.
                var at = new Vector3(flakes.Transforms[i].M14, flakes.Transforms[i].M24, flakes.Transforms[i].M34);
                Assert.True(Vector3.Distance(at, view.Position) >= Snowfall.FadeNear / 3f, $"a flake {Vector3.Distance(at, view.Position)} m from the camera");
            }
        }

        Assert.True(snow.Material.FadeNear > 0f && snow.Material.Transparent);
    }
}
