using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Kerbrunner.Engine.Storage;
using Xunit.Abstractions;

namespace Kerbrunner.Engine.Tests;

public sealed class StoreKillTests
{
    private const int Kills = 25;

    // Every fifth run starts on a damaged file, so that its kill lands in the recovery from the backup.
    private const int RecoveryEvery = 5;

    private static readonly Action<StoreFolder>[] Damages =
    [
        f => File.WriteAllText(f.StorePath, "coins=2\n"),
        f => File.WriteAllBytes(f.StorePath, File.ReadAllBytes(f.StorePath)[..1000]),
        f => File.WriteAllBytes(f.StorePath, []),
        f => File.WriteAllBytes(f.StorePath + "-wal", new byte[4096]),
        f => File.Delete(f.StorePath),
    ];

    // What a recovery from the damages above may tell: the backup, or the file without its damaged log.
    private static readonly string[] RecoveryNotices = [PrefsStoreFile.RestoredNotice, PrefsStoreFile.LogDamagedNotice];

    private readonly ITestOutputHelper _output;

    public StoreKillTests(ITestOutputHelper output) => _output = output;

    private static readonly string WriterPath = typeof(StoreKillTests).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "StoreWriterPath").Value!;

    [Fact]
    public void A_writer_killed_at_any_moment_loses_no_acknowledged_write()
    {
        using var folder = new StoreFolder();
        var random = new Random(41);
        int lastCounter = 0, lastBatch = 0, acknowledged = 0, whileOpening = 0, whileRecovering = 0, recoveries = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            // The backup holds what the last check below read, and that is all a recovery may bring back.
            var recovering = kill % RecoveryEvery == RecoveryEvery - 1;
            if (recovering)
            {
                Damages[kill / RecoveryEvery % Damages.Length](folder);
                recoveries++;
            }

            // Opening takes a fresh process some 60 ms (most of it compiling): half the kills land
            // in the first milliseconds of it or anywhere in it (while SQLite recovers the log the
            // last kill left, the file is checked, a damaged one moved aside and the backup put
            // back, and the backup refreshed), the others among the writes, counted from the
            // moment the store is open, so that a slow machine moves no kill out of its phase.
            var (from, delay) = (recovering ? 1 : kill % 4) switch
            {
                0 => ("opening", random.NextDouble() * 4),
                1 => ("opening", random.NextDouble() * 80),
                _ => ("ready", random.NextDouble() * 120),
            };
            var lines = RunAndKill(folder.Path, from, TimeSpan.FromMilliseconds(delay));
            if (!lines.Exists(l => l.StartsWith("ready", StringComparison.Ordinal)))
            {
                whileOpening++;
                whileRecovering += recovering ? 1 : 0;
            }

            foreach (var line in lines)
            {
                var words = line.Split(' ');
                var recoveryLine = recovering && (RecoveryNotices.Any(n => line == "notice " + n) || (words[0] == "warning:" && line.Contains("was damaged", StringComparison.Ordinal)));
                Assert.False(words[0] is "notice" or "unsaved" or "warning:" && !recoveryLine, $"after kill {kill}: the writer said \"{line}\"");
                if (words[0] == "ack")
                {
                    acknowledged++;
                    var n = int.Parse(words[2], CultureInfo.InvariantCulture);
                    if (words[1] == "batch")
                    {
                        lastBatch = n;
                    }
                    else
                    {
                        lastCounter = n;
                    }
                }
            }

            using var store = PrefsStoreFile.Open(folder.Path);

            // A kill in the middle of a recovery leaves it to be done again, from the same backup; never a lost save.
            Assert.True(store.Notices.Count == 0 || (recovering && store.Notices.All(RecoveryNotices.Contains)), $"after kill {kill}: {string.Join(" / ", store.Notices)}");
            Assert.True(store.readInt("counter") >= lastCounter, $"after kill {kill}: counter {store.readInt("counter")}, acknowledged {lastCounter}");
            var batch = store.readInt("batch0");
            Assert.True(batch >= lastBatch, $"after kill {kill}: batch {batch}, acknowledged {lastBatch}");
            for (var k = 1; k < 5; k++)
            {
                Assert.Equal(batch, store.readInt("batch" + k));
            }

            Assert.Equal(batch / 4f, store.readFloat("batchDistance"));
            Assert.Equal(batch == 0 ? string.Empty : batch.ToString(CultureInfo.InvariantCulture), store.readString("batchTag"));
            Assert.InRange(DamagedStoreArchive.Sets(folder.Path).Count, 0, DamagedStoreArchive.SetsKept);
        }

        var leftCopies = Directory.GetFiles(folder.Path, PrefsStoreFile.FileName + ".*.tmp").Length;
        _output.WriteLine($"{Kills} kills, {whileOpening} of them while opening, {whileRecovering} of those before the recovery they were in had finished ({recoveries} recoveries); "
            + $"{acknowledged} writes acknowledged; {DamagedStoreArchive.Sets(folder.Path).Count} damaged sets kept, {leftCopies} half-made copies left for the next start to clear");
        Assert.DoesNotContain(folder.Warnings, w => !w.Contains("was damaged", StringComparison.Ordinal));
        Assert.True(whileRecovering > 0, "no kill landed in a recovery");
        Assert.True(acknowledged >= 40, $"only {acknowledged} writes were acknowledged: the kills came too early to show anything");
    }

    [Fact]
    public void A_damaged_log_header_after_a_kill_leaves_the_file_as_it_was_last_checkpointed()
    {
        using var folder = new StoreFolder();

        // Thousands of writes: SQLite has moved most of them from the log into the file by now.
        var lines = RunAndKill(folder.Path, l => l.StartsWith("ack", StringComparison.Ordinal) && int.Parse(l.Split(' ')[2], CultureInfo.InvariantCulture) >= 2200, TimeSpan.Zero);
        var log = folder.StorePath + "-wal";
        Assert.True(new FileInfo(log).Length > 32, "the kill left no log");
        using (var stream = new FileStream(log, FileMode.Open, FileAccess.Write))
        {
            stream.Write(new byte[32]);
        }

        var backupCounter = CounterIn(folder.BackupPath);
        using var store = PrefsStoreFile.Open(folder.Path);

        Assert.Equal([PrefsStoreFile.LogDamagedNotice], store.Notices);
        var counter = store.readInt("counter");
        _output.WriteLine($"{lines.Count(l => l.StartsWith("ack", StringComparison.Ordinal))} writes acknowledged; the file without its log holds counter {counter}, the backup {backupCounter}");
        Assert.True(counter >= 1000 && counter > backupCounter, $"counter {counter}, backup {backupCounter}");
        Assert.Equal(store.readInt("batch0"), store.readInt("batch4"));
        var set = Assert.Single(DamagedStoreArchive.Sets(folder.Path));
        Assert.Contains(Path.Combine(set, PrefsStoreFile.FileName + "-wal"), Directory.GetFiles(set));
        Assert.Contains(Path.Combine(set, PrefsStoreFile.FileName), Directory.GetFiles(set));
    }

    private static int CounterIn(string path)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT int_value FROM prefs WHERE key = 'counter'";
        return Convert.ToInt32(command.ExecuteScalar() ?? 0, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Starts the writer, kills it <paramref name="delay"/> after it prints a line starting with
    /// <paramref name="from"/> ("opening" as it starts opening the store, "ready" once it is open),
    /// and returns what it printed (its errors last).
    /// </summary>
    private static List<string> RunAndKill(string directory, string from, TimeSpan delay)
        => RunAndKill(directory, l => l.StartsWith(from, StringComparison.Ordinal), delay);

    private static List<string> RunAndKill(string directory, Func<string, bool> from, TimeSpan delay)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(host, [WriterPath, directory])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var lines = new List<string>();
        var errors = new List<string>();
        using var started = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            lock (lines)
            {
                lines.Add(e.Data);
            }

            if (from(e.Data))
            {
                started.Set();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };

        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            Assert.True(started.Wait(TimeSpan.FromSeconds(30)), "the writer never said what it was waited for: " + string.Join('\n', errors));

            // Spin rather than sleep: a sleep rounds the shortest delays up to a scheduler tick.
            var waited = Stopwatch.StartNew();
            while (waited.Elapsed < delay)
            {
                Thread.SpinWait(20);
            }

            Assert.False(process.HasExited, "the writer stopped by itself: " + string.Join('\n', errors));
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
        }

        // The process has exited and its output has been read to the end: no handler runs any more.
        return [.. lines, .. errors];
    }
}
