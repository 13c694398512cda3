using System.Numerics;

namespace Kerbrunner.Content.City;

/// <summary>A painted rectangle on the road: centre, the unit direction of its length, half length and half width.</summary>
public readonly record struct PaintQuad(Vector2 Center, Vector2 Along, float HalfLength, float HalfWidth);
