namespace Kerbrunner.Engine;

/// <summary>Live components in creation order, with the queue of those waiting for their start hook.</summary>
public sealed class ComponentRegistry
{
    private readonly List<Component> _all = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _starting = new();
    private int _nextIndex;
    private int _deadCount;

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

    internal void RunFixedUpdates()
    {
        var n = _all.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _all[i];
            if (c.IsLive && c.Started)
            {
                c.RunFixedUpdate();
            }
        }
    }

    internal void RunUpdates()
    {
        var n = _all.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _all[i];
            if (c.IsLive && c.Started)
            {
                c.RunUpdate();
            }
        }
    }

    internal void RunLateUpdates()
    {
        var n = _all.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _all[i];
            if (c.IsLive && c.Started)
            {
                c.RunLateUpdate();
            }
        }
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
}
