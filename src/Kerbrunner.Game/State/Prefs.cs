using Kerbrunner.Engine;

namespace Kerbrunner.Game;

/// <summary>The running game's store; every use reads it afresh (nothing is cached).</summary>
public static class Prefs
{
    public static PrefsStore Store => Runtime.Prefs;

    /// <summary>Adds to an int key (read, add, write).</summary>
    public static void Add(string key, int amount) => Store.writeInt(key, Store.readInt(key) + amount);
}
