using System.Text;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Storage;

/// <summary>
/// The game's persistent key-value store of ints, floats and strings. Reads come from memory;
/// every write reaches the backend (durably) before the call returns. A missing key reads as
/// 0, 0.0 or "". A write that fails keeps the value in memory, is reported once and is retried;
/// while writes fail, <see cref="SaveProblem"/> says why.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly List<KeyValuePair<string, PrefValue?>> _pending = new();
    private readonly IPrefsBackend _backend;
    private bool _pendingDeleteAll;
    private int _batchDepth;
    private bool _failureReported;

    /// <param name="backend">Where the values are kept.</param>
    /// <param name="notices">What the player is to be told about the save found at start (damage repaired).</param>
    /// <param name="saveProblem">Why the save cannot be written, when that is known before the first write.</param>
    public PrefsStore(IPrefsBackend backend, IReadOnlyList<string>? notices = null, string? saveProblem = null)
    {
        _backend = backend;
        Notices = notices ?? [];
        SetSaveProblem(saveProblem);
        foreach (var (key, value) in backend.LoadAll())
        {
            _values[key] = value;
        }
    }

    /// <summary>A store that keeps nothing beyond the process (tests, <c>--data-dir</c> less runs).</summary>
    public static PrefsStore InMemory() => new(new MemoryPrefsBackend());

    /// <summary>Messages for the player about the store as it was found at start-up (damage repaired), oldest first.</summary>
    public IReadOnlyList<string> Notices { get; }

    /// <summary>True while some writes have not reached the backend (a failing disk).</summary>
    public bool HasUnsavedWrites => _pending.Count > 0 || _pendingDeleteAll;

    /// <summary>While progress cannot be saved, why ("the disk is full"); null once a write succeeds.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>What the player is shown while progress cannot be saved, or null.</summary>
    public string? SaveProblemNotice { get; private set; }

    /// <summary>The notice shown while progress cannot be saved for <paramref name="problem"/>.</summary>
    public static string NoticeFor(string problem) => "Progress cannot be saved: " + problem;

    /// <summary>Reported once when a write fails (the default writes a warning line).</summary>
    public Action<string> OnWriteFailure { get; set; } = static m => Log.Warn(m);

    public IReadOnlyDictionary<string, PrefValue> Entries => _values;

    public bool HasKey(string key) => _values.ContainsKey(Normalize(key));

    public int readInt(string key) => _values.TryGetValue(Normalize(key), out var v) && v.Kind == PrefKind.Int ? v.Int : 0;

    public float readFloat(string key) => _values.TryGetValue(Normalize(key), out var v) && v.Kind == PrefKind.Float ? v.Float : 0f;

    public string readString(string key) => _values.TryGetValue(Normalize(key), out var v) && v.Kind == PrefKind.String ? v.Text ?? string.Empty : string.Empty;

    public void writeInt(string key, int value) => Put(key, PrefValue.OfInt(value));

    public void writeFloat(string key, float value) => Put(key, PrefValue.OfFloat(value));

    public void writeString(string key, string value) => Put(key, PrefValue.OfString(Normalize(value)));

    public void deleteAll()
    {
        _values.Clear();
        _pending.Clear();
        _pendingDeleteAll = true;
        Flush();
    }

    /// <summary>
    /// Groups the writes until the returned scope is disposed into one durable transaction
    /// (a purchase, a level's progress): after a crash either all of them are stored or none.
    /// A block that throws still stores what it wrote before; <see cref="Batch(Action)"/> does not.
    /// </summary>
    public IDisposable Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    /// <summary>
    /// Runs <paramref name="writes"/> as one batch (see <see cref="Batch()"/>). When it throws,
    /// none of its writes is kept, in memory or on disk, and the exception goes on: a fault half
    /// way through a purchase leaves neither the coins taken nor the vehicle given.
    /// </summary>
    public void Batch(Action writes)
    {
        var values = new Dictionary<string, PrefValue>(_values, StringComparer.Ordinal);
        var pending = _pending.ToArray();
        var deleteAll = _pendingDeleteAll;
        var scope = Batch();
        try
        {
            writes();
        }
        catch
        {
            _values.Clear();
            foreach (var (key, value) in values)
            {
                _values[key] = value;
            }

            _pending.Clear();
            _pending.AddRange(pending);
            _pendingDeleteAll = deleteAll;
            throw;
        }
        finally
        {
            scope.Dispose();
        }
    }

    /// <summary>Tries again to store writes that failed earlier.</summary>
    public void RetryPendingWrites()
    {
        if (HasUnsavedWrites && _batchDepth == 0)
        {
            Flush();
        }
    }

    /// <summary>Text (a value or a key) as it will read back: unpaired surrogates become U+FFFD, so memory and disk agree.</summary>
    public static string Normalize(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return string.Empty;
        }

        foreach (var ch in value)
        {
            if (char.IsSurrogate(ch))
            {
                return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(value));
            }
        }

        return value;
    }

    public void Dispose()
    {
        RetryPendingWrites();
        _backend.Dispose();
    }

    private void SetSaveProblem(string? problem)
    {
        if (problem != SaveProblem)
        {
            SaveProblem = problem;
            SaveProblemNotice = problem is null ? null : NoticeFor(problem);
        }
    }

    private void Put(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);

        // Keys go to disk as text too: two keys differing only in a lone surrogate would
        // become one key there, so memory holds them the way they will read back.
        key = Normalize(key);
        _values[key] = value;
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Key == key)
            {
                _pending.RemoveAt(i);
                break;
            }
        }

        _pending.Add(new KeyValuePair<string, PrefValue?>(key, value));
        if (_batchDepth == 0)
        {
            Flush();
        }
    }

    private void Flush()
    {
        if (_batchDepth > 0)
        {
            return;
        }

        try
        {
            _backend.Write(_pending, _pendingDeleteAll);
            _pending.Clear();
            _pendingDeleteAll = false;
            SetSaveProblem(null);
            if (_failureReported)
            {
                _failureReported = false;
                Log.Info("saved progress is being written again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            SetSaveProblem(_backend.Explain(e));
            if (!_failureReported)
            {
                _failureReported = true;
                var detail = SaveProblem == e.Message ? e.Message : $"{SaveProblem}: {e.Message}";
                OnWriteFailure($"could not save progress ({detail}); the game goes on and will try again");
            }
        }
    }

    private sealed class BatchScope : IDisposable
    {
        private PrefsStore? _store;

        public BatchScope(PrefsStore store) => _store = store;

        public void Dispose()
        {
            if (_store is null)
            {
                return;
            }

            var store = _store;
            _store = null;
            store._batchDepth--;
            if (store._batchDepth == 0 && store.HasUnsavedWrites)
            {
                store.Flush();
            }
        }
    }
}
