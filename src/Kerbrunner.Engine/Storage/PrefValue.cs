/*
 * Holds a stored value as a kind tag plus one slot per kind; the factories leave unused slots at
 * zero or null, so check Kind before reading one.
 */
using System.Globalization;

namespace Kerbrunner.Engine.Storage;

public enum PrefKind
{
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>One stored value: an int, a float or a string.</summary>
public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text)
{
    public static PrefValue OfInt(int value) => new(PrefKind.Int, value, 0f, null);

    public static PrefValue OfFloat(float value) => new(PrefKind.Float, 0, value, null);

    public static PrefValue OfString(string value) => new(PrefKind.String, 0, 0f, value);

    /// <summary>
    /// A default value has Kind 0, which no member names, so it reaches the last arm and prints as
    /// empty text.
    /// </summary>
    public override string ToString() => Kind switch
    {
        PrefKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        PrefKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => Text ?? string.Empty,
    };
}
