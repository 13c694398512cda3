using System.Numerics;

namespace Kerbrunner.Raylib.World;

/// <summary>The light of one frame as the lit shader takes it.</summary>
internal readonly record struct FrameLighting(
    Vector3 ViewPosition,
    Vector3 Ambient,
    Vector3 SunDirection,
    Vector3 SunColor,
    ShaderLight[] Lights,
    int LightCount,
    Vector4 Fog,
    Vector2 FogRange);
