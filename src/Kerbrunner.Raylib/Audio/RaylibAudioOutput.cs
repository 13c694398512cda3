using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kerbrunner.Engine.Audio;
using Raylib_cs;

namespace Kerbrunner.Raylib.Audio;

/// <summary>
/// raylib's sound device as the game's mixer's output: one mono stream of 32-bit float samples
/// whose callback, on the device's own thread, asks the mixer for what it needs next. raylib
/// converts it to the device's rate and channels.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    public const int Rate = 48000;

    // The device's thread reaches the mixer through these: a callback from native code carries no object.
    private static volatile VoiceMixer? _mixer;
    private static Exception? _fault;

    private AudioStream _stream;
    private bool _started;

    public int SampleRate => Rate;

    public void Start(VoiceMixer mixer)
    {
        _mixer = mixer;
        _stream = Raylib_cs.Raylib.LoadAudioStream(Rate, 32, 1);
        Raylib_cs.Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib_cs.Raylib.SetAudioStreamVolume(_stream, 1f);
        Raylib_cs.Raylib.PlayAudioStream(_stream);
        _started = true;
    }

    public Exception? TakeFault() => Interlocked.Exchange(ref _fault, null);

    public void Dispose()
    {
        if (_started)
        {
            Raylib_cs.Raylib.StopAudioStream(_stream);
            Raylib_cs.Raylib.UnloadAudioStream(_stream);
            _started = false;
        }

        _mixer = null;
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames);
        try
        {
            if (_mixer is { } mixer)
            {
                mixer.Render(samples);
            }
            else
            {
                samples.Clear();
            }
        }
        catch (Exception e)
        {
            // An exception must not cross back into native code: silence, and the main thread says so.
            samples.Clear();
            Interlocked.CompareExchange(ref _fault, e, null);
        }
    }
}
