/*
 * Builds a small world with a player, three markers and a minimap, runs it for one frame and
 * checks what the map would draw. Start does the set-up for the tests of the live map, which then
 * compare the map's picture region, dots and lines with positions worked out by hand. The last
 * test needs no host and looks at the pixels of a drawn road picture. World positions are given as
 * x east and z north, while positions in the user interface and in pictures grow downwards, so
 * signs flip between the two.
 */
using System.Numerics;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;
using Kerbrunner.Packages.Minimap;
using Kerbrunner.Packages.Tests.Roads;

namespace Kerbrunner.Packages.Tests.Minimap;

public class MinimapTests
{
    /// <summary>
    /// The corners span 400 m each way but are not centred on zero, so a mix-up of world origin and
    /// picture middle shows up in the results.
    /// </summary>
    private static readonly Vector2 WorldMin = new(-100f, -100f);
    private static readonly Vector2 WorldMax = new(300f, 300f);

    /// <summary>The map over a 400 m square, tracking a player at (60, 2) who faces east, with three markers.</summary>
    private static (GameHost Host, MinimapMap Map) Start(bool whole = false, MapRoute? route = null)
    {
        // Filled in by the scene callback, which runs while the host starts, so it is set by the
        // time the method returns.
        MinimapMap? map = null;
        var host = new GameHost(new HostOptions
        {
            Scenes = new ISceneSource[]
            {
                new SceneSource("map", b =>
                {
                    var player = b.Object("Player");
                    player.Transform.LocalPosition = new Vector3(60f, 0f, 2f);
                    // A yaw of 90 degrees turns the player from north (+z) to east (+x).
                    player.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
                    // Seen by a player facing east, these lie 50 m ahead, 60 m to the left and 292
                    // m to the right. The last is also outside the world square.
                    foreach (var (name, at) in new[] { ("Ahead", new Vector3(110f, 0f, 2f)), ("Left", new Vector3(60f, 0f, 62f)), ("Far", new Vector3(60f, 0f, -290f)) })
                    {
                        var o = b.Object(name);
                        o.Transform.LocalPosition = at;
                        b.Add<MinimapMarker>(o);
                    }

                    var canvas = b.Object("Canvas");
                    b.Add<Canvas>(canvas);
                    b.Add<RectTransform>(canvas, r => r.Stretch());
                    var picture = new MapCanvas(64, 64, WorldMin, WorldMax).ToTexture("blank");
                    map = whole
                        ? MinimapView.BuildWhole(b, canvas, picture, WorldMin, WorldMax, 400f, route)
                        : MinimapView.Build(b, canvas, picture, WorldMin, WorldMax, route: route);
                    map.Target = player;
                }),
            },
            Clock = new DrivenClock(1.0 / 60.0),
        });
        host.Start(0);
        // The map follows its target and places its dots as frames run, so one frame must pass
        // before a test reads them.
        host.RunFrame();
        return (host, map!);
    }

    /// <summary>
    /// Dots can hold switched-off entries too, so only those active in the hierarchy count as
    /// shown.
    /// </summary>
    private static Vector2[] ShownDots(MinimapMap map) =>
        map.Dots.Where(d => d.SceneObject.ActiveInHierarchy).Select(d => d.GetComponent<RectTransform>()!.Position).ToArray();

    [Fact]
    public void The_view_is_centred_on_the_target_and_turned_so_its_heading_points_up()
    {
        var (host, map) = Start();
        using var _ = host;
        // The region is the turned quad of the picture that the view samples; At(0.5, 0.5) is its
        // middle and At(0.5, 0) the middle of its top edge.
        var region = map.MapImage!.SpriteRegion!.Value;
        Assert.Equal(map.PictureUv(new Vector2(60f, 2f)).X, region.At(0.5f, 0.5f).X, 3);
        Assert.Equal(map.PictureUv(new Vector2(60f, 2f)).Y, region.At(0.5f, 0.5f).Y, 3);

        // Facing east, the top edge of the view is the world east of the player.
        var topMiddle = region.At(0.5f, 0f);
        Assert.Equal(map.PictureUv(new Vector2(60f + map.ViewRadius, 2f)).X, topMiddle.X, 3);

        // 50 m ahead shows straight above the arrow; 60 m north (the player's left) to its left.
        var ahead = map.ViewPoint(new Vector3(110f, 0f, 2f));
        Assert.Equal(0f, ahead.X, 3);
        Assert.Equal(50f / map.ViewRadius, ahead.Y, 3);
        // View points run from the middle to 1 at the view radius, with up positive. 60 m to the
        // left gives -60 / ViewRadius, which passes for a radius under 150 m.
        Assert.True(map.ViewPoint(new Vector3(60f, 0f, 62f)).X < -0.4f);
    }

    [Fact]
    public void Visible_markers_are_dots_and_a_far_one_waits_on_the_frame_edge()
    {
        var (host, map) = Start();
        using var _ = host;
        var dots = ShownDots(map);
        Assert.Equal(3, dots.Length);
        var half = map.MarkerArea!.Rect.Width / 2f;
        // The dot for "Ahead" sits on the middle line; its Y is negative because interface
        // positions grow downwards, unlike view points.
        Assert.Contains(dots, d => MathF.Abs(d.X) < 0.01f && d.Y < 0f);
        // "Far" lies 292 m to the side, so its dot is held at half the area's width instead of
        // leaving the frame.
        Assert.Contains(dots, d => MathF.Abs(MathF.Abs(d.X) - half) < 0.01f);
    }

