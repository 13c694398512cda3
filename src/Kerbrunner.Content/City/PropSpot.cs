using System.Numerics;

namespace Kerbrunner.Content.City;

/// <summary>A small piece of street furniture and its heading in degrees.</summary>
public readonly record struct PropSpot(Vector2 Position, PropKind Kind, float Heading);
