using Kerbrunner.Engine;

namespace Kerbrunner.Game;

/// <summary>Stored indices and the scene's arrays they pick from, read without running past an end.</summary>
public static class Stored
{
    /// <summary>
    /// The stored index, or the nearest valid one with a debug line when the store holds a value
    /// outside 0..count-1 (written by hand, or by a step past the last level).
    /// </summary>
    public static int Index(string key, int count)
    {
        var value = Prefs.Store.readInt(key);
        if (value >= 0 && value < count)
        {
            return value;
        }

        var nearest = Math.Clamp(value, 0, count - 1);
        Log.Debug($"{key} {value} is outside 0..{count - 1}; using {nearest}");
        return nearest;
    }

    /// <summary>Entry <paramref name="index"/> of a scene array, or nothing (with a debug line) where the scene has none.</summary>
    public static T? At<T>(T[]? array, int index, string field)
    {
        if (array is not null && index >= 0 && index < array.Length)
        {
            return array[index];
        }

        if (array is { Length: > 0 })
        {
            Log.Debug($"{field} has no entry {index}");
        }

        return default;
    }

    /// <summary>Shows or hides an object the scene may have left empty.</summary>
    public static void Show(SceneObject? obj, bool visible) => obj?.SetActive(visible);

    /// <summary>Shows or hides the object a component sits on.</summary>
    public static void Show(Component? component, bool visible) => component?.SceneObject.SetActive(visible);

    /// <summary>
    /// The coin balance. Every spend checks the balance first, so the game never makes it
    /// negative; a negative one in the store (edited, or an older build's overflow) counts as
    /// no coins: it is neither shown nor spent, and the next reward starts from zero.
    /// </summary>
    public static int Cash() => Math.Max(0, Prefs.Store.readInt(PrefKeys.TotalCash));

    /// <summary>Adds coins to the balance, stopping at the largest balance rather than wrapping round to a negative one.</summary>
    public static void AddCash(int amount) => Prefs.Store.writeInt(PrefKeys.TotalCash, Prefs.Saturated((long)Cash() + amount));

    /// <summary>The coin balance as a label shows it.</summary>
    public static string CashText() => Cash().ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Sets a label to the coin balance.</summary>
    public static void ShowCash(Label? label)
    {
        if (label is not null)
        {
            label.Text = CashText();
        }
    }
}
