using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Storage;

/// <summary>
/// Stands in for a store file that cannot be written at start (a read-only or full disk, a file
/// of another user, a file where the folder should be): the values read from the save (or none,
/// when there is none) live in memory, and every write first tries again to open the file. Only
/// the changes handed to a write reach it, so once the folder can take them this run's changes
/// land on top of the save as it is then, and nothing this run did not change is written.
/// </summary>
internal sealed class DeferredFilePrefsBackend : IPrefsBackend
{
    private readonly string _directory;
    private readonly IReadOnlyDictionary<string, PrefValue> _read;
    private SqlitePrefsBackend? _file;

    public DeferredFilePrefsBackend(string directory, IReadOnlyDictionary<string, PrefValue> read)
    {
        _directory = directory;
        _read = read;
    }

    public IReadOnlyDictionary<string, PrefValue> LoadAll() => _read;

    public void Write(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool deleteAllFirst)
    {
        if (_file is null)
        {
            if (!PrefsStoreFile.TryOpenBackend(_directory, [], out var file, out var failure))
            {
                throw new IOException(failure.Message, failure);
            }

            Log.Info($"saved progress in {_directory} can be written again");
            _file = file;
        }

        _file.Write(changes, deleteAllFirst);
    }

    public string Explain(Exception failure) => _file?.Explain(failure) ?? SaveFailure.Explain(_directory, failure.InnerException ?? failure);

    public void Dispose() => _file?.Dispose();
}
