namespace Kerbrunner.Engine;

/// <summary>
/// Base of every behaviour that lives on a <see cref="SceneObject"/>.
/// </summary>
/// <remarks>
/// Hooks, in the order they run for one component:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, the first time its object is active in the hierarchy
///   (whether or not the component itself is enabled).</item>
/// <item><see cref="OnActivated"/>: each time the component becomes live (enabled and its object
///   active in the hierarchy), synchronously inside <c>SetActive</c> or <c>Enabled = true</c>.</item>
/// <item><see cref="OnStarted"/>: once, before its first per-frame hook. At scene load every object
///   is created and activated before any component is started.</item>
/// <item>Per frame, while live: <see cref="OnFixedUpdate"/> before each physics step, trigger
///   enter / stay / leave after each step, <see cref="OnUpdate"/>, then (after timed sequences)
///   <see cref="OnLateUpdate"/>. Components run in creation order.</item>
/// <item><see cref="OnDeactivated"/>: each time it stops being live, synchronously. Its object
///   becoming inactive also ends every timed sequence the component runs.</item>
/// <item><see cref="OnDestroyed"/>: once, when its object is destroyed (end of frame, or scene unload).</item>
/// </list>
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;
    private bool _created;
    private bool _live;
    internal bool Started;
    internal bool StartQueued;
    internal bool Dead;
    internal int CreationIndex;
    internal List<Sequence>? Sequences;

    /// <summary>The object this component lives on.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>Whether the hooks run while the object is active. Enabling fires <see cref="OnActivated"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            Refresh();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsLive => _live;

    /// <summary>False once the object has been destroyed (or its scene unloaded).</summary>
    public bool IsAlive => !Dead && SceneObject is { IsAlive: true };

    protected virtual void OnCreated() { }
    protected virtual void OnActivated() { }
    protected virtual void OnStarted() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDeactivated() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>
    /// Starts a timed sequence: the routine runs synchronously up to its first wait, then
    /// resumes once per frame at most, after the per-frame hooks. Refused (returns an ended
    /// sequence) while the object is inactive.
    /// </summary>
    public Sequence StartSequence(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var sequence = new Sequence(this, routine);
        if (!IsAlive || !SceneObject.ActiveInHierarchy)
        {
            Log.Debug($"sequence not started: {SceneObject?.Name ?? "?"} is inactive");
            sequence.End();
            return sequence;
        }

        (Sequences ??= new List<Sequence>()).Add(sequence);
        Runtime.Host.Sequences.Start(sequence);
        return sequence;
    }

    /// <summary>Ends one sequence of this component.</summary>
    public void StopSequence(Sequence? sequence) => sequence?.End();

    /// <summary>Ends every sequence of this component.</summary>
    public void StopAllSequences()
    {
        if (Sequences is null)
        {
            return;
        }

        foreach (var s in Sequences.ToArray())
        {
            s.End();
        }

        Sequences.Clear();
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";

    /// <summary>Brings the live state in line with the enabled flag and the object's activity, firing hooks.</summary>
    internal void Refresh()
    {
        // Not on an object yet (a component switched off in its constructor): nothing to fire.
        if (Dead || SceneObject is null)
        {
            return;
        }

        var obj = SceneObject;
        if (obj.ActiveInHierarchy && !_created)
        {
            _created = true;
            OnCreated();
        }

        var want = _enabled && obj.ActiveInHierarchy && !Dead;
        if (want && !_live)
        {
            _live = true;
            OnActivated();
            if (!Started && !StartQueued && _live)
            {
                StartQueued = true;
                Runtime.Host.Components.QueueStart(this);
            }
        }
        else if (!want && _live)
        {
            _live = false;
            OnDeactivated();
        }
    }

    internal void RunStart()
    {
        StartQueued = false;
        if (Started || !_live)
        {
            return;
        }

        Started = true;
        OnStarted();
    }

    internal void RunFixedUpdate() => OnFixedUpdate();
    internal void RunUpdate() => OnUpdate();
    internal void RunLateUpdate() => OnLateUpdate();
    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunTriggerExit(Collider other) => OnTriggerExit(other);

    internal void RunDestroyed()
    {
        if (Dead)
        {
            return;
        }

        StopAllSequences();
        Dead = true;
        Runtime.Host.Components.NoteDeath();
        OnDestroyed();
    }

    /// <summary>Copy made by <see cref="SceneObject.Instantiate"/>; engine state starts fresh.</summary>
    internal Component CloneForCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy._created = false;
        copy._live = false;
        copy.Started = false;
        copy.StartQueued = false;
        copy.Dead = false;
        copy.Sequences = null;
        copy.SceneObject = null!;
        copy.OnCloned();
        return copy;
    }

    /// <summary>Lets a component give its copy fresh run-time collections after a template is copied.</summary>
    protected virtual void OnCloned() { }
}