    [Fact]
    public void A_removed_or_switched_off_marker_is_not_drawn()
    {
        var (host, map) = Start();
        using var _ = host;
        // One marker loses its component and the other its active object. Both ways must drop the
        // dot, leaving 1 of 3, but only the switched-off one can come back.
        host.World.FindPath("Ahead")!.GetComponent<MinimapMarker>()!.Remove();
        host.World.FindPath("Far")!.SetActive(false);
        host.RunFrame();
        Assert.Equal(1, map.ShownDots);
        Assert.Single(ShownDots(map));

        host.World.FindPath("Far")!.SetActive(true);
        host.RunFrame();
        Assert.Equal(2, map.ShownDots);
    }

    [Fact]
    public void The_way_and_the_ring_are_drawn_where_the_view_shows_their_points()
    {
        var route = new MapRoute { RingCentre = new Vector2(60f, 2f), RingRadius = 60f };
        route.Points.AddRange([new Vector2(60f, 2f), new Vector2(110f, 2f)]);
        var (host, map) = Start(route: route);
        using var _ = host;
        var area = map.MarkerArea!.Rect;
        var middle = new Vector2(area.Width / 2f, area.Height / 2f);

        // The player faces east: the way from the player 50 m east runs straight up from the middle.
        var line = map.RouteLine!.Points;
        Assert.Equal(2, line.Count);
        Assert.Equal(middle.X, line[0].X, 2);
        Assert.Equal(middle.Y, line[0].Y, 2);
        Assert.Equal(middle.X, line[1].X, 2);
        // Ahead is up, so the 50 m are scaled by half the area's height and taken away from the
        // middle's Y.
        Assert.Equal(middle.Y - (50f / map.ViewRadius * area.Height / 2f), line[1].Y, 2);
        Assert.All(map.RingLine!.Points, p => Assert.Equal(60f / map.ViewRadius * area.Width / 2f, Vector2.Distance(p, middle), 1));

        // The map keeps reading the route object it was built with, so emptying the points and
        // setting the radius to zero clears both lines in the next frame.
        route.Points.Clear();
        route.RingRadius = 0f;
        host.RunFrame();
        Assert.Empty(map.RouteLine.Points);
        Assert.Empty(map.RingLine.Points);
    }

    [Fact]
    public void A_whole_map_shows_the_city_north_up_with_the_arrow_moved_to_the_target_and_turned_to_its_heading()
    {
        var (host, map) = Start(whole: true);
        using var _ = host;
        Assert.Equal(UvQuad.Full, map.MapImage!.SpriteRegion);
        var area = map.MarkerArea!.Rect;

        // The player at (60, 2) of a 400 m square from -100: 40 % across, a little below the middle.
        var arrow = map.PlayerIcon!;
        var at = arrow.GetComponent<RectTransform>()!.Position;
        Assert.Equal((0.4f - 0.5f) * area.Width, at.X, 1);
        // The player is (2 + 100) / 400 = 0.255 up from the south edge, so 0.745 down from the
        // top. Positions are measured from the middle of the area, hence the minus 0.5.
        Assert.Equal((0.745f - 0.5f) * area.Height, at.Y, 1);

        // Facing east, the arrow's tip (the top of its picture) shows at the right.
        var uv = arrow.SpriteRegion!.Value;
        Assert.Equal(0.5f, uv.At(1f, 0.5f).X, 3);
        Assert.Equal(0f, uv.At(1f, 0.5f).Y, 3);

        // A marker with an icon shows the icon at its size.
        var marker = host.World.FindPath("Ahead")!.GetComponent<MinimapMarker>()!;
        var icon = new MapCanvas(8, 8, Vector2.Zero, Vector2.One).ToTexture("icon");
        marker.Icon = icon;
        marker.Scale = 2f;
        host.RunFrame();
        // Single also checks that the icon is given to its own marker's dot and to no other.
        var dot = map.Dots.Single(d => d.Sprite == icon);
        Assert.Equal(2f * map.DotSize, dot.GetComponent<RectTransform>()!.Size.X);
    }

    [Fact]
    public void The_picture_shows_roads_where_the_graph_has_them()
    {
        var g = GridRoads.Build(3, 3);
        // 200 pixels over 400 m make 2 m a pixel, so a road 8 m wide is about 4 pixels across.
        var c = new MapCanvas(200, 200, WorldMin, WorldMax);
        c.Clear(Color.Green);
        c.DrawRoads(g, 8f, Color.Black);
        // (60, 30) is halfway along the road between two junctions, and (30, 30) is the middle of
        // a block, 30 m from the nearest roads.
        var (x, y) = c.PixelOf(new Vector2(60f, 30f));
        Assert.Equal(Color.Black, c.PixelAt(x, y));
        (x, y) = c.PixelOf(new Vector2(30f, 30f));
        Assert.Equal(Color.Green, c.PixelAt(x, y));
        (x, y) = c.PixelOf(new Vector2(0f, 0f));
        // North is at the top, so z = 0 in a range from -100 to 300 falls at (300 - 0) / 400 * 200
        // = row 150.
        Assert.True(y > 100, "north is up: the south-west junction is low in the picture");
    }
}
