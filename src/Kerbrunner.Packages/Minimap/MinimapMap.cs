using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Packages.Minimap;

/// <summary>
/// A map of the city from a picture drawn once (<see cref="Picture"/>), with an icon or dot for
/// every visible <see cref="MinimapMarker"/> and, when given a <see cref="Route"/>, the way ahead
/// and a ring. The corner map shows the part round its tracked target, turned so that the
/// target's heading points up; markers beyond its frame sit on its edge, in their direction. A
/// <see cref="Whole"/> map shows all of the picture north up, with the target's arrow moved and
/// turned over it. The frame is updated after the per-frame hooks, once the target has moved.
/// </summary>
public sealed class MinimapMap : Component
{
    private const int RingPoints = 64;

    private List<Image> _dots = new();

    public SceneObject? Target { get; set; }

    /// <summary>The city drawn once, north up, spanning <see cref="WorldMin"/> to <see cref="WorldMax"/>.</summary>
    public Texture? Picture { get; set; }

    public Vector2 WorldMin { get; set; }

    public Vector2 WorldMax { get; set; }

    /// <summary>World metres from the target to the frame's edge (the corner map).</summary>
    public float ViewRadius { get; set; } = 120f;

    /// <summary>Shows the whole picture north up instead of following the target.</summary>
    public bool Whole { get; set; }

    /// <summary>The image that shows the picture.</summary>
    public Image? MapImage { get; set; }

    /// <summary>Where the marker dots go (a rectangle the size of the view).</summary>
    public RectTransform? MarkerArea { get; set; }

    public Texture? DotSprite { get; set; }

    public float DotSize { get; set; } = 12f;

    /// <summary>The target's arrow on a whole map, moved to the target and turned to its heading.</summary>
    public Image? PlayerIcon { get; set; }

    /// <summary>The way and the ring to draw; none when null.</summary>
    public MapRoute? Route { get; set; }

    /// <summary>Draws the way (points in the marker area's canvas units).</summary>
    public LineStrip? RouteLine { get; set; }

    /// <summary>Draws the ring.</summary>
    public LineStrip? RingLine { get; set; }

    /// <summary>The dots drawn at the last update, in use or spare; spare ones are switched off.</summary>
    public IReadOnlyList<Image> Dots => _dots;

    /// <summary>How many dots the last update showed.</summary>
    public int ShownDots { get; private set; }

    /// <summary>World metres from the middle of the view to its edge.</summary>
    public float Radius => Whole ? MathF.Max(WorldMax.X - WorldMin.X, WorldMax.Y - WorldMin.Y) / 2f : ViewRadius;

    /// <summary>A world point's place in the view, −1 to 1 across (right) and up, with the target's heading up.</summary>
    public Vector2 ViewPoint(Vector3 world) => ViewPoint(GroundPlane.ToPlane(world));

    public Vector2 ViewPoint(Vector2 world)
    {
        var (centre, forward, right) = Frame();
        var d = world - centre;
        return new Vector2(Vector2.Dot(d, right), Vector2.Dot(d, forward)) / Radius;
    }

    /// <summary>The picture's texture coordinates of a world point.</summary>
    public Vector2 PictureUv(Vector2 world)
    {
        var size = WorldMax - WorldMin;
        return new Vector2((world.X - WorldMin.X) / size.X, (WorldMax.Y - world.Y) / size.Y);
    }

    protected override void OnLateUpdate()
    {
        var (centre, forward, right) = Frame();
        if (MapImage is not null)
        {
            var r = Radius;
            MapImage.SpriteRegion = new UvQuad(
                PictureUv(centre + ((forward - right) * r)),
                PictureUv(centre + ((forward + right) * r)),
                PictureUv(centre + ((right - forward) * r)),
                PictureUv(centre - ((forward + right) * r)));
        }

        DrawRoute();
        DrawMarkers();
        PlacePlayer();
    }

    private (Vector2 Centre, Vector2 Forward, Vector2 Right) Frame()
    {
        if (Whole || Target is not { IsAlive: true } target)
        {
            return ((WorldMin + WorldMax) / 2f, Vector2.UnitY, Vector2.UnitX);
        }

        var forward = Heading(target);
        return (GroundPlane.ToPlane(target.Transform.Position), forward, GroundPlane.RightOf(forward));
    }

