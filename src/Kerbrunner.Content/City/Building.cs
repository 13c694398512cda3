using System.Numerics;

namespace Kerbrunner.Content.City;

/// <summary>A building: footprint centre and size in the ground plane, height, and which wall colour it has.</summary>
public readonly record struct Building(Vector2 Center, Vector2 Size, float Height, int Palette);
