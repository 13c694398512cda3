/*
 * Builds the scene that the test window draws, with positions, sizes and colours written in code,
 * so that only the look changes the picture. Build is the entry point; it places the cameras, sun
 * and street itself and leaves the car, the people and the UI to a method each. All of them go
 * through small helpers: Part for a mesh, Widget for a UI rectangle, Place and Rotation for poses.
 * Things stand on y = 0 and the street runs along +Z, away from the camera at z = -13. Textures
 * are computed in memory, so no image file is needed.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Raylib.TestScene;

/// <summary>
/// A short street with something of everything the window draws: instanced houses, a car of
/// parts, people, cones, a glass shelter, lamps with lights, an unlit red marker on the
/// camera's right, a sky, and a UI of every widget kind.
/// </summary>
internal static class TestStreet
{
    /// <summary>The marker's colour: pure red, unlit, so a test can find it in the picture.</summary>
    public static readonly Color MarkerRed = new(1f, 0f, 0f);

    public static void Build(SceneBuilder b, Look look)
    {
        b.Add<LookSetter>(b.Object("Look"), s => s.Look = look);

        var camera = b.Object("Camera");
        Place(camera, new Vector3(0f, 5.5f, -13f), Rotation(new Vector3(0f, -0.16f, 1f)));
        b.Add<Camera>(camera, c =>
        {
            c.Depth = 1;
            c.FarClip = 400f;
            c.Background = look.Sky.Horizon;
        });

        // A second camera of lower depth, looking at the sky: the picture must come from the first.
        var spare = b.Object("SpareCamera");
        Place(spare, new Vector3(0f, 2f, 0f), Rotation(Vector3.UnitY + (Vector3.UnitZ * 0.01f)));
        b.Add<Camera>(spare, c => c.Depth = 0);

        var sun = b.Object("Sun");
        // A directional light has a direction but no place, so the position is left at zero.
        Place(sun, Vector3.Zero, Rotation(look.SunTravels));
        b.Add<Light>(sun, l =>
        {
            l.Kind = LightKind.Directional;
            l.Color = look.SunColor;
            l.Intensity = look.SunIntensity;
        });

        var ground = new Material("ground", look.Snow ? new Color(0.86f, 0.88f, 0.9f) : new Color(0.32f, 0.42f, 0.28f));
        var road = new Material("road", new Color(0.2f, 0.2f, 0.22f));
        Part(b, null, "Ground", Mesh.Plane, ground, Vector3.Zero, new Vector3(400f, 1f, 400f)).AlwaysDraw = true;
        // The slab is 0.04 thick and centred at 0.02, so its top lies just above the ground plane;
        // at the same height the two surfaces would flicker through each other.
        Part(b, null, "Road", Mesh.Box, road, new Vector3(0f, 0.02f, 60f), new Vector3(9f, 0.04f, 220f));

        // The night look has black ambient light and a moon of intensity 0.15, so the walls get a
        // faint glow of their own there to stay visible.
        var brick = new Material("brick", new Color(0.62f, 0.34f, 0.26f)) { Emissive = look.LitWindows ? new Color(0.12f, 0.09f, 0.03f) : Color.Black };
        var stone = new Material("stone", new Color(0.72f, 0.7f, 0.64f)) { Emissive = look.LitWindows ? new Color(0.1f, 0.08f, 0.03f) : Color.Black };
        var houses = b.Object("Houses");
        // Houses come in pairs: i % 2 picks the side and i / 2, in whole numbers, the row, so the
        // 12 rows run from z = 4 to z = 136 and brick alternates with stone row by row.
        for (var i = 0; i < 24; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // The remainder mixes the heights without a random source, so each run draws the same
            // street: i = 0 to 4 gives 6, 12, 18, 9 and 15, and then the series repeats.
            var height = 6f + ((i * 7) % 5 * 3f);
            var z = 4f + ((i / 2) * 12f);
            // The box is placed by its centre, so y is half the height to set its foot on the
            // ground; the cones, marker and shelter below follow the same rule.
            Part(b, houses, "House" + i, Mesh.Box, (i / 2) % 2 == 0 ? brick : stone, new Vector3(side * 13f, height / 2f, z), new Vector3(9f, height, 10f));
        }

        BuildCar(b, new Vector3(-2f, 0f, 6f));
        BuildPeople(b);

        var cone = new Material("cone", new Color(1f, 0.45f, 0.05f));
        for (var i = 0; i < 4; i++)
        {
            Part(b, null, "Cone" + i, Mesh.Cone, cone, new Vector3(2.5f + (i * 0.9f), 0.35f, 3f + (i * 1.5f)), new Vector3(0.5f, 0.7f, 0.5f));
        }

        var marker = new Material("marker", MarkerRed) { Unlit = true };
        // Kept clear of the other objects and unlit, so that neither the sun nor the lamps shade
        // the colour a test looks for.
        Part(b, null, "Marker", Mesh.Box, marker, new Vector3(6f, 1.5f, 4f), new Vector3(1.5f, 3f, 1.5f));

        // A shop sign with a picture of its own, so that the world's textures are drawn too.
        var sign = new Material("sign", Color.White) { Texture = Stripes(64), Unlit = look.LitWindows };
        // The left houses are 9 wide around x = -13, so their street side is at -8.5. The sign's
        // back is at -8.45, just in front of the wall of the house at z = 16; moved further left
        // it would sink into it.
        Part(b, null, "Sign", Mesh.Box, sign, new Vector3(-8.3f, 4.5f, 16f), new Vector3(0.3f, 1.6f, 5f));

        // The alpha of 0.35 goes together with Transparent: it is the one see-through material in
        // the street.
        var glass = new Material("glass", new Color(0.55f, 0.8f, 1f, 0.35f)) { Transparent = true };
        Part(b, null, "Shelter", Mesh.Box, glass, new Vector3(-6.5f, 1.4f, 14f), new Vector3(1.2f, 2.8f, 4f));

        var pole = new Material("pole", new Color(0.25f, 0.26f, 0.28f));
        var bulb = new Material("bulb", new Color(1f, 0.9f, 0.6f)) { Unlit = true, Emissive = look.LampIntensity > 0 ? new Color(0.4f, 0.3f, 0.1f) : Color.Black };
        // Lamps alternate between the kerbs every 10 units, from z = 2 to z = 42. Pole, bulb and
        // light hang from the lamp object, so their positions count from its foot.
        for (var i = 0; i < 5; i++)
        {
            var x = i % 2 == 0 ? -5.5f : 5.5f;
            var z = 2f + (i * 10f);
            var lamp = b.Object("Lamp" + i);
            Place(lamp, new Vector3(x, 0f, z), Quaternion.Identity);
            Part(b, lamp, "Pole", Mesh.Cylinder, pole, new Vector3(0f, 2.5f, 0f), new Vector3(0.2f, 5f, 0.2f));
            Part(b, lamp, "Bulb", Mesh.Sphere, bulb, new Vector3(0f, 5.1f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
            var glow = b.Object("Glow", lamp);
            Place(glow, new Vector3(0f, 4.8f, 0f), Rotation(-Vector3.UnitY));
            b.Add<Light>(glow, l =>
            {
                // The first lamp is a spot and the other four are point lights, so both kinds are
                // drawn. The lambda reads the loop variable itself, not a copy, so the choice
                // holds only while Add runs it before i moves on.
                l.Kind = i == 0 ? LightKind.Spot : LightKind.Point;
                l.SpotAngle = 100f;
                l.Color = new Color(1f, 0.82f, 0.5f);
                // Zero in all looks but night: the lights are still in the scene then, but add
                // nothing.
                l.Intensity = look.LampIntensity;
                l.Range = 14f;
            });
        }

        BuildUi(b);
    }

    /// <summary>
    /// Builds the taxi from boxes and cylinders under one parent. The parent carries the place and
    /// a turn of 0.25 radians, about 14 degrees, and the parts are laid out around its origin as if
    /// it stood straight.
    /// </summary>
    private static void BuildCar(SceneBuilder b, Vector3 at)
    {
        var taxi = new Material("taxi", new Color(1f, 0.78f, 0.1f));
        var window = new Material("window", new Color(0.15f, 0.2f, 0.28f));
        var tyre = new Material("tyre", new Color(0.08f, 0.08f, 0.08f));
        var car = b.Object("Taxi");
        Place(car, at, Quaternion.CreateFromYawPitchRoll(0.25f, 0f, 0f));
        Part(b, car, "Body", Mesh.Box, taxi, new Vector3(0f, 0.75f, 0f), new Vector3(1.9f, 0.7f, 4.2f));
        Part(b, car, "Cabin", Mesh.Box, window, new Vector3(0f, 1.35f, -0.2f), new Vector3(1.7f, 0.6f, 2.2f));
        for (var i = 0; i < 4; i++)
        {
            // An even i is one side and an odd i the other; the first two wheels are at the +Z
            // end, which is the front. The centre height of 0.38 is half the diameter of 0.76, so
            // the tyre touches the road.
            var wheel = Part(b, car, "Wheel" + i, Mesh.Cylinder, tyre, new Vector3(i % 2 == 0 ? -0.95f : 0.95f, 0.38f, i < 2 ? 1.35f : -1.35f), new Vector3(0.76f, 0.3f, 0.76f));
            // The cylinder stands along Y, so a quarter turn about Z lays its axis across the car
            // and its Y scale of 0.3 becomes the tyre's width. Part sets no rotation, so this has
            // to follow it.
            wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        }
    }

    private static void BuildPeople(SceneBuilder b)
    {
        var coat = new Material("coat", new Color(0.2f, 0.35f, 0.7f));
        var skin = new Material("skin", new Color(0.9f, 0.72f, 0.58f));
        for (var i = 0; i < 6; i++)
        {
            var person = b.Object("Person" + i);
            // Six people on alternating pavements, from z = 8 to z = 28. The body ends at 1.6,
            // where the head of 0.4 around 1.8 begins.
            Place(person, new Vector3(i % 2 == 0 ? -7f : 7.5f, 0f, 8f + (i * 4f)), Quaternion.Identity);
            Part(b, person, "Body", Mesh.Cylinder, coat, new Vector3(0f, 0.8f, 0f), new Vector3(0.5f, 1.6f, 0.5f));
            Part(b, person, "Head", Mesh.Sphere, skin, new Vector3(0f, 1.8f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        }
    }

    /// <summary>
    /// Lays out the UI under one canvas that fills the screen. Widgets at an edge or corner use the
    /// same values for anchor and pivot, so the offset is the gap between the two edges: positive
    /// from anchor 0, negative from anchor 1.
    /// </summary>
    private static void BuildUi(SceneBuilder b)
    {
        var canvas = b.Object("Canvas");
        b.Add<Canvas>(canvas);
        b.Add<RectTransform>(canvas, r => r.Stretch());

        var bar = Widget(b, canvas, "TopBar", new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(760f, 64f), new Vector2(0.5f, 0f));
        b.Add<Image>(bar, i =>
        {
            i.Color = new Color(0.05f, 0.06f, 0.08f, 0.7f);
            i.CornerRadius = 18f;
        });
        var fare = Widget(b, bar, "Fare", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 60f));
        b.Add<Label>(fare, l =>
        {
            // The euro sign, the middle dot and the ß lie outside ASCII, so this label shows
            // whether the font has more than the basic letters.
            l.Text = "Fare 12.50 € · Straße";
            l.FontSize = 34f;
            l.Bold = true;
            l.Shadow = true;
        });

        var timer = Widget(b, canvas, "Timer", new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(96f, 96f), Vector2.Zero);
        b.Add<Image>(timer, i =>
        {
            i.Color = new Color(0.2f, 0.85f, 0.4f, 0.95f);
            // The disc is white so that the image's colour alone tints it, and 0.7 leaves a
            // visible gap in the radial fill.
            i.Sprite = Disc(64);
            i.Fill = FillMethod.Radial;
            i.FillAmount = 0.7f;
        });

        var fuel = Widget(b, canvas, "Fuel", new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(300f, 28f), new Vector2(0f, 1f));
        b.Add<Image>(fuel, i =>
        {
            i.Color = new Color(0.95f, 0.3f, 0.2f, 1f);
            i.Fill = FillMethod.Horizontal;
            i.FillAmount = 0.6f;
            i.CornerRadius = 8f;
        });

        var panel = Widget(b, canvas, "Panel", new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(360f, 300f), new Vector2(1f, 1f));
        b.Add<Image>(panel, i =>
        {
            i.Color = new Color(0.95f, 0.95f, 0.97f, 0.92f);
            i.CornerRadius = 16f;
        });
        b.Add<UiPanel>(panel);
        // The panel's rows are stacked by hand from one edge: this one covers 20 to 80, then 92 to
        // 142, 160 to 188 and 206 to 262 of the panel's 300. A change of one height means moving
        // the rows after it.
        var start = Widget(b, panel, "Start", new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(300f, 60f), new Vector2(0.5f, 0f));
        b.Add<Image>(start, i =>
        {
            i.Color = new Color(1f, 0.78f, 0.1f);
            i.CornerRadius = 12f;
        });
        b.Add<Button>(start);
        Text(b, start, "Start the shift", 28f, Color.Black, bold: true);
        var locked = Widget(b, panel, "Locked", new Vector2(0.5f, 0f), new Vector2(0f, 92f), new Vector2(300f, 50f), new Vector2(0.5f, 0f));
        b.Add<Image>(locked, i =>
        {
            i.Color = new Color(0.3f, 0.5f, 0.9f);
            i.CornerRadius = 12f;
        });
        // The second button is there to show the disabled state beside the enabled one.
        b.Add<Button>(locked, btn => btn.Interactable = false);
        Text(b, locked, "Locked", 24f, Color.White);
        var volume = Widget(b, panel, "Volume", new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(300f, 28f), new Vector2(0.5f, 0f));
        b.Add<Slider>(volume, s => s.SetWithoutNotify(0.4f));
        var name = Widget(b, panel, "Name", new Vector2(0.5f, 0f), new Vector2(0f, 206f), new Vector2(300f, 56f), new Vector2(0.5f, 0f));
        b.Add<Image>(name, i =>
        {
            i.Color = Color.White;
            i.CornerRadius = 8f;
        });
        b.Add<InputField>(name, f => f.Placeholder = "Your name");

        var note = Widget(b, canvas, "Note", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(260f, 140f), new Vector2(0f, 0.5f));
        b.Add<Label>(note, l =>
        {
            l.Text = "Pick up the passenger at the corner and drive to the station before time runs out.";
            l.FontSize = 20f;
            l.Align = TextAlign.TopLeft;
            l.Wrap = true;
            l.Shadow = true;
        });
    }

    /// <summary>
    /// Makes one drawn object; a null parent puts it at the root. Position and scale are local, and
    /// the parents used here are never scaled, so sizes stay in world units. The renderer is
    /// returned for what a caller must set afterwards, such as AlwaysDraw or a wheel's rotation.
    /// </summary>
    private static MeshRenderer Part(SceneBuilder b, SceneObject? parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var o = b.Object(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        return b.Add<MeshRenderer>(o, r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
    }

    /// <summary>
    /// Position is the offset of the pivot from the anchor point on the parent; without a pivot the
    /// widget is held by its centre.
    /// </summary>
    private static SceneObject Widget(SceneBuilder b, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = b.Object(name, parent);
        b.Add<RectTransform>(o, r =>
        {
            r.Anchor(anchor.X, anchor.Y);
            r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
            r.Position = position;
            r.Size = size;
        });
        return o;
    }

    /// <summary>
    /// Puts a label on a button as a child stretched over it, so the text follows the button's
    /// size.
    /// </summary>
    private static void Text(SceneBuilder b, SceneObject parent, string text, float size, Color color, bool bold = false)
    {
        var o = b.Object("Label", parent);
        b.Add<RectTransform>(o, r => r.Stretch());
        b.Add<Label>(o, l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = color;
            l.Bold = bold;
        });
    }

    private static void Place(SceneObject o, Vector3 position, Quaternion rotation)
    {
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
    }

    /// <summary>The rotation that turns +Z (an object's forward axis) to the direction.</summary>
    private static Quaternion Rotation(Vector3 forward)
    {
        // Yaw comes from X and Z and pitch from the height, negated because a positive pitch tips
        // +Z downwards; there is no roll. The camera's (0, -0.16, 1) gives yaw 0 and a pitch of
        // about 0.16 radians, looking slightly down. A zero vector has no direction and would give
        // NaN.
        var d = Vector3.Normalize(forward);
        return Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), MathF.Asin(-d.Y), 0f);
    }

    /// <summary>Diagonal stripes in the taxi's colours.</summary>
    private static Texture Stripes(int n)
    {
        var pixels = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var o = ((y * n) + x) * 4;
                // Pixels with the same x + y lie on one diagonal, so sums 0 to 7 are yellow, 8 to
                // 15 dark, and so on. With n = 64 the pattern is a whole number of 16-pixel
                // periods and joins up when repeated.
                var yellow = ((x + y) / 8) % 2 == 0;
                (pixels[o], pixels[o + 1], pixels[o + 2], pixels[o + 3]) = yellow ? ((byte)255, (byte)200, (byte)30, (byte)255) : ((byte)20, (byte)20, (byte)24, (byte)255);
            }
        }

        return new Texture("stripes", n, n, pixels);
    }

    /// <summary>A white disc with a soft edge, for the round timer.</summary>
    private static Texture Disc(int n)
    {
        var pixels = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // Distance from the middle in radii, 1 being the rim; the half added to x and y
                // measures from the pixel's centre and keeps the disc symmetric.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f)) / (n / 2f);
                var o = ((y * n) + x) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                // (1 - d) * n / 2 is the distance inside the rim in pixels, so the edge fades over
                // a single pixel at any size. With n = 64, a pixel 31.5 from the middle gets 0.5
                // and an alpha of 127. The colour stays white even at alpha 0, so filtering brings
                // no dark fringe.
                pixels[o + 3] = (byte)(Math.Clamp((1f - d) * n / 2f, 0f, 1f) * 255f);
            }
        }

        return new Texture("disc", n, n, pixels);
    }
}
