using System.Numerics;

namespace Kerbrunner.Raylib.World;

/// <summary>What the lit shader takes from a material for one draw: its glow, whether lights count, whether it has a picture, its rim light and its near fade.</summary>
internal readonly record struct SurfaceLook(Vector3 Emissive, bool Unlit, bool Textured, Vector3 Rim, float FadeNear);
