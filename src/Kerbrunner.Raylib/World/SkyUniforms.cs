using System.Numerics;

namespace Kerbrunner.Raylib.World;

/// <summary>What the sky shader is given for a frame: the screen, the camera's axes and the sky's colours, sun and fog.</summary>
internal readonly record struct SkyUniforms(
    Vector2 Resolution,
    Vector3 CamRight,
    Vector3 CamUp,
    Vector3 CamForward,
    Vector2 TanHalf,
    Vector3 Zenith,
    Vector3 Horizon,
    Vector3 Ground,
    Vector3 SunColor,
    Vector3 SunDirection,
    float SunCos,
    float Moon,
    float Overcast,
    Vector4 Fog);
