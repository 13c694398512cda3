namespace Kerbrunner.Engine;

/// <summary>
/// Stands in for a store file that could not be opened at start (a read-only folder, a file where
/// the folder should be): the values live in memory and every write first tries again to open the
/// file, so once the folder is usable the progress kept in memory is saved.
/// </summary>
internal sealed class DeferredFilePrefsBackend : IPrefsBackend
{
    private readonly string _directory;
    private SqlitePrefsBackend? _file;

    public DeferredFilePrefsBackend(string directory) => _directory = directory;

    public IReadOnlyDictionary<string, PrefValue> LoadAll() => new Dictionary<string, PrefValue>();

    public void Write(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool deleteAllFirst)
    {
        if (_file is null)
        {
            if (!PrefsStoreFile.TryOpenBackend(_directory, out var file, out _, out var failure))
            {
                throw new IOException(failure.Message, failure);
            }

            _file = file;
        }

        _file.Write(changes, deleteAllFirst);
    }

    public void Dispose() => _file?.Dispose();
}
