using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;

namespace Kerbrunner.Content.Art;

/// <summary>
/// The four drivable vehicles of the garage, made of primitive parts: 0 the yellow sedan taxi,
/// 1 the green city cab, 2 the black cab with its tall roof, 3 the white minivan. Each faces +Z
/// with its wheels on y = 0.
/// </summary>
public static class VehicleModels
{
    /// <summary>Length, width and height of each vehicle's body, for colliders and cameras.</summary>
    public static Vector3 Size(int vehicle) => vehicle switch
    {
        0 => new Vector3(1.9f, 1.5f, 4.6f),
        1 => new Vector3(1.8f, 1.5f, 4.0f),
        2 => new Vector3(1.9f, 1.8f, 4.5f),
        _ => new Vector3(2.0f, 2.0f, 5.0f),
    };

    public static string DisplayName(int vehicle) => vehicle switch
    {
        0 => "Classic Taxi",
        1 => "City Cab",
        2 => "Black Cab",
        _ => "Minivan",
    };

    /// <summary>Builds the model under <paramref name="root"/> and returns the parts the game moves (doors, lamps, wheels).</summary>
    public static VehicleParts Build(SceneBuilder? b, SceneObject root, int vehicle)
    {
        var size = Size(vehicle);
        var paint = vehicle switch
        {
            0 => Palette.TaxiYellow,
            1 => Palette.CabGreen,
            2 => Palette.CabBlack,
            _ => Palette.VanWhite,
        };
        var (w, h, l) = (size.X, size.Y, size.Z);
        var model = b is null ? SceneObject.Create("Model", root) : b.Object("Model", root);
        model.AddComponent<GroundShadow>(s =>
        {
            s.Size = new Vector2(size.X, size.Z);
            s.Height = size.Y;
        });
        var body = h * 0.42f;
        ModelBuilder.Box(b, model, "Body", paint, new Vector3(0, 0.3f + (body / 2f), 0), new Vector3(w, body, l));
        var cabinLength = vehicle == 3 ? l * 0.78f : l * 0.5f;
        var cabinHeight = h - 0.3f - body;
        var cabinZ = vehicle == 3 ? -l * 0.08f : -l * 0.05f;
        ModelBuilder.Box(b, model, "Cabin", Palette.Glass, new Vector3(0, 0.3f + body + (cabinHeight / 2f), cabinZ), new Vector3(w * 0.9f, cabinHeight, cabinLength));

        // The roof stands a little proud of the cabin's top: two tops in one plane would stripe
        // each other as the camera moves.
        const float RoofProud = 0.06f;
        ModelBuilder.Box(b, model, "Roof", paint, new Vector3(0, h + ((RoofProud - 0.04f) / 2f), cabinZ), new Vector3(w * 0.92f, 0.04f + RoofProud, cabinLength * 0.92f));
        ModelBuilder.Box(b, model, "FrontBumper", Palette.Trim, new Vector3(0, 0.42f, (l / 2f) + 0.04f), new Vector3(w * 0.96f, 0.18f, 0.12f));
        ModelBuilder.Box(b, model, "RearBumper", Palette.Trim, new Vector3(0, 0.42f, (-l / 2f) - 0.04f), new Vector3(w * 0.96f, 0.18f, 0.12f));
        if (vehicle != 3)
        {
            ModelBuilder.Box(b, model, "Sign", Palette.TaxiSign, new Vector3(0, h + RoofProud + 0.09f, cabinZ), new Vector3(0.6f, 0.18f, 0.26f));
        }

        // The chequered band of a taxi along both sides.
        for (var i = 0; i < 6; i++)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                ModelBuilder.Box(b, model, "Chequer", Palette.Chequer, new Vector3(side * ((w / 2f) + 0.01f), 0.3f + (body * 0.75f), (-l * 0.3f) + (i * l * 0.12f)), new Vector3(0.02f, 0.1f, l * 0.06f));
            }
        }

        var wheels = new List<SceneObject>();
        var wheelZ = l * 0.32f;
        foreach (var (x, z) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            var wheel = b is null ? SceneObject.Create("Wheel", model) : b.Object("Wheel", model);
            wheel.Transform.LocalPosition = new Vector3(x * w * 0.45f, 0.36f, z * wheelZ);
            ModelBuilder.Part(b, wheel, "Tyre", Mesh.Cylinder, Palette.Tyre, Vector3.Zero, new Vector3(0.72f, 0.26f, 0.72f), new Vector3(0, 0, 90));
            ModelBuilder.Part(b, wheel, "Rim", Mesh.Cylinder, Palette.Rim, new Vector3(x * 0.02f, 0, 0), new Vector3(0.42f, 0.27f, 0.42f), new Vector3(0, 0, 90));
            wheels.Add(wheel);
        }

        foreach (var side in new[] { -1f, 1f })
        {
            ModelBuilder.Box(b, model, "HeadLamp", Palette.HeadLamp, new Vector3(side * w * 0.33f, 0.3f + (body * 0.7f), (l / 2f) + 0.01f), new Vector3(0.34f, 0.14f, 0.04f));
            ModelBuilder.Box(b, model, "TailLamp", Palette.TailLamp, new Vector3(side * w * 0.36f, 0.3f + (body * 0.7f), (-l / 2f) - 0.01f), new Vector3(0.3f, 0.14f, 0.04f));
        }

        SceneObject Lamp(string name, float side, float z)
        {
            var lamp = ModelBuilder.Box(b, model, name, Palette.IndicatorDark, new Vector3(side * w * 0.47f, 0.3f + (body * 0.72f), z), new Vector3(0.08f, 0.1f, 0.14f));
            return lamp;
        }

        var leftLamps = new[] { Lamp("IndicatorFrontLeft", -1f, (l / 2f) - 0.05f), Lamp("IndicatorRearLeft", -1f, (-l / 2f) + 0.05f) };
        var rightLamps = new[] { Lamp("IndicatorFrontRight", 1f, (l / 2f) - 0.05f), Lamp("IndicatorRearRight", 1f, (-l / 2f) + 0.05f) };

        // Doors hinge at their front edge; the right one is the passengers' door.
        SceneObject Door(string name, float side)
        {
            var hinge = b is null ? SceneObject.Create(name, model) : b.Object(name, model);
            hinge.Transform.LocalPosition = new Vector3(side * ((w / 2f) + 0.02f), 0.3f + (body / 2f), cabinZ + (cabinLength * 0.25f));
            ModelBuilder.Box(b, hinge, "Panel", paint, new Vector3(0, 0.05f, -0.55f), new Vector3(0.05f, body * 0.9f, 1.1f));
            return hinge;
        }

        var rightDoor = Door("RightDoor", 1f);
        var exitDoor = Door("LeftDoor", -1f);
        return new VehicleParts(model, rightDoor, exitDoor, wheels, leftLamps, rightLamps);
    }
}

/// <summary>The moving parts of a vehicle model.</summary>
public sealed record VehicleParts(SceneObject Model, SceneObject RightDoor, SceneObject ExitDoor, IReadOnlyList<SceneObject> Wheels, IReadOnlyList<SceneObject> LeftIndicators, IReadOnlyList<SceneObject> RightIndicators);
