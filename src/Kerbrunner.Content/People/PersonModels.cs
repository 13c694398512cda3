/*
 * Builds people out of boxes and a sphere, and wires them for the two parts they play in a level.
 * Figure makes the body under a "Model" child and hands back its moving parts, which Passenger and
 * ExitPassenger each give to a PersonAnimation on the root. That component poses the limbs and
 * shifts the model, while the root keeps its own place. The waiting passenger also gets an agent
 * and a trigger; the one getting out has neither and moves by animation alone.
 */
using System.Numerics;
using Kerbrunner.Content.Art;
using Kerbrunner.Engine.Animation;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Navigation;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Game.Play;

namespace Kerbrunner.Content.People;

/// <summary>People made of primitive parts, about 1.75 m tall, facing +Z, feet on y = 0.</summary>
public static class PersonModels
{
    private static readonly Color[] Shirts =
    {
        new(0.85f, 0.2f, 0.25f), new(0.2f, 0.45f, 0.85f), new(0.25f, 0.65f, 0.3f), new(0.9f, 0.6f, 0.15f),
        new(0.55f, 0.3f, 0.7f), new(0.15f, 0.6f, 0.65f), new(0.9f, 0.9f, 0.9f), new(0.3f, 0.3f, 0.35f),
    };

    private static readonly Color[] SkinTones =
    {
        new(0.96f, 0.8f, 0.66f), new(0.78f, 0.58f, 0.42f), new(0.55f, 0.38f, 0.26f), new(0.4f, 0.26f, 0.18f),
    };

    /// <summary>The figure's body parts; the walk animation swings the legs and arms.</summary>
    public static PersonParts Figure(SceneBuilder b, SceneObject root, int look)
    {
        // The look wraps round the eight shirts, so 9 gives shirt 1. It must not be negative: %
        // keeps the sign, and a negative index throws.
        var shirt = Palette.Get($"shirt {look % Shirts.Length}", Shirts[look % Shirts.Length]);
        var skin = Palette.Get($"skin {look % SkinTones.Length}", SkinTones[(look / 3) % SkinTones.Length]);
        var trousers = Palette.Get("trousers", new Color(0.18f, 0.2f, 0.28f));
        var model = b.Object("Model", root);
        b.Add<GroundShadow>(model, s =>
        {
            s.Size = new Vector2(0.6f, 0.45f);
            s.Height = 1.75f;
        });
        // The pivot sits at the limb's top and the box hangs half its length below, so turning the
        // pivot swings the limb from hip or shoulder. A leg pivoted at 0.85 and 0.85 long ends at
        // y = 0, on the ground.
        SceneObject Limb(string name, Vector3 hip, Vector3 size, Material material)
        {
            var pivot = b.Object(name, model);
            pivot.Transform.LocalPosition = hip;
            ModelBuilder.Box(b, pivot, "Part", material, new Vector3(0f, -size.Y / 2f, 0f), size);
            return pivot;
        }

        var leftLeg = Limb("LeftLeg", new Vector3(-0.11f, 0.85f, 0f), new Vector3(0.16f, 0.85f, 0.18f), trousers);
        var rightLeg = Limb("RightLeg", new Vector3(0.11f, 0.85f, 0f), new Vector3(0.16f, 0.85f, 0.18f), trousers);
        ModelBuilder.Box(b, model, "Body", shirt, new Vector3(0f, 1.15f, 0f), new Vector3(0.44f, 0.62f, 0.26f));
        var leftArm = Limb("LeftArm", new Vector3(-0.29f, 1.42f, 0f), new Vector3(0.12f, 0.62f, 0.14f), shirt);
        var rightArm = Limb("RightArm", new Vector3(0.29f, 1.42f, 0f), new Vector3(0.12f, 0.62f, 0.14f), shirt);
        ModelBuilder.Part(b, model, "Head", Mesh.Sphere, skin, new Vector3(0f, 1.6f, 0f), new Vector3(0.28f, 0.3f, 0.28f));
        // All five are scene objects, so the compiler won't catch a swapped pair; the order must
        // match the record's.
        return new PersonParts(model, leftLeg, rightLeg, leftArm, rightArm);
    }

    /// <summary>
    /// A level's passenger: the figure, an animation controller with the passenger's bools, a
    /// walking agent, the trigger that meets the taxi's door and the boarding look.
    /// </summary>
    public static SceneObject Passenger(SceneBuilder b, SceneObject parent, string name, int look)
    {
        var person = b.Object(name, parent);
        var parts = Figure(b, person, look);
        b.Add<Animator>(person);
        b.Add<NavAgent>(person, a =>
        {
            a.Speed = 1.6f;
            a.StoppingDistance = 0.05f;
        });
        // On the root, so it stays at standing height, 0.55 to 1.25 m up, while the model sinks
        // into the seat.
        b.Add<SphereCollider>(person, c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.35f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        b.Add<CharacterCollision>(person);
        b.Add<PersonAnimation>(person, a => a.Parts = parts);
        return person;
    }

    /// <summary>The passenger who gets out at the drop-off, beside a vehicle's exit door.</summary>
    public static SceneObject ExitPassenger(SceneBuilder b, SceneObject parent, string name, int look)
    {
        // Starts inactive because PersonAnimation times the stepping out from its activation:
        // showing the figure is what starts it.
        var person = b.Object(name, parent, active: false);
        var parts = Figure(b, person, look);
        b.Add<Animator>(person);
        b.Add<PersonAnimation>(person, a =>
        {
            a.Parts = parts;
            a.GetsOut = true;
        });
        return person;
    }
}

/// <summary>The moving parts of a person figure.</summary>
public sealed record PersonParts(SceneObject Model, SceneObject LeftLeg, SceneObject RightLeg, SceneObject LeftArm, SceneObject RightArm);
