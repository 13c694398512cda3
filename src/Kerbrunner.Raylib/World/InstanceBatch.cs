using System.Numerics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Raylib.World;

/// <summary>Objects that share a mesh and a material, drawn in one instanced call.</summary>
public sealed class InstanceBatch
{
    private Matrix4x4[] _transforms = new Matrix4x4[16];

    internal InstanceBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; }

    public Material Material { get; }

    /// <summary>World matrices in raylib's order (the transpose of System.Numerics').</summary>
    public Matrix4x4[] Transforms => _transforms;

    public int Count { get; private set; }

    /// <summary>Squared distance from the camera to the nearest instance put in this frame.</summary>
    public float NearestSquared { get; private set; } = float.MaxValue;

    /// <summary>The box round the bounding spheres of the instances put in this frame (for the lights that reach them).</summary>
    public Vector3 BoundsMin { get; private set; } = new(float.PositiveInfinity);

    /// <inheritdoc cref="BoundsMin"/>
    public Vector3 BoundsMax { get; private set; } = new(float.NegativeInfinity);

    /// <summary>The last frame that put anything in the batch.</summary>
    internal long LastUsed { get; set; }

    internal void Clear()
    {
        Count = 0;
        NearestSquared = float.MaxValue;
        BoundsMin = new Vector3(float.PositiveInfinity);
        BoundsMax = new Vector3(float.NegativeInfinity);
    }

    internal void Add(in Matrix4x4 world, float distanceSquared, float radius)
    {
        NearestSquared = MathF.Min(NearestSquared, distanceSquared);
        BoundsMin = Vector3.Min(BoundsMin, world.Translation - new Vector3(radius));
        BoundsMax = Vector3.Max(BoundsMax, world.Translation + new Vector3(radius));
        Add(world);
    }

    internal void Add(in Matrix4x4 world)
    {
        if (Count == _transforms.Length)
        {
            Array.Resize(ref _transforms, _transforms.Length * 2);
        }

        _transforms[Count++] = Matrix4x4.Transpose(world);
    }
}
