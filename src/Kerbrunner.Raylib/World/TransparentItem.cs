using System.Numerics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Raylib.World;

/// <summary>One transparent object: drawn alone, in distance order; its bounding sphere picks the lights that reach it.</summary>
public readonly record struct TransparentItem(Mesh Mesh, Material Material, Matrix4x4 Transform, float DistanceSquared, Vector3 Centre, float Radius);
