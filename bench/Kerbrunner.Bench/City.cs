using System.Numerics;
using Kerbrunner.Engine;

namespace Kerbrunner.Bench;

/// <summary>
/// A city-sized scene as plain data, so that the game's renderer and the bare raylib loop
/// draw exactly the same things: 2,000 houses in four materials, 40 cars of six parts that
/// drive round the blocks, 100 people of two parts, a ground plane and eight street lamps.
/// </summary>
internal sealed class City
{
    public const int Cars = 40;
    public const float CarSpeed = 12f;
    private const int Columns = 50;
    private const int Rows = 40;
    private const float Block = 14f;

    public City()
    {
        var random = new Random(42);
        for (var i = 0; i < Columns; i++)
        {
            for (var j = 0; j < Rows; j++)
            {
                var h = 4f + (random.NextSingle() * 26f);
                Houses.Add((new Vector3((i - (Columns / 2f)) * Block, h / 2f, 20f + (j * Block)), new Vector3(9f, h, 9f), random.Next(HouseMaterials.Length)));
            }
        }

        for (var p = 0; p < 100; p++)
        {
            People.Add((new Vector3(((p % 20) - 10) * Block * 1.3f + 6f, 0f, 20f + ((p / 20) * Block * 6f) + 6f), p % 2));
        }

        for (var l = 0; l < 8; l++)
        {
            Lamps.Add(new Vector3(((l % 4) - 1.5f) * Block * 3f + 7f, 6f, 40f + ((l / 4) * Block * 4f)));
        }
    }

    public Material[] HouseMaterials { get; } =
    [
        new("brick", new Color(0.62f, 0.34f, 0.26f)),
        new("stone", new Color(0.72f, 0.7f, 0.64f)),
        new("glass-tower", new Color(0.45f, 0.55f, 0.62f)),
        new("plaster", new Color(0.85f, 0.8f, 0.7f)),
    ];

    public Material[] BodyMaterials { get; } =
    [
        new("taxi", new Color(1f, 0.78f, 0.1f)),
        new("red-car", new Color(0.8f, 0.15f, 0.12f)),
        new("blue-car", new Color(0.15f, 0.3f, 0.75f)),
    ];

    public Material Window { get; } = new("window", new Color(0.15f, 0.2f, 0.28f));

    public Material Tyre { get; } = new("tyre", new Color(0.08f, 0.08f, 0.08f));

    public Material[] CoatMaterials { get; } = [new("coat-a", new Color(0.2f, 0.35f, 0.7f)), new("coat-b", new Color(0.55f, 0.2f, 0.3f))];

    public Material Skin { get; } = new("skin", new Color(0.9f, 0.72f, 0.58f));

    public Material Ground { get; } = new("ground", new Color(0.3f, 0.32f, 0.3f));

    public List<(Vector3 Centre, Vector3 Size, int Material)> Houses { get; } = new();

    public List<(Vector3 Feet, int Coat)> People { get; } = new();

    public List<Vector3> Lamps { get; } = new();

    /// <summary>A car's parts, local to the car: mesh, material, offset, scale, and whether it is a wheel (turned on its side).</summary>
    public IEnumerable<(Mesh Mesh, Material Material, Vector3 Offset, Vector3 Scale, bool Wheel)> CarParts(int car)
    {
        yield return (Mesh.Box, BodyMaterials[car % BodyMaterials.Length], new Vector3(0f, 0.75f, 0f), new Vector3(1.9f, 0.7f, 4.2f), false);
        yield return (Mesh.Box, Window, new Vector3(0f, 1.35f, -0.2f), new Vector3(1.7f, 0.6f, 2.2f), false);
        for (var w = 0; w < 4; w++)
        {
            yield return (Mesh.Cylinder, Tyre, new Vector3(w % 2 == 0 ? -0.95f : 0.95f, 0.38f, w < 2 ? 1.35f : -1.35f), new Vector3(0.76f, 0.3f, 0.76f), true);
        }
    }

    /// <summary>Where a car is after some seconds: each drives up its own street and wraps round.</summary>
    public static (Vector3 Position, Quaternion Rotation) CarPose(int car, double seconds)
    {
        var x = ((car % 20) - 10) * Block + (Block / 2f);
        var length = Rows * Block;
        var z = 20f + (float)(((car * 37.0) + (seconds * CarSpeed)) % length);
        return (new Vector3(x + (car >= 20 ? 2f : -2f), 0f, z), Quaternion.Identity);
    }

    /// <summary>A part's world matrix: scale, a wheel's quarter turn, its place on the car, the car's pose.</summary>
    public static Matrix4x4 PartMatrix(Vector3 offset, Vector3 scale, bool wheel, Vector3 carPosition, Quaternion carRotation)
    {
        var local = Matrix4x4.CreateScale(scale)
            * (wheel ? Matrix4x4.CreateRotationZ(MathF.PI / 2f) : Matrix4x4.Identity)
            * Matrix4x4.CreateTranslation(offset);
        return local * Matrix4x4.CreateFromQuaternion(carRotation) * Matrix4x4.CreateTranslation(carPosition);
    }

    public static readonly Vector3 CameraPosition = new(0f, 150f, -110f);

    public static readonly Quaternion CameraRotation = Quaternion.CreateFromYawPitchRoll(0f, 0.42f, 0f);

    public static readonly SkyMaterial Sky = new("bench", new Color(0.18f, 0.42f, 0.85f), new Color(0.66f, 0.82f, 0.97f), new Color(0.35f, 0.37f, 0.36f), new Color(1f, 0.97f, 0.86f), 3f, new Vector3(0.2f, 0.5f, 1f));
}
