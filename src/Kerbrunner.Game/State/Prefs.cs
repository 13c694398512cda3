using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Storage;

namespace Kerbrunner.Game.State;

/// <summary>The running game's store; every use reads it afresh (nothing is cached).</summary>
public static class Prefs
{
    public static PrefsStore Store => Runtime.Prefs;

    /// <summary>Adds to an int key (read, add, write), stopping at the ends of the int range instead of wrapping round.</summary>
    public static void Add(string key, int amount) => Store.writeInt(key, Saturated((long)Store.readInt(key) + amount));

    public static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>
    /// A stored index, or the nearest valid one with a debug line when the store holds a value
    /// outside 0..count-1 (written by hand, or by a step past the last level), so no scene array
    /// is read past its end.
    /// </summary>
    public static int ReadIndex(string key, int count)
    {
        var value = Store.readInt(key);
        if (value >= 0 && value < count)
        {
            return value;
        }

        var nearest = Math.Clamp(value, 0, count - 1);
        Log.Debug($"{key} {value} is outside 0..{count - 1}; using {nearest}");
        return nearest;
    }
}
