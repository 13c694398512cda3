/*
 * Assembles a walker as a small tree of objects: a root with the body, trigger and Pedestrian
 * component, a figure node under it, and two leg pivots under the figure. Create runs the
 * assembly, using Node for bare joints and Part for visible pieces. PopulationGenerator calls it
 * to fill its pool and replace removed people, then moves the root and animates the joints through
 * the references stored on the Pedestrian.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Packages.Sightlines;

namespace Kerbrunner.Packages.Pedestrians;

/// <summary>
/// Makes the population's people: a figure of a few boxes and a sphere on a small kinematic
/// body with a trigger sphere (so that volumes such as the taxi's can see them), on the props
/// layer. Clothes and skin come from small shared palettes.
/// </summary>
public class PedestrianFactory
{
    public const int Layer = 8;

    private static readonly Color[] Shirts =
    {
        Color.FromBytes(200, 60, 50), Color.FromBytes(50, 90, 170), Color.FromBytes(230, 200, 60), Color.FromBytes(60, 150, 90),
        Color.FromBytes(230, 230, 225), Color.FromBytes(140, 70, 150), Color.FromBytes(240, 140, 60), Color.FromBytes(70, 70, 76),
    };

    private static readonly Color[] Trousers =
    {
        Color.FromBytes(40, 50, 80), Color.FromBytes(60, 60, 62), Color.FromBytes(110, 90, 60), Color.FromBytes(30, 30, 32),
    };

    private static readonly Color[] Skins =
    {
        Color.FromBytes(240, 205, 175), Color.FromBytes(200, 150, 110), Color.FromBytes(150, 100, 70), Color.FromBytes(95, 64, 44),
    };

    /// <summary>
    /// One material per palette colour is made for each factory and shared by its people, so
    /// changing one recolours everyone who wears it.
    /// </summary>
    private readonly Material[] _shirts = Array.ConvertAll(Shirts, c => new Material("shirt", c));
    private readonly Material[] _trousers = Array.ConvertAll(Trousers, c => new Material("trousers", c));
    private readonly Material[] _skins = Array.ConvertAll(Skins, c => new Material("skin", c));

    /// <summary>Makes person number <paramref name="index"/> under <paramref name="parent"/>.</summary>
    public virtual Pedestrian Create(SceneObject parent, int index)
    {
        var root = SceneObject.Create($"Pedestrian {index}", parent);
        root.Layer = Layer;
        root.AddComponent<RigidBody>(b =>
        {
            // The generator sets the position through the transform, so gravity must not pull on
            // the body as well.
            b.IsKinematic = true;
            b.UseGravity = false;
            b.Mass = 70f;
        });
        root.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.35f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });

        root.AddComponent<GroundShadow>(s =>
        {
            s.Size = new Vector2(0.6f, 0.45f);
            s.Height = 1.75f;
        });
        // Kept apart from the root because the walk animation overwrites this node's local
        // position to bob it, while the root holds the place on the ground.
        var figure = Node("Figure", root, Vector3.Zero);
        // The look depends only on the index, so a replacement in the same pool slot looks the
        // same. The divisors make the three choices change at different rates: index 10 gives
        // shirt 2, trousers 3 and skin 1. The index must not be negative.
        var shirt = _shirts[index % _shirts.Length];
        var trousers = _trousers[(index / 3) % _trousers.Length];
        var skin = _skins[(index / 7) % _skins.Length];
        Part(figure, "Torso", Mesh.Box, shirt, new Vector3(0f, 1.15f, 0f), new Vector3(0.48f, 0.64f, 0.28f));
        Part(figure, "Head", Mesh.Sphere, skin, new Vector3(0f, 1.62f, 0f), new Vector3(0.27f, 0.3f, 0.27f));
        // The pivot sits at the hip and the leg hangs 0.41 below it, half its 0.82 height, so
        // turning the pivot swings the leg from its top.
        var left = Node("Left Leg", figure, new Vector3(-0.12f, 0.84f, 0f));
        Part(left, "Leg", Mesh.Box, trousers, new Vector3(0f, -0.41f, 0f), new Vector3(0.18f, 0.82f, 0.2f));
        var right = Node("Right Leg", figure, new Vector3(0.12f, 0.84f, 0f));
        Part(right, "Leg", Mesh.Box, trousers, new Vector3(0f, -0.41f, 0f), new Vector3(0.18f, 0.82f, 0.2f));

        // A camera that finds someone between itself and the taxi sees through them.
        root.AddComponent<SightOccluder>(o =>
        {
            o.Moves = true;
            o.Pieces = [new SightPiece(0.4f, 0f, 1.8f)];
        });
        var person = root.AddComponent<Pedestrian>();
        // Animate moves just the joints set here. Edge stays -1 until the generator places the
        // person, which is how it recognises a new one.
        person.Figure = figure;
        person.LeftLeg = left;
        person.RightLeg = right;
        return person;
    }

    private static SceneObject Node(string name, SceneObject parent, Vector3 position)
    {
        var o = SceneObject.Create(name, parent);
        o.Layer = Layer;
        o.Transform.LocalPosition = position;
        return o;
    }

    private static void Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        // The scale goes on this end node alone, so it cannot stretch the joints or other parts.
        var o = Node(name, parent, position);
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
    }
}
