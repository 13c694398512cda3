using System.Numerics;

namespace Kerbrunner.Content.City;

/// <summary>A tree: where it stands, how tall, its shape, and which of the two foliage colours it takes.</summary>
public readonly record struct TreeSpot(Vector2 Position, float Height, TreeShape Shape, int Foliage);
