using Kerbrunner.Engine;

namespace Kerbrunner.Game;

/// <summary>The running game's store; every use reads it afresh (nothing is cached).</summary>
public static class Prefs
{
    public static PrefsStore Store => Runtime.Prefs;

    /// <summary>Adds to an int key (read, add, write), stopping at the ends of the int range instead of wrapping round.</summary>
    public static void Add(string key, int amount) => Store.writeInt(key, Saturated((long)Store.readInt(key) + amount));

    public static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
