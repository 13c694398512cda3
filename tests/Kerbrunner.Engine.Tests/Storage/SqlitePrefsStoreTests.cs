/*
 * Exercises the preferences store against real SQLite files in a temporary folder. Each test
 * writes through one store and then opens another on the same folder, so the final checks see what
 * reached the disk and not what the writer held in memory. The cases cover value kinds, clearing,
 * exact floats and text, batches, a locked file and two stores taking turns. Each StoreFolder is
 * declared before its stores, so it is disposed after them.
 */
using Kerbrunner.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Kerbrunner.Engine.Tests;

public sealed class SqlitePrefsStoreTests
{
    [Fact]
    public void Values_of_every_kind_survive_a_reopen_and_missing_keys_read_as_defaults()
    {
        using var folder = new StoreFolder();
        using (var store = folder.Open())
        {
            store.writeInt("coins", 250);
            store.writeInt("lowest", int.MinValue);
            store.writeFloat("volume", 0.75f);
            store.writeString("name", "Kerb");
            store.writeString("empty", string.Empty);
            // A key holds one value of one kind: the later text replaces the 1, so below
            // readString gives "now text" and readInt falls back to 0.
            store.writeInt("changed kind", 1);
            store.writeString("changed kind", "now text");
        }

        using var reopened = folder.Open();
        Assert.Empty(reopened.Notices);
        Assert.Equal(250, reopened.readInt("coins"));
        Assert.Equal(int.MinValue, reopened.readInt("lowest"));
        Assert.Equal(0.75f, reopened.readFloat("volume"));
        Assert.Equal("Kerb", reopened.readString("name"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal(string.Empty, reopened.readString("empty"));
        Assert.Equal("now text", reopened.readString("changed kind"));
        Assert.Equal(0, reopened.readInt("changed kind"));

        Assert.Equal(0, reopened.readInt("missing"));
        Assert.Equal(0f, reopened.readFloat("missing"));
        Assert.Equal(string.Empty, reopened.readString("missing"));
        // Reading with the wrong kind gives that kind's default and converts nothing: the stored
        // int 250 reads as 0f, not 250f.
        Assert.Equal(0f, reopened.readFloat("coins"));
        Assert.Empty(folder.Warnings);
    }

    [Fact]
    public void deleteAll_empties_the_file_and_what_is_written_after_it_stays()
    {
        using var folder = new StoreFolder();
        using (var store = folder.Open())
        {
            store.writeInt("coins", 5);
            store.writeString("name", "Kerb");
        }

        using (var store = folder.Open())
        {
            // Written in the same session as deleteAll, while "coins" and "name" come from an
            // earlier one; the exact key list below shows that both sorts are gone.
            store.writeInt("level", 3);
            store.deleteAll();
            store.writeInt("after", 1);
        }

        using var reopened = folder.Open();
        Assert.Equal(["after"], reopened.Entries.Keys);
        Assert.Equal(1, reopened.readInt("after"));
    }

    /// <summary>
    /// Bit patterns that a plain float comparison would blur: -0 equals 0, and NaNs with different
    /// payloads count as the same under Equals. SQLite also turns a NaN bound as a REAL into NULL,
    /// so these values need more than an ordinary float column.
    /// </summary>
    public static TheoryData<uint> FloatBits => new()
    {
        0x7FC00000, // NaN
        0x7FC12345, // NaN with a payload
        0xFFC00001, // negative NaN
        0x7F800001, // signalling NaN
        0x80000000, // -0
        0x7F800000, // +Inf
        0xFF800000, // -Inf
        0x00000001, // smallest subnormal
        0x807FFFFF, // largest negative subnormal
        0x7F7FFFFF, // float.MaxValue
    };

    [Theory]
    [MemberData(nameof(FloatBits))]
    public void Floats_read_back_bit_for_bit_from_memory_and_from_disk(uint bits)
    {
        using var folder = new StoreFolder();
        using (var store = folder.Open())
        {
            store.writeFloat("f", BitConverter.UInt32BitsToSingle(bits));
            // Compared as raw bits while the store is still open; the same check after reopening
            // tells a loss in memory from a loss on disk.
            Assert.Equal(bits, BitConverter.SingleToUInt32Bits(store.readFloat("f")));
        }

        using var reopened = folder.Open();
        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(reopened.readFloat("f")));
    }

    // Not enumerated at discovery: a test runner cannot carry lone surrogates in a test's name.
    public static TheoryData<string, string> Texts => new()
    {
        { "🚕 taxi 👩‍✈️ ok", "🚕 taxi 👩‍✈️ ok" },
        { "a\0b\0", "a\0b\0" },
        { "\0", "\0" },
        { "مرحبا بالسائق \u202Eabc", "مرحبا بالسائق \u202Eabc" },
        { "שלום e\u0301", "שלום e\u0301" },
        { "a\uD800b", "a\uFFFDb" },
        { "end\uD83D", "end\uFFFD" },
        { "\uDC00", "\uFFFD" },
        { "\uDE95\uD83D", "\uFFFD\uFFFD" },
    };

    /// <summary>
    /// Valid text, embedded NULs included, must come back unchanged, while each unpaired surrogate
    /// becomes one U+FFFD; a reversed pair therefore gives two.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts), DisableDiscoveryEnumeration = true)]
    public void Text_as_a_value_or_a_key_reads_back_the_same_from_memory_and_from_disk(string text, string expected)
    {
        using var folder = new StoreFolder();
        using (var store = folder.Open())
        {
            store.writeString("value", text);
            store.writeString(text, "keyed");
            AssertReadsBack(store);
        }

        using var reopened = folder.Open();
        AssertReadsBack(reopened);

        void AssertReadsBack(PrefsStore store)
        {
            Assert.Equal(expected, store.readString("value"));
            Assert.Equal("keyed", store.readString(text));
            Assert.Equal("keyed", store.readString(expected));
            Assert.Equal(2, store.Entries.Count);
        }
    }

    [Fact]
    public void A_batch_reaches_the_file_whole_when_it_ends_and_not_before()
    {
        using var folder = new StoreFolder();
        using var store = folder.Open();
        store.writeInt("fare", 10);
        using (store.Batch())
        {
            store.writeInt("coins", 100);
            store.writeString("purchase", "yellow cab");
            store.writeInt("fare", 20);
            // A second store opened inside the batch reads only what is committed: fare is still
            // 10, from the write before the batch, and the two new keys are absent.
            using var meanwhile = folder.Open();
            Assert.Equal(10, meanwhile.readInt("fare"));
            Assert.False(meanwhile.HasKey("coins"));
            Assert.False(meanwhile.HasKey("purchase"));
        }

        // The first store is still open here, so the values must have been saved by the end of the
        // batch and not by the store's disposal.
        using var after = folder.Open();
        Assert.Equal(20, after.readInt("fare"));
        Assert.Equal(100, after.readInt("coins"));
        Assert.Equal("yellow cab", after.readString("purchase"));
    }

    [Fact]
    public void Writes_blocked_by_another_writer_are_kept_reported_once_and_saved_on_retry()
    {
        using var folder = new StoreFolder();
        var reports = new List<string>();
        using (var store = folder.Open())
        {
            store.OnWriteFailure = reports.Add;
            using (var other = new SqliteConnection($"Data Source={folder.StorePath};Pooling=False"))
            {
                // Another copy of the game in the middle of a long write holds the write lock.
                other.Open();
                // A non-deferred transaction takes the write lock at once; a deferred one would
                // wait for its first write and block nothing here.
                using var held = other.BeginTransaction(deferred: false);

                using (store.Batch())
                {
                    store.writeInt("coins", 5);
                    store.writeInt("level", 2);
                }

                // A second failure, outside the batch, must add no report: the list still holds
                // one entry.
                store.writeString("name", "Kerb");

                Assert.Single(reports);
                Assert.True(store.HasUnsavedWrites);
                Assert.Equal(5, store.readInt("coins"));
                Assert.Equal(2, store.readInt("level"));
                Assert.Equal("Kerb", store.readString("name"));

                using var count = other.CreateCommand();
                count.Transaction = held;
                count.CommandText = "SELECT count(*) FROM prefs";
                // Counted through the connection that holds the lock: zero rows, so the values
                // read above came from the store's memory.
                Assert.Equal(0L, count.ExecuteScalar());
            }

            // Disposing the other connection has rolled back its transaction and freed the lock,
            // so the retry can save all three values.
            store.RetryPendingWrites();
            Assert.False(store.HasUnsavedWrites);
            Assert.Single(reports);
        }

        using var reopened = folder.Open();
        Assert.Equal(5, reopened.readInt("coins"));
        Assert.Equal(2, reopened.readInt("level"));
        Assert.Equal("Kerb", reopened.readString("name"));
    }

    [Fact]
    public void Two_stores_on_one_file_writing_in_turn_keep_every_write()
    {
        using var folder = new StoreFolder();
        using (var first = folder.Open())
        using (var second = folder.Open())
        {
            // Both stores opened on an empty file, so neither loaded the other's keys. A store
            // that saved its whole memory instead of its own changes would undo the other's
            // writes. "shared" changes writer each round; round 40 is even, so its last value
            // comes from the first store.
            for (var i = 1; i <= 40; i++)
            {
                first.writeInt("first", i);
                using (second.Batch())
                {
                    second.writeInt("second", i);
                    second.writeString("second text", $"round {i}");
                }

                (i % 2 == 0 ? first : second).writeInt("shared", i);
            }
        }

        using var reopened = folder.Open();
        Assert.Empty(reopened.Notices);
        Assert.Equal(40, reopened.readInt("first"));
        Assert.Equal(40, reopened.readInt("second"));
        Assert.Equal("round 40", reopened.readString("second text"));
        Assert.Equal(40, reopened.readInt("shared"));
        Assert.Empty(folder.Warnings);
    }
}
