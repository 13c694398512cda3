using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Sequences;

/// <summary>A timed sequence: a routine owned by a component, resumed between frames.</summary>
public sealed class Sequence
{
    private readonly IEnumerator<Wait> _routine;
    internal double ResumeAt;
    internal double ResumeAtReal;
    internal long LastStepFrame;
    internal Wait? Current;

    internal Sequence(Component owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        _routine = routine;
    }

    public Component Owner { get; }

    /// <summary>True once the routine has run out, or the sequence was stopped.</summary>
    public bool IsDone { get; private set; }

    public void Stop() => End();

    internal void End()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        Owner.Sequences?.Remove(this);
        _routine.Dispose();
    }

    /// <summary>Runs the routine to its next wait; false when it has finished.</summary>
    internal bool Step(long frame, double scaledNow, double realNow)
    {
        LastStepFrame = frame;
        bool more;
        try
        {
            FaultInjection.Check(Owner, Hook.Sequence);
            more = _routine.MoveNext();
        }
        catch
        {
            End();
            throw;
        }

        if (IsDone)
        {
            return false;
        }

        if (!more)
        {
            End();
            return false;
        }

        Current = _routine.Current ?? Wait.NextFrame;
        ResumeAt = scaledNow + Current.Duration;
        ResumeAtReal = realNow + Current.Duration;
        return true;
    }

    internal bool Ready(long frame, double scaledNow, double realNow)
    {
        if (frame <= LastStepFrame || Current is null)
        {
            return false;
        }

        // A tolerance well under a frame keeps sums of frame times from missing a wait by rounding.
        const double Epsilon = 1e-6;
        return Current.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Scaled => scaledNow + Epsilon >= ResumeAt,
            WaitKind.Real => realNow + Epsilon >= ResumeAtReal,
            _ => Current.Condition!(),
        };
    }
}
