namespace Kerbrunner.Engine.Storage;

/// <summary>
/// Stands in for a save that is there but cannot be read (another user's file): the run starts
/// from nothing and is never written, since its values, made from nothing, would overwrite the
/// real progress once the file could be written.
/// </summary>
internal sealed class UnreadablePrefsBackend : IPrefsBackend
{
    private readonly string _reason;

    public UnreadablePrefsBackend(string reason) => _reason = reason;

    public IReadOnlyDictionary<string, PrefValue> LoadAll() => new Dictionary<string, PrefValue>();

    public void Write(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool deleteAllFirst)
    {
        if (changes.Count > 0 || deleteAllFirst)
        {
            throw new IOException(_reason);
        }
    }

    public string Explain(Exception failure) => _reason;

    public void Dispose() { }
}
