using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Engine.Sequences;

/// <summary>Resumes the timed sequences whose wait has elapsed, once per frame, in start order.</summary>
public sealed class SequenceRunner
{
    private readonly List<Sequence> _running = new();
    private readonly Clock _clock;

    internal SequenceRunner(Clock clock) => _clock = clock;

    public int Count => _running.Count;

    internal void Start(Sequence sequence)
    {
        _running.Add(sequence);
        if (!Step(sequence))
        {
            _running.Remove(sequence);
        }
    }

    internal void ResumeDue()
    {
        var n = _running.Count;
        var frame = _clock.FrameCount;
        for (var i = 0; i < n && i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsDone || !s.Owner.IsAlive || !s.Owner.SceneObject.ActiveInHierarchy)
            {
                s.End();
                continue;
            }

            if (s.Ready(frame, _clock.ScaledTime, _clock.RealTime))
            {
                Step(s);
            }
        }

        _running.RemoveAll(static s => s.IsDone);
    }

    /// <summary>Runs a sequence to its next wait; one that throws has ended, and its fault is contained when the host allows.</summary>
    private bool Step(Sequence s)
    {
        try
        {
            return s.Step(_clock.FrameCount, _clock.ScaledTime, _clock.RealTime);
        }
        catch (Exception e) when (Runtime.Host.Faults.CanContain(e))
        {
            Runtime.Host.Faults.Report(s.Owner, Hook.Sequence, e);
            return false;
        }
    }

    internal void Clear()
    {
        foreach (var s in _running.ToArray())
        {
            s.End();
        }

        _running.Clear();
    }
}
