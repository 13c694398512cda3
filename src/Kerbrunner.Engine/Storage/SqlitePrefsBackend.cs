using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Kerbrunner.Engine.Hosting;
using Microsoft.Data.Sqlite;

namespace Kerbrunner.Engine.Storage;

/// <summary>
/// The store kept in one SQLite file: write-ahead log with a full sync on every commit, so a
/// write that returned survives a kill or a power cut; one connection; each change set is one
/// transaction. Floats are kept as their 32-bit pattern and text as UTF-8 bytes, so every value
/// reads back bit for bit.
/// </summary>
public sealed class SqlitePrefsBackend : IPrefsBackend
{
    // Another copy of the game may hold the write lock for a moment; wait that long for it, but
    // no longer, because the wait happens on the frame that wrote. The library retries busy
    // statements on its own for its command timeout (whole seconds), so both are one second.
    private const int BusyTimeoutSeconds = 1;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private const string CreateTableSql = """
        CREATE TABLE IF NOT EXISTS prefs (
            key TEXT PRIMARY KEY NOT NULL,
            kind INTEGER NOT NULL,
            int_value INTEGER,
            float_bits INTEGER,
            text_utf8 BLOB
        ) WITHOUT ROWID
        """;

    private static readonly (string Name, string Type, bool Key)[] Columns =
    [
        ("key", "TEXT", true),
        ("kind", "INTEGER", false),
        ("int_value", "INTEGER", false),
        ("float_bits", "INTEGER", false),
        ("text_utf8", "BLOB", false),
    ];

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;
    private readonly string _directory;
    private Dictionary<string, PrefValue>? _loaded;

    private SqlitePrefsBackend(SqliteConnection connection, string path, bool isNew, StoredRows rows)
    {
        _connection = connection;
        _directory = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        IsNew = isNew;
        _loaded = rows.Values;
        Malformed = rows.Malformed;

        _upsert = Prepare("""
            INSERT INTO prefs (key, kind, int_value, float_bits, text_utf8)
            VALUES ($key, $kind, $int, $bits, $text)
            ON CONFLICT (key) DO UPDATE SET
                kind = excluded.kind, int_value = excluded.int_value,
                float_bits = excluded.float_bits, text_utf8 = excluded.text_utf8
            """,
            ("$key", SqliteType.Text), ("$kind", SqliteType.Integer), ("$int", SqliteType.Integer),
            ("$bits", SqliteType.Integer), ("$text", SqliteType.Blob));
        _delete = Prepare("DELETE FROM prefs WHERE key = $key", ("$key", SqliteType.Text));
        _deleteAll = Prepare("DELETE FROM prefs");
    }

    /// <summary>True when the file held no store and an empty one was made in it.</summary>
    public bool IsNew { get; }

    /// <summary>The rows that hold no valid value (a hand edit): left out of the values, and in the file until <see cref="DeleteMalformed"/>.</summary>
    public IReadOnlyList<MalformedRow> Malformed { get; private set; }

    /// <summary>
    /// Opens the store in <paramref name="path"/>, making it when the file is absent or empty,
    /// and checks it through: the write-ahead log, the file's integrity, the table and every row
    /// (a row without a valid value is listed in <see cref="Malformed"/>, the others still load).
    /// Throws <see cref="InvalidDataException"/> or a <see cref="SqliteException"/> that
    /// <see cref="IsDamage"/> recognises when the file is damaged; any other exception means the
    /// file could not be reached (permissions, a full disk, a lock held too long).
    /// </summary>
    public static SqlitePrefsBackend Open(string path)
    {
        if (WriteAheadLogDamage(path + "-wal") is { } damage)
        {
            throw new InvalidDataException(damage);
        }

        var connection = new SqliteConnection(ConnectionString(path));
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutSeconds * 1000}");
            Execute(connection, "PRAGMA synchronous = FULL");
            CheckIntegrity(connection);
            var isNew = EnsureTable(connection);
            var mode = Scalar(connection, "PRAGMA journal_mode = WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                // Still durable with a rollback journal and a full sync, only slower; some
                // network folders cannot share the log's memory map.
                Log.Debug($"saved progress runs with the {mode} journal: this folder does not support a write-ahead log");
            }

