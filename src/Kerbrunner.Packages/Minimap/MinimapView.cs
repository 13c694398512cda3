using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Packages.Minimap;

/// <summary>Builds the corner map's widgets: a framed square holding the picture, the marker dots and the player's arrow.</summary>
public static class MinimapView
{
    public static MinimapMap Build(SceneBuilder b, SceneObject canvas, Texture picture, Vector2 worldMin, Vector2 worldMax, float size = 240f)
    {
        var frame = b.Object("Minimap", canvas);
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

        var markers = b.Object("Markers", view);
        var area = b.Add<RectTransform>(markers, r => r.Stretch());

        var arrow = b.Object("Player", view);
        b.Add<RectTransform>(arrow, r =>
        {
            r.Anchor(0.5f, 0.5f);
            r.Size = new Vector2(22f, 22f);
        });
        b.Add<Image>(arrow, i =>
        {
            i.Sprite = ArrowSprite();
            i.RaycastTarget = false;
        });

        return b.Add<MinimapMap>(frame, m =>
        {
            m.Picture = picture;
            m.WorldMin = worldMin;
            m.WorldMax = worldMax;
            m.MapImage = image;
            m.MarkerArea = area;
            m.DotSprite = DotSprite();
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
        c.FillTriangle(new Vector2(16f, 31f), new Vector2(2f, 1f), new Vector2(30f, 1f), new Color(0.1f, 0.1f, 0.1f, 1f));
        c.FillTriangle(new Vector2(16f, 27f), new Vector2(6f, 4f), new Vector2(26f, 4f), new Color(1f, 0.85f, 0.1f, 1f));
        return c.ToTexture("minimap arrow");
    }
}
