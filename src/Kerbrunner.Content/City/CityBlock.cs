using System.Numerics;

namespace Kerbrunner.Content.City;

/// <summary>A block of the grid: its column and row, and its ground inside the pavements (x, z).</summary>
public readonly record struct CityBlock(int Column, int Row, Vector2 Min, Vector2 Max, BlockKind Kind)
{
    public Vector2 Center => (Min + Max) / 2f;

    public Vector2 Size => Max - Min;
}
