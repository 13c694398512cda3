using System.Numerics;

namespace Kerbrunner.Content.City;

/// <summary>A street lamp at the kerb, its head reaching out over the road along <see cref="Facing"/>.</summary>
public readonly record struct LampSpot(Vector2 Position, Vector2 Facing);
