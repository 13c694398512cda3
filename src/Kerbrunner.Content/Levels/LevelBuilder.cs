using System.Numerics;
using Kerbrunner.Content.Art;
using Kerbrunner.Content.Gameplay;
using Kerbrunner.Content.People;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;
using Kerbrunner.Packages.Minimap;

namespace Kerbrunner.Content.Levels;

/// <summary>
/// Builds the objects of every level into the controller's per-level arrays: the level root with
/// its pick-up trigger, the drop-off and finish triggers (off until their turn) with their map
/// badges and their pin and flag over the road, the parking and start markers, the waiting
/// passenger and the route legs; and the pool of road arrows the guidance lays along its way.
/// </summary>
public static class LevelBuilder
{
    /// <summary>The layer the route arrows are drawn on (small props, culled early).</summary>
    public const int ArrowLayer = 8;

    private static readonly Material ArrowMaterial = Palette.Get("route arrow", new Color(1f, 0.85f, 0.1f, 0.9f), emissive: new Color(0.6f, 0.45f, 0f), transparent: true, unlit: true);
    private static readonly Material PickUpMarker = Palette.Get("pick-up marker", new Color(0.2f, 0.85f, 0.3f, 0.35f), emissive: new Color(0.1f, 0.5f, 0.15f), transparent: true, unlit: true);
    private static readonly Material DropOffMarker = Palette.Get("drop-off marker", MapIcons.DropOffColor.WithAlpha(0.35f), emissive: new Color(0.4f, 0.12f, 0.5f), transparent: true, unlit: true);
    private static readonly Material FinishMarker = Palette.Get("finish marker", MapIcons.FinishColor.WithAlpha(0.35f), emissive: new Color(0.6f, 0.1f, 0.1f), transparent: true, unlit: true);
    private static readonly Material PinMaterial = Palette.Get("drop-off pin", MapIcons.DropOffColor, emissive: new Color(0.35f, 0.12f, 0.45f), unlit: true);
    private static readonly Material FlagWhite = Palette.Get("finish flag white", new Color(0.96f, 0.96f, 0.96f), emissive: new Color(0.5f, 0.5f, 0.5f), unlit: true);
    private static readonly Material FlagBlack = Palette.Get("finish flag black", new Color(0.08f, 0.08f, 0.08f), unlit: true);

    public static void Build(SceneBuilder b, GameManager gm, IReadOnlyList<LevelData> levels)
    {
        var count = levels.Count;
        gm.levels = new SceneObject[count];
        gm.arrowPrintsOnEachLevel = new SceneObject[count];
        gm.taxiStartPositions = new SceneObject[count];
        gm.characterOnEachLevel = new SceneObject[count];
        gm.firstTriggerCube = new SceneObject[count];
        gm.secondTriggerCube = new SceneObject[count];
        gm.thirdTriggerCube = new SceneObject[count];
        gm.firstTriggerCarPositionOnEachLevel = new SceneObject[count];
        gm.startObjective = levels.Select(l => l.StartObjective).ToArray();
        gm.firstTriggerObjective = levels.Select(l => l.FirstObjective).ToArray();
        gm.secondTriggerObjective = levels.Select(l => l.SecondObjective).ToArray();
        gm.levelNumberString = levels.Select(l => l.Caption).ToArray();
        var root = b.Object("Levels");
        var arrows = b.Object("Routes");
        foreach (var level in levels)
        {
            var i = level.Index;
            var levelRoot = b.Object($"Level{i + 1}", root, active: false);
            gm.levels[i] = levelRoot;
            gm.taxiStartPositions[i] = Marker(b, levelRoot, "Start", level.Start);
            gm.firstTriggerCarPositionOnEachLevel[i] = Marker(b, levelRoot, "Park", level.Park);
            gm.firstTriggerCube[i] = Trigger(b, levelRoot, "PickUp", Tags.FirstTrigger, level.PickUp, level.TriggerSize, true, PickUpMarker, MapIcons.PickUp);
            gm.secondTriggerCube[i] = Trigger(b, levelRoot, "DropOff", Tags.SecondTrigger, level.DropOff, level.TriggerSize, false, DropOffMarker, MapIcons.DropOff);
            Pin(b, gm.secondTriggerCube[i]);
            gm.thirdTriggerCube[i] = Trigger(b, levelRoot, "Finish", Tags.ThirdTrigger, level.Finish, level.TriggerSize, false, FinishMarker, MapIcons.Finish);
            Flag(b, gm.thirdTriggerCube[i]);
            var passenger = PersonModels.Passenger(b, levelRoot, "Passenger", i);
            passenger.Transform.LocalPosition = level.PassengerStart;
            passenger.Transform.LocalEulerAngles = new Vector3(0f, EulerMath.HeadingOf(level.PickUp - level.PassengerStart), 0f);
            passenger.SetActive(false);
            gm.characterOnEachLevel[i] = passenger;
            gm.arrowPrintsOnEachLevel[i] = RouteLegs(b, arrows, i);
        }
    }