            return new SqlitePrefsBackend(connection, path, isNew, ReadRows(connection));
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads the store in <paramref name="path"/> without writing anything beside it, for a folder
    /// that cannot be written (a read-only or full disk, another user's folder). A store with no
    /// log beside it is read as a plain file that nothing changes meanwhile, which needs none of
    /// SQLite's shared-memory files; one with a log has to be read through SQLite's own read-only
    /// mode, to see what the log holds. Throws as <see cref="Open"/> does.
    /// </summary>
    public static StoredRows ReadSnapshot(string path)
    {
        if (new FileInfo(path + "-wal") is { Exists: true, Length: > 0 })
        {
            return ReadOnly(ConnectionString(path, SqliteOpenMode.ReadOnly));
        }

        var uri = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";
        return ReadOnly(ConnectionString(uri, SqliteOpenMode.ReadOnly));

        static StoredRows ReadOnly(string connectionString)
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            CheckIntegrity(connection);
            if (ReadColumns(connection).Count == 0)
            {
                return new StoredRows(new Dictionary<string, PrefValue>(StringComparer.Ordinal), []);
            }

            CheckColumns(connection);
            return ReadRows(connection);
        }
    }

    /// <summary>True for the errors that mean the file's contents are bad, not that it could not be reached.</summary>
    public static bool IsDamage(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase,
        _ => false,
    };

    public IReadOnlyDictionary<string, PrefValue> LoadAll()
    {
        var rows = _loaded ?? ReadRows(_connection).Values;
        _loaded = null;
        return rows;
    }

    public string Explain(Exception failure) => SaveFailure.Explain(_directory, failure);

    /// <summary>
    /// Takes the write lock and lets it go again: throws when the store can be read but not
    /// written (a file of another user, opened read-only by SQLite without a word).
    /// </summary>
    public void CheckWritable()
    {
        using var transaction = _connection.BeginTransaction(deferred: false);
        transaction.Rollback();
    }

    /// <summary>Deletes the malformed rows from the file (once they have been copied elsewhere).</summary>
    public void DeleteMalformed()
    {
        if (Malformed.Count == 0)
        {
            return;
        }

        using var transaction = _connection.BeginTransaction(deferred: false);
        using var command = _connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "DELETE FROM prefs WHERE key IS $key";
        foreach (var row in Malformed)
        {
            // The key as stored, of whatever kind a hand edit left it: bound by its own type.
            command.Parameters.Clear();
            command.Parameters.AddWithValue("$key", row.StoredKey);
            command.ExecuteNonQuery();
        }

        transaction.Commit();
        Malformed = [];
    }

    public void Write(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool deleteAllFirst)
    {
        if (changes.Count == 0 && !deleteAllFirst)
        {
            return;
        }

        // BEGIN IMMEDIATE: the write lock is taken up front, so a busy store fails here, before
        // anything was written, and the store keeps the whole change set to retry.
        using var transaction = _connection.BeginTransaction(deferred: false);
        if (deleteAllFirst)
        {
            Run(_deleteAll, transaction);
        }

        foreach (var (key, value) in changes)
        {
            if (value is not { } v)
            {
                _delete.Parameters[0].Value = key;
                Run(_delete, transaction);
                continue;
            }

            var p = _upsert.Parameters;
            p[0].Value = key;
            p[1].Value = (int)v.Kind;
            p[2].Value = v.Kind == PrefKind.Int ? v.Int : DBNull.Value;
            p[3].Value = v.Kind == PrefKind.Float ? BitConverter.SingleToInt32Bits(v.Float) : DBNull.Value;
            p[4].Value = v.Kind == PrefKind.String ? Encoding.UTF8.GetBytes(v.Text ?? string.Empty) : DBNull.Value;
            Run(_upsert, transaction);
        }

        transaction.Commit();
    }

    /// <summary>
    /// Copies the whole store, as of now, into the file <paramref name="destinationPath"/> (which
    /// is overwritten) and flushes it to the disk.
    /// </summary>
    public void BackupTo(string destinationPath)
    {
        using (var destination = new SqliteConnection(ConnectionString(destinationPath)))
        {
            destination.Open();

            // The copy is made under a temporary name and renamed whole, so it needs no journal.
            Execute(destination, "PRAGMA journal_mode = OFF");
            _connection.BackupDatabase(destination);
        }

        // The copy is about to replace the last good backup: its bytes must be on the disk first.
        using var stream = new FileStream(destinationPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        stream.Flush(flushToDisk: true);
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _connection.Dispose();
    }

    private static string ConnectionString(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Pooling = false,
        DefaultTimeout = BusyTimeoutSeconds,
    }.ToString();

    private SqliteCommand Prepare(string sql, params (string Name, SqliteType Type)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.CommandTimeout = BusyTimeoutSeconds;
        foreach (var (name, type) in parameters)
        {
            command.Parameters.Add(name, type);
        }

        command.Prepare();
        return command;
    }

    private static void Run(SqliteCommand command, SqliteTransaction transaction)
    {
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private static string Scalar(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
    }

    /// <summary>
    /// SQLite quietly drops a log whose header it does not recognise, and with it whatever had
    /// not reached the main file yet. A kill cannot leave such a header (SQLite writes it in one
    /// piece), so one means the files were damaged: returns what is wrong, or null.
    /// </summary>
    internal static string? WriteAheadLogDamage(string walPath)
    {
        const int HeaderSize = 32;
        var info = new FileInfo(walPath);
        if (!info.Exists || info.Length == 0)
        {
            return null;
        }

        if (info.Length < HeaderSize)
        {
            return "its write-ahead log is cut short";
        }

        Span<byte> header = stackalloc byte[HeaderSize];
        using (var stream = new FileStream(walPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            stream.ReadExactly(header);
        }

        var magic = BinaryPrimitives.ReadUInt32BigEndian(header);
        if ((magic & ~1u) != 0x377F0682 || BinaryPrimitives.ReadUInt32BigEndian(header[4..]) != 3007000)
        {
            return "its write-ahead log is not one SQLite wrote";
        }

        // The header's own checksum over its first 24 bytes; the low bit of the magic says in
        // which byte order the words are summed.
        var bigEndian = (magic & 1) != 0;
        uint s0 = 0, s1 = 0;
        for (var i = 0; i < 24; i += 8)
        {
            s0 += Word(header[i..], bigEndian) + s1;
            s1 += Word(header[(i + 4)..], bigEndian) + s0;
        }

        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(header[24..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(header[28..]))
        {
            return "its write-ahead log header fails its checksum";
        }

        return null;

        static uint Word(ReadOnlySpan<byte> bytes, bool bigEndian) =>
            bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(bytes) : BinaryPrimitives.ReadUInt32LittleEndian(bytes);
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        var result = Scalar(connection, "PRAGMA quick_check");
        if (result != "ok")
        {
            throw new InvalidDataException($"its integrity check failed: {result}");
        }
    }

    /// <summary>Makes the table in a file that holds nothing yet; returns true when it did.</summary>
    private static bool EnsureTable(SqliteConnection connection)
    {
        if (ReadColumns(connection).Count > 0)
        {
            CheckColumns(connection);
            return false;
        }

        // Another copy of the game may be making the same new file: decide under the write lock.
        using var transaction = connection.BeginTransaction(deferred: false);
        var isNew = false;
        if (ReadColumns(connection, transaction).Count == 0)
        {
            if (Scalar(connection, "SELECT count(*) FROM sqlite_schema", transaction) != "0")
            {
                throw new InvalidDataException("it is a database of something else");
            }

            Execute(connection, CreateTableSql, transaction);
            isNew = true;
        }

        transaction.Commit();
        CheckColumns(connection);
        return isNew;
    }

    private static List<(string Name, string Type, bool Key)> ReadColumns(SqliteConnection connection, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, type, pk FROM pragma_table_info('prefs') ORDER BY cid";
        command.Transaction = transaction;
        using var reader = command.ExecuteReader();
        var columns = new List<(string, string, bool)>();
        while (reader.Read())
        {
            columns.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2) != 0));
        }

        return columns;
    }

    private static void CheckColumns(SqliteConnection connection)
    {
        var columns = ReadColumns(connection);
        var same = columns.Count == Columns.Length;
        for (var i = 0; same && i < Columns.Length; i++)
        {
            same = columns[i].Name == Columns[i].Name
                && string.Equals(columns[i].Type, Columns[i].Type, StringComparison.OrdinalIgnoreCase)
                && columns[i].Key == Columns[i].Key;
        }

        if (!same)
        {
            throw new InvalidDataException("its table does not have the expected columns");
        }
    }

    /// <summary>
    /// Every row's value. A row a hand edit has spoilt (a key that is not text, a kind or value
    /// the game never writes) is listed apart rather than spoiling the whole store.
    /// </summary>
    private static StoredRows ReadRows(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, int_value, float_bits, text_utf8 FROM prefs";
        using var reader = command.ExecuteReader();
        var rows = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        var malformed = new List<MalformedRow>();
        while (reader.Read())
        {
            var storedKey = reader.GetValue(0);
            PrefValue? value = (storedKey, reader.GetValue(1), reader.GetValue(2), reader.GetValue(3), reader.GetValue(4)) switch
            {
                (string, 1L, long i, _, _) when i is >= int.MinValue and <= int.MaxValue => PrefValue.OfInt((int)i),
                (string, 2L, _, long bits, _) when bits is >= int.MinValue and <= int.MaxValue => PrefValue.OfFloat(BitConverter.Int32BitsToSingle((int)bits)),
                (string, 3L, _, _, byte[] utf8) => PrefValue.OfString(Encoding.UTF8.GetString(utf8)),
                _ => null,
            };
            if (value is { } v)
            {
                rows[(string)storedKey] = v;
            }
            else
            {
                malformed.Add(new MalformedRow(storedKey, storedKey as string));
            }
        }

        return new StoredRows(rows, malformed);
    }
}
