using System.Numerics;
using Kerbrunner.Content.Art;
using Kerbrunner.Content.Ui;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Play.Guidance;
using Kerbrunner.Packages.Minimap;

namespace Kerbrunner.Content.Gameplay;

/// <summary>The maps: the corner map with the way and the goal's readout, and the full map of the city.</summary>
internal sealed partial class GameplayScreens
{
    private readonly FullMapScreen _fullMap = new();
    private RouteGuidance? _guidance;
    private MinimapMap? _cornerMap;
    private (Texture Picture, Vector2 Min, Vector2 Max) _mapPicture;

    /// <summary>The corner map, which opens the full map (a click, or the full map's key or pad button), and under the fuel gauge where the way leads and how far.</summary>
    private void BuildMiniMap(SceneObject hud, GameplayWorld world, RouteGuidance guidance)
    {
        _guidance = guidance;
        _mapPicture = world.MapPicture;
        var map = world.BuildMinimap(_b, hud, guidance.Route);
        _gm.miniMap = map.SceneObject;
        _gm.completeMiniMap = map.SceneObject;
        _cornerMap = map;

        var open = _b.Add<Button>(map.SceneObject, button => button.FocusColor = Theme.FocusRing);
        open.OnClick.Bind(Binding.To(_gm.playButtonClickSound));
        open.OnClick.Bind(Binding.To(_fullMap.Open));
        _b.Add<KeyShortcuts>(map.SceneObject).Set((InputAction.FullMap, open));

        Readout(hud, "Goal", UiKit.At(0f, 0f, 140, 352, 240, 44), 21f);
    }

    /// <summary>
    /// The full map: the whole city with the way, the goals and the pumps, beside a key to what
    /// it shows. Its shade keeps the pedals out of reach (the taxi rolls on); the countdown runs.
    /// </summary>
    private void BuildFullMap()
    {
        var (panel, card) = _ui.Dialog(_canvas, "FullMap", 1040, 660);
        var (picture, min, max) = _mapPicture;
        var map = MinimapView.BuildWhole(_b, card, picture, min, max, 620f, _guidance?.Route);
        var frame = map.GetComponent<RectTransform>()!;
        frame.Anchor(0.5f, 0.5f);
        frame.Pivot = new Vector2(0.5f, 0.5f);
        frame.Position = new Vector2(-190f, 0f);

        const float Column = 330f;
        _ui.Label(card, "Title", "City map", UiKit.Center(Column, -280, 320, 56), 44f, Theme.Yellow);
        Readout(card, "Goal", UiKit.Center(Column, -214, 320, 52), 28f);

        var keys = new (string Name, Texture? Icon, Color Tint)[]
        {
            ("Pick-up", MapIcons.PickUp, Color.White),
            ("Drop-off", MapIcons.DropOff, Color.White),
            ("Finish", MapIcons.Finish, Color.White),
            ("Fuel pump", MapIcons.Pump, Color.White),
        };
        var y = -142f;
        foreach (var (name, icon, tint) in keys)
        {
            var row = _ui.Group(card, name.Replace(" ", string.Empty, StringComparison.Ordinal).Replace("-", string.Empty, StringComparison.Ordinal), UiKit.Center(Column, y, 320, 44));
            _ui.Picture(row, "Icon", UiKit.At(0f, 0.5f, 40, 0, 38, 38), icon!, tint);
            _ui.Label(row, "Name", name, UiKit.At(0f, 0.5f, 190, 0, 220, 40), 26f, Theme.Text, TextAlign.Left);
            y += 50f;
        }

        KeyLine(card, "Way", "Your way", y, MinimapView.RouteColor, closed: false);
        KeyLine(card, "Range", "Fuel range", y + 50f, MinimapView.RingColor, closed: true);
        _ui.Label(card, "Clock", "The clock keeps running while the map is open.", UiKit.Center(Column, 172, 320, 60), 22f, Theme.TextDim, wrap: true);
        var hint = _ui.Label(card, "Hint", string.Empty, UiKit.Center(Column, 222, 320, 32), 22f, Theme.TextDim);
        var close = Button(card, "Close", "Close", UiKit.Center(Column, 276, 220, 64), Theme.Yellow, Icons.Back, true, Binding.To(_fullMap.Close));
        close.IsBack = true;
        _b.Add<KeyShortcuts>(panel).Set((InputAction.FullMap, close));

        _fullMap.Panel = panel;
        _fullMap.Map = map;
        _fullMap.Corner = _cornerMap;
        _fullMap.Hint = hint;
        _b.Add(_b.Object("FullMapScreen"), _fullMap);
    }

    /// <summary>A row of the map's key: a short stroke of a line drawn as the map draws it, and its name.</summary>
    private void KeyLine(SceneObject card, string name, string caption, float y, Color color, bool closed)
    {
        var row = _ui.Group(card, name, UiKit.Center(330, y, 320, 44));
        var sample = _ui.Group(row, "Line", UiKit.At(0f, 0.5f, 40, 0, 40, 40));
        var line = _b.Add<LineStrip>(sample, l =>
        {
            l.Color = color;
            l.Width = closed ? 3f : 5f;
            l.OutlineWidth = 1.5f;
            l.Closed = closed;
        });
        if (closed)
        {
            for (var i = 0; i < 24; i++)
            {
                var (sin, cos) = MathF.SinCos(i * MathF.PI / 12f);
                line.Points.Add(new Vector2(20f + (15f * cos), 20f + (15f * sin)));
            }
        }
        else
        {
            line.Points.AddRange([new Vector2(4f, 32f), new Vector2(18f, 14f), new Vector2(36f, 10f)]);
        }

        _ui.Label(row, "Name", caption, UiKit.At(0f, 0.5f, 190, 0, 220, 40), 26f, Theme.Text, TextAlign.Left);
    }

    /// <summary>Where the way leads and how far: the goal's badge, its name and the distance.</summary>
    private void Readout(SceneObject parent, string name, Place place, float text)
    {
        // The readout stays live on its holder while the pill inside hides and shows.
        var holder = _ui.Group(parent, name, place);
        var pill = _ui.Box(holder, "Pill", UiKit.Center(0, 0, place.Size.X, place.Size.Y), Theme.Panel, place.Size.Y / 2f);
        var (w, h) = (place.Size.X, place.Size.Y);

        // The name has the room the distance leaves ("Fuel pump" beside "99+ km").
        var distanceWidth = w * 0.3f;
        var nameLeft = h + 4f;
        var nameWidth = w - nameLeft - distanceWidth - 16f;
        var icon = _ui.Picture(pill, "Icon", UiKit.At(0f, 0.5f, (h / 2f) + 4f, 0, h - 8f, h - 8f), MapIcons.PickUp);
        var label = _ui.Label(pill, "Name", string.Empty, UiKit.At(0f, 0.5f, nameLeft + (nameWidth / 2f), 0, nameWidth, h - 4f), text, Theme.Text, TextAlign.Left);
        var distance = _ui.Label(pill, "Distance", string.Empty, UiKit.At(1f, 0.5f, -12f - (distanceWidth / 2f), 0, distanceWidth, h - 4f), text, Theme.Yellow, TextAlign.Right);
        label.Bold = true;
        _b.Add<GoalReadout>(holder, r =>
        {
            r.Guidance = _guidance;
            r.Root = pill;
            r.Icon = icon.GetComponent<Image>();
            r.Name = label;
            r.Distance = distance;
            r.Icons = MapIcons.ByGoal;
        });
    }
}
