using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Core;

/// <summary>Live components in creation order, with the queue of those waiting for their start hook.</summary>
public sealed class ComponentRegistry
{
    private readonly List<Component> _all = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _starting = new();
    private int _nextIndex;
    private int _deadCount;
    private int _walking;

    public int Count => _all.Count;

    internal void Register(Component c)
    {
        c.CreationIndex = _nextIndex++;
        _all.Add(c);
    }

    internal void QueueStart(Component c) => _startQueue.Add(c);

    /// <summary>Runs the start hook of every component that became live since the last call.</summary>
    internal void RunPendingStarts()
    {
        while (_startQueue.Count > 0)
        {
            _starting.Clear();
            _starting.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _starting)
            {
                if (!c.Dead)
                {
                    c.RunStart();
                }
            }
        }

        // Nothing of a batch is kept past its start: a scene unloaded later must not stay reachable from here.
        _starting.Clear();
    }

    internal void RunFixedUpdates() => RunFrameHooks<FixedHook>();

    internal void RunUpdates() => RunFrameHooks<UpdateHook>();

    internal void RunLateUpdates() => RunFrameHooks<LateHook>();

    /// <summary>
    /// One per-frame hook of every live, started component, in creation order. A hook that
    /// throws is contained here (when the host allows) and the walk goes on with the next
    /// component: one guard for the walk, not one for each of its thousands of calls. The hook
    /// is a type argument so that each walk is compiled with its own call in place.
    /// </summary>
    private void RunFrameHooks<T>() where T : struct, IFrameHook
    {
        var n = _all.Count;
        var from = 0;
        while (from < n)
        {
            try
            {
                from = Walk<T>(from, n);
            }
            catch (Exception e) when (Runtime.Host.Faults.CanContain(e))
            {
                _all[_walking].Contain(default(T).Hook, e);
                from = _walking + 1;
            }
        }
    }

    /// <summary>The walk itself, outside the guard, so that its loop compiles as tightly as an unguarded one.</summary>
    private int Walk<T>(int from, int n) where T : struct, IFrameHook
    {
        var hook = default(T).Hook;
        var all = _all;
        for (var i = from; i < n; i++)
        {
            var c = all[i];
            if (c.IsLive && c.Started && (c.FailedHooks & hook) == 0)
            {
                _walking = i;
                default(T).Run(c);
            }
        }

        return n;
    }

    internal void NoteDeath() => _deadCount++;

    /// <summary>Drops destroyed components from the list (at the end of a frame, never during a walk).</summary>
    internal void Sweep()
    {
        if (_deadCount == 0)
        {
            return;
        }

        _all.RemoveAll(static c => c.Dead);
        _deadCount = 0;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the live components of a type, in creation order, allocating nothing once the list is large enough.</summary>
    public void Live<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (var c in _all)
        {
            if (!c.Dead && c is T t)
            {
                into.Add(t);
            }
        }
    }

    public IEnumerable<T> Live<T>() where T : class
    {
        foreach (var c in _all)
        {
            if (!c.Dead && c is T t)
            {
                yield return t;
            }
        }
    }

    private interface IFrameHook
    {
        Hook Hook { get; }

        void Run(Component c);
    }

    private readonly struct FixedHook : IFrameHook
    {
        public Hook Hook => Hook.FixedUpdate;

        public void Run(Component c) => c.RunFixedUpdate();
    }

    private readonly struct UpdateHook : IFrameHook
    {
        public Hook Hook => Hook.Update;

        public void Run(Component c) => c.RunUpdate();
    }

    private readonly struct LateHook : IFrameHook
    {
        public Hook Hook => Hook.LateUpdate;

        public void Run(Component c) => c.RunLateUpdate();
    }
}
