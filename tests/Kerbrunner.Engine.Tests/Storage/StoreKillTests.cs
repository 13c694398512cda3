using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Xunit.Abstractions;

namespace Kerbrunner.Engine.Tests;

public sealed class StoreKillTests
{
    private const int Kills = 25;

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
        int lastCounter = 0, lastBatch = 0, acknowledged = 0, whileOpening = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            // Half the kills land in the first milliseconds of opening or anywhere in it (while
            // SQLite recovers the log the last kill left, the file is checked and the backup
            // copied), the others among the writes: counted from the moment the store is open, as
            // opening takes a busy machine far longer than an idle one.
            var amongWrites = kill % 4 >= 2;
            var delay = TimeSpan.FromMilliseconds((kill % 4) switch
            {
                0 => random.NextDouble() * 4,
                1 => random.NextDouble() * 80,
                _ => random.NextDouble() * 120,
            });
            var lines = RunAndKill(folder.Path, delay, amongWrites);
            if (!lines.Exists(l => l.StartsWith("ready", StringComparison.Ordinal)))
            {
                whileOpening++;
            }

            foreach (var line in lines)
            {
                var words = line.Split(' ');
                Assert.False(words[0] is "notice" or "unsaved" or "warning:", $"after kill {kill}: the writer said \"{line}\"");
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
            Assert.Null(store.RecoveryNotice);
            Assert.True(store.readInt("counter") >= lastCounter, $"after kill {kill}: counter {store.readInt("counter")}, acknowledged {lastCounter}");
            var batch = store.readInt("batch0");
            Assert.True(batch >= lastBatch, $"after kill {kill}: batch {batch}, acknowledged {lastBatch}");
            for (var k = 1; k < 5; k++)
            {
                Assert.Equal(batch, store.readInt("batch" + k));
            }

            Assert.Equal(batch / 4f, store.readFloat("batchDistance"));
            Assert.Equal(batch == 0 ? string.Empty : batch.ToString(CultureInfo.InvariantCulture), store.readString("batchTag"));
        }

        _output.WriteLine($"{Kills} kills, {whileOpening} of them while opening; {acknowledged} writes acknowledged");
        Assert.Empty(folder.Warnings);
        Assert.Empty(DamagedStoreArchive.Sets(folder.Path));
        Assert.True(acknowledged >= 100, $"only {acknowledged} writes were acknowledged: the kills came too early to show anything");
    }

    /// <summary>
    /// Starts the writer, kills it <paramref name="delay"/> after it starts opening the store (or,
    /// with <paramref name="afterReady"/>, after the store is open), returns what it printed (its errors last).
    /// </summary>
    private static List<string> RunAndKill(string directory, TimeSpan delay, bool afterReady)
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
        using var opening = new ManualResetEventSlim();
        using var ready = new ManualResetEventSlim();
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

            if (e.Data == "opening")
            {
                opening.Set();
            }
            else if (e.Data.StartsWith("ready", StringComparison.Ordinal))
            {
                ready.Set();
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
            Assert.True(opening.Wait(TimeSpan.FromSeconds(30)), "the writer did not start: " + string.Join('\n', errors));
            if (afterReady)
            {
                Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the writer did not open the store: " + string.Join('\n', errors));
            }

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
