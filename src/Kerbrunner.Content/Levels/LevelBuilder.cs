using System.Numerics;
using Kerbrunner.Content.Art;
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
/// its pick-up trigger, the drop-off and finish triggers (off until their turn), the parking and
/// start markers, the waiting passenger and the route arrows.
/// </summary>
public static class LevelBuilder
{
    /// <summary>The layer the route arrows are drawn on (small props, culled early).</summary>
    public const int ArrowLayer = 8;

    private static readonly Material ArrowMaterial = Palette.Get("route arrow", new Color(1f, 0.85f, 0.1f, 0.9f), emissive: new Color(0.6f, 0.45f, 0f), transparent: true, unlit: true);
    private static readonly Material PickUpMarker = Palette.Get("pick-up marker", new Color(0.2f, 0.85f, 0.3f, 0.35f), emissive: new Color(0.1f, 0.5f, 0.15f), transparent: true, unlit: true);
    private static readonly Material DropOffMarker = Palette.Get("drop-off marker", new Color(0.25f, 0.55f, 1f, 0.35f), emissive: new Color(0.1f, 0.25f, 0.6f), transparent: true, unlit: true);
    private static readonly Material FinishMarker = Palette.Get("finish marker", new Color(1f, 0.3f, 0.3f, 0.35f), emissive: new Color(0.6f, 0.1f, 0.1f), transparent: true, unlit: true);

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
            gm.firstTriggerCube[i] = Trigger(b, levelRoot, "PickUp", Tags.FirstTrigger, level.PickUp, level.TriggerSize, true, PickUpMarker, new Color(0.2f, 0.9f, 0.3f, 1f));
            gm.secondTriggerCube[i] = Trigger(b, levelRoot, "DropOff", Tags.SecondTrigger, level.DropOff, level.TriggerSize, false, DropOffMarker, new Color(0.3f, 0.6f, 1f, 1f));
            gm.thirdTriggerCube[i] = Trigger(b, levelRoot, "Finish", Tags.ThirdTrigger, level.Finish, level.TriggerSize, false, FinishMarker, new Color(1f, 0.3f, 0.3f, 1f));
            var passenger = PersonModels.Passenger(b, levelRoot, "Passenger", i);
            passenger.Transform.LocalPosition = level.PassengerStart;
            passenger.Transform.LocalEulerAngles = new Vector3(0f, EulerMath.HeadingOf(level.PickUp - level.PassengerStart), 0f);
            passenger.SetActive(false);
            gm.characterOnEachLevel[i] = passenger;
            gm.arrowPrintsOnEachLevel[i] = RouteArrows(b, arrows, i, level.Routes);
        }
    }

    private static SceneObject Marker(SceneBuilder b, SceneObject parent, string name, Pose pose)
    {
        var o = b.Object(name, parent);
        o.Transform.LocalPosition = pose.Position;
        o.Transform.LocalEulerAngles = new Vector3(0f, pose.Heading, 0f);
        return o;
    }

    private static SceneObject Trigger(SceneBuilder b, SceneObject parent, string name, string tag, Vector3 at, float size, bool active, Material look, Color mapColor)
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
        b.Add<MinimapMarker>(o, m => m.Color = mapColor);

        // A glowing ring on the road where the taxi has to stop.
        ModelBuilder.Part(b, o, "Ring", Mesh.Cylinder, look, new Vector3(0f, 0.05f, 0f), new Vector3(size, 0.06f, size));
        ModelBuilder.Part(b, o, "Beacon", Mesh.Cylinder, look, new Vector3(0f, 3f, 0f), new Vector3(0.6f, 6f, 0.6f));
        return o;
    }

    /// <summary>Arrows along each route, flat on the road, every few metres: child 0, 1, 2 are the three legs.</summary>
    private static SceneObject RouteArrows(SceneBuilder b, SceneObject parent, int level, IReadOnlyList<IReadOnlyList<Vector3>> routes)
    {
        var all = b.Object($"Route{level + 1}", parent, active: false);
        for (var leg = 0; leg < 3; leg++)
        {
            var legObject = b.Object($"Leg{leg}", all, active: false);
            var points = leg < routes.Count ? routes[leg] : Array.Empty<Vector3>();
            foreach (var (position, heading) in Along(points, 9f))
            {
                var arrow = ModelBuilder.Part(b, legObject, "Arrow", Mesh.Cone, ArrowMaterial, position + new Vector3(0f, 0.08f, 0f), new Vector3(1.1f, 1.6f, 0.05f), new Vector3(90f, heading, 0f));
                arrow.Layer = ArrowLayer;
            }
        }

        return all;
    }

    /// <summary>Points every <paramref name="spacing"/> metres along a polyline, with the heading there.</summary>
    public static IEnumerable<(Vector3 Position, float Heading)> Along(IReadOnlyList<Vector3> points, float spacing)
    {
        var carried = spacing / 2f;
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var d = points[i] - a;
            var length = d.Length();
            if (length < 1e-3f)
            {
                continue;
            }

            var heading = EulerMath.HeadingOf(d);
            var at = carried;
            while (at < length)
            {
                yield return (a + (d * (at / length)), heading);
                at += spacing;
            }

            carried = at - length;
        }
    }
}
