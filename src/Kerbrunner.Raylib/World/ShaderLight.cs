using System.Numerics;

namespace Kerbrunner.Raylib.World;

/// <summary>A point or spot light packed for the shader: position and range, colour × intensity and kind, spot axis and cone.</summary>
internal readonly record struct ShaderLight(Vector4 PositionRange, Vector4 ColorKind, Vector4 DirectionCone);
