using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Packages.Minimap;

/// <summary>
/// The corner map: shows the part of a picture of the city drawn once (<see cref="Picture"/>)
/// round its tracked target, turned so that the target's heading points up, with a dot for
/// every visible <see cref="MinimapMarker"/>. Markers beyond the frame sit on its edge, in
/// their direction. The frame is updated after the per-frame hooks, once the target has moved.
/// </summary>
public sealed class MinimapMap : Component
{
    private List<Image> _dots = new();

    public SceneObject? Target { get; set; }

    /// <summary>The city drawn once, north up, spanning <see cref="WorldMin"/> to <see cref="WorldMax"/>.</summary>
    public Texture? Picture { get; set; }

    public Vector2 WorldMin { get; set; }

    public Vector2 WorldMax { get; set; }

    /// <summary>World metres from the target to the frame's edge.</summary>
    public float ViewRadius { get; set; } = 120f;

    /// <summary>The image that shows the picture.</summary>
    public Image? MapImage { get; set; }

    /// <summary>Where the marker dots go (a rectangle the size of the view).</summary>
    public RectTransform? MarkerArea { get; set; }

    public Texture? DotSprite { get; set; }

    public float DotSize { get; set; } = 12f;

    /// <summary>The dots drawn at the last update, in use or spare; spare ones are switched off.</summary>
    public IReadOnlyList<Image> Dots => _dots;

    /// <summary>How many dots the last update showed.</summary>
    public int ShownDots { get; private set; }

    /// <summary>A world point's place in the view, −1 to 1 across (right) and up, with the target's heading up.</summary>
    public Vector2 ViewPoint(Vector3 world)
    {
        var (centre, forward, right) = Frame();
        var d = GroundPlane.ToPlane(world) - centre;
        return new Vector2(Vector2.Dot(d, right), Vector2.Dot(d, forward)) / ViewRadius;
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
            var r = ViewRadius;
            MapImage.SpriteRegion = new UvQuad(
                PictureUv(centre + ((forward - right) * r)),
                PictureUv(centre + ((forward + right) * r)),
                PictureUv(centre + ((right - forward) * r)),
                PictureUv(centre - ((forward + right) * r)));
        }

        DrawMarkers();
    }

    private (Vector2 Centre, Vector2 Forward, Vector2 Right) Frame()
    {
        if (Target is not { IsAlive: true } target)
        {
            return ((WorldMin + WorldMax) / 2f, Vector2.UnitY, Vector2.UnitX);
        }

        var f = GroundPlane.ToPlane(target.Transform.Forward);
        var forward = f.LengthSquared() > 1e-6f ? Vector2.Normalize(f) : Vector2.UnitY;
        return (GroundPlane.ToPlane(target.Transform.Position), forward, GroundPlane.RightOf(forward));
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
                var rect = dot.GetComponent<RectTransform>()!;
                rect.Position = new Vector2(p.X * half.Width / 2f, -p.Y * half.Height / 2f);
                dot.SceneObject.SetActive(true);
            }
        }

        for (var i = shown; i < _dots.Count; i++)
        {
            _dots[i].SceneObject.SetActive(false);
        }

        ShownDots = shown;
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
