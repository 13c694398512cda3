namespace Kerbrunner.Engine.Audio;

/// <summary>
/// A sound device for offline renders: it asks the mixer for samples in periods of its own, as a
/// real device does on its thread, as far as the time it is told has passed (a period ahead), and
/// keeps everything it heard: the output, and each category's part of it.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput, IBusTap
{
    private readonly List<float> _output = new();
    private readonly List<float>[] _buses = { new(), new(), new() };
    private readonly float[] _period;
    private VoiceMixer? _mixer;
    private double _time;
    private long _pulled;

    public RecordingAudioOutput(int sampleRate = 48000, int period = 480)
    {
        SampleRate = sampleRate;
        _period = new float[period];
    }

    public int SampleRate { get; }

    /// <summary>Whether to keep what the device hears (off: it only pulls, as a device that plays it would).</summary>
    public bool Recording { get; set; } = true;

    /// <summary>Everything the device played, in order.</summary>
    public IReadOnlyList<float> Output => _output;

    /// <summary>One category's part of what the device played, before the output's soft knee.</summary>
    public IReadOnlyList<float> Bus(AudioCategory category) => _buses[(int)category];

    public void Start(VoiceMixer mixer) => _mixer = mixer;

    /// <summary>The device's clock moves on by <paramref name="seconds"/>: it pulls the periods now due.</summary>
    public void Run(double seconds)
    {
        _time += seconds;
        while (_mixer is not null && _pulled < (_time * SampleRate) + _period.Length)
        {
            _mixer.Render(_period, Recording ? this : null);
            if (Recording)
            {
                _output.AddRange(_period);
            }

            _pulled += _period.Length;
        }
    }

    void IBusTap.Heard(AudioCategory category, ReadOnlySpan<float> samples)
    {
        var bus = _buses[(int)category];
        foreach (var s in samples)
        {
            bus.Add(s);
        }
    }

    public Exception? TakeFault() => null;

    public void Dispose() => _mixer = null;
}