    private static SceneObject Marker(SceneBuilder b, SceneObject parent, string name, Pose pose)
    {
        var o = b.Object(name, parent);
        o.Transform.LocalPosition = pose.Position;
        o.Transform.LocalEulerAngles = new Vector3(0f, pose.Heading, 0f);
        return o;
    }

    private static SceneObject Trigger(SceneBuilder b, SceneObject parent, string name, string tag, Vector3 at, float size, bool active, Material look, Texture badge)
    {
        var o = b.Object(name, parent, active);
        o.Tag = tag;
        o.Transform.LocalPosition = at;
        b.Add<BoxCollider>(o, c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(size, 4f, size);
            c.Center = new Vector3(0f, 2f, 0f);
        });

        // The badge keeps its own colours; goals draw over the pumps and at twice a dot's size.
        b.Add<MinimapMarker>(o, m =>
        {
            m.Color = Color.White;
            m.Icon = badge;
            m.Scale = 2f;
        });

        // A glowing ring on the road where the taxi has to stop.
        ModelBuilder.Part(b, o, "Ring", Mesh.Cylinder, look, new Vector3(0f, 0.05f, 0f), new Vector3(size, 0.06f, size));
        ModelBuilder.Part(b, o, "Beacon", Mesh.Cylinder, look, new Vector3(0f, 3f, 0f), new Vector3(0.6f, 6f, 0.6f));
        return o;
    }

    /// <summary>Over the drop-off, a map pin as on the map: a ball on a point, above the beacon.</summary>
    private static void Pin(SceneBuilder b, SceneObject trigger)
    {
        ModelBuilder.Part(b, trigger, "PinHead", Mesh.Sphere, PinMaterial, new Vector3(0f, 8.4f, 0f), new Vector3(2.2f, 2.2f, 2.2f));
        ModelBuilder.Part(b, trigger, "PinPoint", Mesh.Cone, PinMaterial, new Vector3(0f, 6.6f, 0f), new Vector3(1.5f, 2.4f, 1.5f), new Vector3(180f, 0f, 0f));
    }

    /// <summary>Over the finish, a chequered flag on a white pole, as on the map.</summary>
    private static void Flag(SceneBuilder b, SceneObject trigger)
    {
        // On a slow turn, so that it never shows only its edge.
        var mount = b.Object("FlagMount", trigger);
        b.Add<Spinner>(mount);
        ModelBuilder.Part(b, mount, "FlagPole", Mesh.Cylinder, FlagWhite, new Vector3(0f, 4.5f, 0f), new Vector3(0.18f, 9f, 0.18f));
        const float Square = 0.6f;
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                var look = (row + col) % 2 == 0 ? FlagWhite : FlagBlack;
                ModelBuilder.Part(b, mount, "Flag", Mesh.Box, look, new Vector3(0.1f + ((col + 0.5f) * Square), 8.7f - (row * Square), 0f), new Vector3(Square, Square, 0.06f));
            }
        }
    }

    /// <summary>
    /// The route legs of a level, child 0, 1, 2 for the way to the pick-up, the drop-off and the
    /// finish. They hold no arrows of their own: while one is on, the arrows of
    /// <see cref="ArrowPool"/> lie along the way the player is being led.
    /// </summary>
    private static SceneObject RouteLegs(SceneBuilder b, SceneObject parent, int level)
    {
        var all = b.Object($"Route{level + 1}", parent, active: false);
        for (var leg = 0; leg < 3; leg++)
        {
            b.Object($"Leg{leg}", all, active: false);
        }

        return all;
    }

    /// <summary>Flat arrows for the road, off until the guidance lays them along its way.</summary>
    public static SceneObject[] ArrowPool(SceneBuilder b, int count)
    {
        var root = b.Object("RouteArrows");
        var arrows = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            var arrow = ModelBuilder.Part(b, root, "Arrow", Mesh.Cone, ArrowMaterial, Vector3.Zero, new Vector3(1.1f, 1.6f, 0.05f), new Vector3(90f, 0f, 0f));
            arrow.Layer = ArrowLayer;
            arrow.SetActive(false);
            arrows[i] = arrow;
        }

        return arrows;
    }
}
