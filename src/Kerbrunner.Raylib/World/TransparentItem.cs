using System.Numerics;
using Kerbrunner.Engine;

namespace Kerbrunner.Raylib;

/// <summary>One transparent object: drawn alone, in distance order.</summary>
public readonly record struct TransparentItem(Mesh Mesh, Material Material, Matrix4x4 Transform, float DistanceSquared);
