using System.Diagnostics;

namespace Kerbrunner.Release.Tests;

/// <summary>
/// The sound a game plays, caught on its way out: an ALSA configuration in the player's home
/// makes the default device a file plugin that writes every sample into a named pipe, which this
/// reads (the pipe also paces the device, which would otherwise run as fast as it can).
/// </summary>
internal sealed class HeardSound : IDisposable
{
    private readonly string _pipe;
    private readonly Task<long> _reading;

    public HeardSound(string home)
    {
        _pipe = Path.Combine(home, "heard.pipe");
        using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [_pipe]) { UseShellExecute = false })!)
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        File.WriteAllText(Path.Combine(home, ".asoundrc"), $$"""
            pcm.!default {
              type file
              slave.pcm "null"
              file "{{_pipe}}"
              format "raw"
            }
            """);
        _reading = Task.Factory.StartNew(CountNonZero, TaskCreationOptions.LongRunning);
    }

    /// <summary>Non-zero bytes heard until the game closed its device (0 when it never opened one).</summary>
    public long NonZeroBytes()
    {
        if (!_reading.Wait(TimeSpan.FromSeconds(5)))
        {
            // Nobody opened the pipe to write: opening it here lets the reader see its end.
            using var unblock = new FileStream(_pipe, FileMode.Open, FileAccess.Write);
        }

        return _reading.Result;
    }

    private long CountNonZero()
    {
        using var pipe = new FileStream(_pipe, FileMode.Open, FileAccess.Read);
        var buffer = new byte[1 << 16];
        long count = 0;
        int read;
        while ((read = pipe.Read(buffer)) > 0)
        {
            foreach (var b in buffer.AsSpan(0, read))
            {
                count += b != 0 ? 1 : 0;
            }
        }

        return count;
    }

    public void Dispose()
    {
        if (!_reading.IsCompleted)
        {
            NonZeroBytes();
        }
    }
}