    private static Vector2 Heading(SceneObject target)
    {
        var f = GroundPlane.ToPlane(target.Transform.Forward);
        return f.LengthSquared() > 1e-6f ? Vector2.Normalize(f) : Vector2.UnitY;
    }

    /// <summary>A view point (−1 to 1, up positive) in the marker area's canvas units from its top left.</summary>
    private static Vector2 InArea(Vector2 p, UiRect area) => new((p.X + 1f) * area.Width / 2f, (1f - p.Y) * area.Height / 2f);

    private void DrawRoute()
    {
        var area = MarkerArea?.Rect ?? default;
        if (RouteLine is not null)
        {
            var line = RouteLine.Points;
            line.Clear();
            if (Route is { } route)
            {
                var points = route.Points;
                for (var i = 0; i < points.Count; i++)
                {
                    line.Add(InArea(ViewPoint(points[i]), area));
                }
            }
        }

        if (RingLine is not null)
        {
            var ring = RingLine.Points;
            ring.Clear();
            if (Route is { RingRadius: > 0f } route)
            {
                for (var i = 0; i < RingPoints; i++)
                {
                    var (sin, cos) = MathF.SinCos(i * 2f * MathF.PI / RingPoints);
                    ring.Add(InArea(ViewPoint(route.RingCentre + (new Vector2(cos, sin) * route.RingRadius)), area));
                }
            }
        }
    }

    private void DrawMarkers()
    {
        var shown = 0;
        if (MarkerArea is not null)
        {
            var half = MarkerArea.Rect;
            var markers = MinimapMarker.Live;
            for (var i = 0; i < markers.Count; i++)
            {
                var marker = markers[i];
                if (!marker.Visible)
                {
                    continue;
                }

                var p = ViewPoint(marker.Transform.Position);
                var edge = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
                if (edge > 1f)
                {
                    p /= edge;
                }

                var dot = Dot(shown++);
                dot.Color = marker.Color;
                dot.Sprite = marker.Icon ?? DotSprite;
                var rect = dot.GetComponent<RectTransform>()!;
                rect.Position = new Vector2(p.X * half.Width / 2f, -p.Y * half.Height / 2f);
                rect.Size = new Vector2(DotSize * marker.Scale, DotSize * marker.Scale);
                dot.SceneObject.SetActive(true);
            }
        }

        for (var i = shown; i < _dots.Count; i++)
        {
            _dots[i].SceneObject.SetActive(false);
        }

        ShownDots = shown;
    }

    /// <summary>On a whole map the arrow goes where the target is, turned to its heading (the picture's texture points turned back).</summary>
    private void PlacePlayer()
    {
        if (!Whole || PlayerIcon is null || MarkerArea is null)
        {
            return;
        }

        var shown = Target is { IsAlive: true, ActiveInHierarchy: true };
        PlayerIcon.SceneObject.SetActive(shown);
        if (!shown)
        {
            return;
        }

        var area = MarkerArea.Rect;
        var p = ViewPoint(Target!.Transform.Position);
        PlayerIcon.GetComponent<RectTransform>()!.Position = new Vector2(p.X * area.Width / 2f, -p.Y * area.Height / 2f);
        var (sin, cos) = MathF.SinCos(GroundPlane.HeadingDegrees(Heading(Target)) * (MathF.PI / 180f));
        Vector2 Uv(float x, float y) => new Vector2(0.5f, 0.5f) + new Vector2((x * cos) + (y * sin), (y * cos) - (x * sin));
        PlayerIcon.SpriteRegion = new UvQuad(Uv(-0.5f, -0.5f), Uv(0.5f, -0.5f), Uv(0.5f, 0.5f), Uv(-0.5f, 0.5f));
    }

    /// <summary>The dot of a number, made the first time that many are needed.</summary>
    private Image Dot(int index)
    {
        while (_dots.Count <= index)
        {
            var o = SceneObject.Create($"Dot {_dots.Count}", MarkerArea!.SceneObject);
            o.AddComponent<RectTransform>(r =>
            {
                r.Anchor(0.5f, 0.5f);
                r.Size = new Vector2(DotSize, DotSize);
            });
            _dots.Add(o.AddComponent<Image>(img =>
            {
                img.Sprite = DotSprite;
                img.RaycastTarget = false;
            }));
        }

        return _dots[index];
    }

    protected override void OnCloned() => _dots = new List<Image>();
}
