using System.Diagnostics.CodeAnalysis;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Sequences;

namespace Kerbrunner.Engine.Core;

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
/// A hook that throws is contained (when the host contains faults): the fault is logged once,
/// that hook of this component is skipped from then on, and the frame goes on with the rest.
/// </remarks>
// Every component type keeps all its members in a trimmed or natively compiled build: copying a
// template walks each component's fields, and scenes and scripts reach handlers and fields by name.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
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

    /// <summary>The hooks that threw and are skipped from then on.</summary>
    internal Hook FailedHooks;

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
            Guard(Hook.Created, static c => c.OnCreated());
        }

        var want = _enabled && obj.ActiveInHierarchy && !Dead;
        if (want && !_live)
        {
            _live = true;
            Guard(Hook.Activated, static c => c.OnActivated());
            if (!Started && !StartQueued && _live)
            {
                StartQueued = true;
                Runtime.Host.Components.QueueStart(this);
            }
        }
        else if (!want && _live)
        {
            _live = false;
            Guard(Hook.Deactivated, static c => c.OnDeactivated());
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
        Guard(Hook.Started, static c => c.OnStarted());
    }

    // The per-frame hooks run unguarded: the registry's walk over every component holds the
    // guard, as thousands of these run each frame.
    internal void RunFixedUpdate()
    {
        FaultInjection.Check(this, Hook.FixedUpdate);
        OnFixedUpdate();
    }

    internal void RunUpdate()
    {
        FaultInjection.Check(this, Hook.Update);
        OnUpdate();
    }

    internal void RunLateUpdate()
    {
        FaultInjection.Check(this, Hook.LateUpdate);
        OnLateUpdate();
    }

    internal void RunTriggerEnter(Collider other) => Guard(Hook.TriggerEnter, other, static (c, o) => c.OnTriggerEnter(o));
    internal void RunTriggerStay(Collider other) => Guard(Hook.TriggerStay, other, static (c, o) => c.OnTriggerStay(o));
    internal void RunTriggerExit(Collider other) => Guard(Hook.TriggerExit, other, static (c, o) => c.OnTriggerExit(o));

    internal void RunDestroyed()
    {
        if (Dead)
        {
            return;
        }

        StopAllSequences();
        Dead = true;
        Runtime.Host.Components.NoteDeath();
        Guard(Hook.Destroyed, static c => c.OnDestroyed());
    }

    /// <summary>Runs one hook, unless it has failed before; a fault it throws is contained here when the host allows.</summary>
    private void Guard(Hook hook, Action<Component> call)
    {
        if ((FailedHooks & hook) != 0)
        {
            return;
        }

        try
        {
            FaultInjection.Check(this, hook);
            call(this);
        }
        catch (Exception e) when (Runtime.Host.Faults.CanContain(e))
        {
            Contain(hook, e);
        }
    }

    private void Guard(Hook hook, Collider other, Action<Component, Collider> call)
    {
        if ((FailedHooks & hook) != 0)
        {
            return;
        }

        try
        {
            FaultInjection.Check(this, hook);
            call(this, other);
        }
        catch (Exception e) when (Runtime.Host.Faults.CanContain(e))
        {
            Contain(hook, e);
        }
    }

    /// <summary>Records the hook's fault and skips the hook from then on.</summary>
    internal void Contain(Hook hook, Exception e)
    {
        FailedHooks |= hook;
        Runtime.Host.Faults.Report(this, hook, e);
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
        copy.FailedHooks = Hook.None;
        copy.SceneObject = null!;
        copy.OnCloned();
        return copy;
    }

    /// <summary>Lets a component give its copy fresh run-time collections after a template is copied.</summary>
    protected virtual void OnCloned() { }
}
