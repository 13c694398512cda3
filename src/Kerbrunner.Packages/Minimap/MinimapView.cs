using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Packages.Minimap;

/// <summary>
/// Builds a map's widgets: a framed square holding the picture, the way and the ring, the marker
/// dots and the player's arrow; the corner map (<see cref="Build"/>) or the whole city
/// (<see cref="BuildWhole"/>).
/// </summary>
public static class MinimapView
{
    /// <summary>The way's colour: the route arrows' yellow.</summary>
    public static readonly Color RouteColor = new(1f, 0.85f, 0.1f, 1f);

    /// <summary>The ring's colour: the fuel gauge's red when it runs low.</summary>
    public static readonly Color RingColor = new(1f, 0.32f, 0.26f, 1f);

    public static MinimapMap Build(SceneBuilder b, SceneObject canvas, Texture picture, Vector2 worldMin, Vector2 worldMax, float size = 240f, MapRoute? route = null)
        => Build(b, canvas, "Minimap", picture, worldMin, worldMax, size, route, whole: false);

    /// <summary>The whole city north up in a square of <paramref name="size"/>, the player's arrow moving over it.</summary>
    public static MinimapMap BuildWhole(SceneBuilder b, SceneObject parent, Texture picture, Vector2 worldMin, Vector2 worldMax, float size, MapRoute? route = null)
        => Build(b, parent, "Map", picture, worldMin, worldMax, size, route, whole: true);

    private static MinimapMap Build(SceneBuilder b, SceneObject parent, string name, Texture picture, Vector2 worldMin, Vector2 worldMax, float size, MapRoute? route, bool whole)
    {
        var frame = b.Object(name, parent);
        b.Add<RectTransform>(frame, r =>
        {
            r.Anchor(1f, 0f);
            r.Pivot = new Vector2(1f, 0f);
            r.Position = new Vector2(-16f, 16f);
            r.Size = new Vector2(size, size);
        });
        b.Add<Image>(frame, i =>
        {
            i.Color = new Color(0.08f, 0.08f, 0.1f, 0.9f);
            i.CornerRadius = 6f;
            i.RaycastTarget = false;
        });

        var view = b.Object("Map", frame);
        b.Add<RectTransform>(view, r => r.Stretch(4f));
        var image = b.Add<Image>(view, i =>
        {
            i.Sprite = picture;
            i.RaycastTarget = false;
        });

        var (routeLine, ringLine) = Lines(b, view, whole ? 5f : 4f);
        var markers = b.Object("Markers", view);
        var area = b.Add<RectTransform>(markers, r => r.Stretch());

        // The corner map's arrow stays in the middle, pointing up; the whole map's moves and turns.
        var arrow = b.Object("Player", view);
        var arrowSize = whole ? 44f : 22f;
        b.Add<RectTransform>(arrow, r =>
        {
            r.Anchor(0.5f, 0.5f);
            r.Size = new Vector2(arrowSize, arrowSize);
        });
        var player = b.Add<Image>(arrow, i =>
        {
            i.Sprite = whole ? TurningArrowSprite() : ArrowSprite();
            i.RaycastTarget = false;
        });

        return b.Add<MinimapMap>(frame, m =>
        {
            m.Whole = whole;
            m.Picture = picture;
            m.WorldMin = worldMin;
            m.WorldMax = worldMax;
            m.MapImage = image;
            m.MarkerArea = area;
            m.DotSprite = DotSprite();
            m.DotSize = whole ? 16f : 12f;
            m.PlayerIcon = whole ? player : null;
            m.Route = route;
            m.RouteLine = routeLine;
            m.RingLine = ringLine;
        });
    }

    /// <summary>A white disc with a dark rim (tinted by each marker's colour).</summary>
    public static Texture DotSprite()
    {
        var c = new MapCanvas(16, 16, Vector2.Zero, new Vector2(16f, 16f));
        c.Clear(Color.Clear);
        c.FillCircle(new Vector2(8f, 8f), 7.5f, new Color(0.1f, 0.1f, 0.1f, 1f));
        c.FillCircle(new Vector2(8f, 8f), 6f, Color.White);
        return c.ToTexture("minimap dot");
    }

    /// <summary>The player's arrow, pointing up.</summary>
    public static Texture ArrowSprite()
    {
        var c = new MapCanvas(32, 32, Vector2.Zero, new Vector2(32f, 32f));
        c.Clear(Color.Clear);
        Arrow(c, new Vector2(16f, 16f), 15f);
        return c.ToTexture("minimap arrow");
    }

    /// <summary>
    /// The arrow small in the middle of a clear square, for a map that turns the picture's texture
    /// points: the corners of a turned square reach past the picture, where it repeats, and the
    /// arrow kept within the middle never shows there.
    /// </summary>
    public static Texture TurningArrowSprite()
    {
        var c = new MapCanvas(64, 64, Vector2.Zero, new Vector2(64f, 64f));
        c.Clear(Color.Clear);
        Arrow(c, new Vector2(32f, 32f), 17f);
        return c.ToTexture("map arrow");
    }

    private static void Arrow(MapCanvas c, Vector2 centre, float half)
    {
        // Points in the canvas's world units, y up: the tip at the top.
        var k = half / 15f;
        Vector2 P(float x, float y) => centre + (new Vector2(x, y) * k);
        c.FillTriangle(P(0f, 15f), P(-14f, -15f), P(14f, -15f), new Color(0.1f, 0.1f, 0.1f, 1f));
        c.FillTriangle(P(0f, 11f), P(-10f, -12f), P(10f, -12f), new Color(1f, 0.85f, 0.1f, 1f));
    }

    /// <summary>The way over the picture, outlined in dark, and the ring, both cut at the view's edge.</summary>
    private static (LineStrip Route, LineStrip Ring) Lines(SceneBuilder b, SceneObject view, float width)
    {
        var ringObject = b.Object("Range", view);
        b.Add<RectTransform>(ringObject, r => r.Stretch());
        var ring = b.Add<LineStrip>(ringObject, l =>
        {
            l.Color = RingColor;
            l.Width = width * 0.6f;
            l.OutlineWidth = 1f;
            l.Closed = true;
        });
        var routeObject = b.Object("Route", view);
        b.Add<RectTransform>(routeObject, r => r.Stretch());
        var route = b.Add<LineStrip>(routeObject, l =>
        {
            l.Color = RouteColor;
            l.Width = width;
            l.OutlineWidth = 1.5f;
        });
        return (route, ring);
    }
}
