namespace Kerbrunner.Engine.Storage;

/// <summary>Where the store's values are kept durably (a database file), or nowhere for tests.</summary>
public interface IPrefsBackend : IDisposable
{
    /// <summary>Every stored value, read once when the store opens.</summary>
    IReadOnlyDictionary<string, PrefValue> LoadAll();

    /// <summary>
    /// Makes the changes durable before returning, all or none: each entry is a value to store,
    /// or null to delete the key; <paramref name="deleteAllFirst"/> clears every key before them.
    /// Throws when the write fails (the store keeps the values and retries).
    /// </summary>
    void Write(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool deleteAllFirst);

    /// <summary>Why a write failed, in the player's words ("the disk is full").</summary>
    string Explain(Exception failure) => failure.Message;
}

/// <summary>Keeps nothing: the store lives in memory only.</summary>
public sealed class MemoryPrefsBackend : IPrefsBackend
{
    public IReadOnlyDictionary<string, PrefValue> LoadAll() => new Dictionary<string, PrefValue>();

    public void Write(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool deleteAllFirst) { }

    public void Dispose() { }
}
