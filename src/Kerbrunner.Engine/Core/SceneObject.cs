using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Core;

/// <summary>
/// An object of a loaded scene: a name, a tag, a layer, an active flag, a place in the
/// hierarchy, a transform and the components that live on it.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    internal bool InWorld;
    internal bool Dead;
    internal bool DestroyQueued;
    internal bool Persistent;
    internal int CreationIndex;

    public SceneObject(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Scene layer, 0 to 31; the camera's per-layer culling distances use it.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is 0 to 31");
            }

            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, with every parent active, and part of the loaded world.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>False once destroyed. Use this, not a null test, to ask whether an object still exists.</summary>
    public bool IsAlive => !Dead;

    /// <summary>The slash-separated chain of names from the root, as scripts address objects.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>Finds a descendant by a slash-separated relative path of names, active or not.</summary>
    public SceneObject? Find(string relativePath)
    {
        var current = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
            {
                if (!child.Dead && child.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Sets the own active flag; hooks of this object and its children fire before it returns.</summary>
    public void SetActive(bool value)
    {
        if (Dead || _activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        RefreshHierarchy();
    }

    /// <summary>Moves the object under another parent (or to the root), keeping its world pose by default.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
            }
        }

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (parent is not null && parent.InWorld != InWorld)
        {
            SetInWorld(parent.InWorld);
        }

        Transform.MarkDirty();
        if (keepWorldPose)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }

        if (InWorld && parent is null)
        {
            Runtime.Host.World.AddRoot(this);
        }
        else if (InWorld)
        {
            Runtime.Host.World.RemoveRoot(this);
        }

        RefreshHierarchy();
    }

    public T AddComponent<T>(Action<T>? init = null) where T : Component, new()
    {
        var component = new T();
        init?.Invoke(component);
        Attach(component);
        return component;
    }

    /// <summary>Adds an already constructed component (used by copies and builders).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Dead)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Dead)
            {
                yield return t;
            }
        }
    }

    /// <summary>First component of the type on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }

        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.Dead)
            {
                results.Add(t);
            }
        }

        foreach (var child in _children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>First component of the type on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Path;

    // ---- engine-wide operations ----

    /// <summary>Creates an object in the running world (active, at the root unless a parent is given).</summary>
    public static SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.Parent = parent;
            parent._children.Add(obj);
            if (parent.InWorld)
            {
                obj.SetInWorld(true);
            }
        }
        else
        {
            obj.SetInWorld(true);
            Runtime.Host.World.AddRoot(obj);
        }

        // Active from the start, so components added afterwards come alive as they are added.
        obj.RefreshHierarchy();
        return obj;
    }

    /// <summary>Queues the object (and its children) for destruction at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.Dead || obj.DestroyQueued)
        {
            return;
        }

        obj.DestroyQueued = true;
        Runtime.Host.World.QueueDestroy(obj);
    }

    /// <summary>First active object with the tag, in creation order, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => Runtime.Host.World.FindWithTag(tag);

    /// <summary>First active object with the name, in creation order, or null.</summary>
    public static SceneObject? FindByName(string name) => Runtime.Host.World.FindByName(name);

    /// <summary>First live component of the type in the loaded world, or null.</summary>
    public static T? FindComponent<T>() where T : class => Runtime.Host.World.FindComponent<T>();

    /// <summary>Makes a copy of a template object and everything under it, at a world pose.</summary>
    public static SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneObject? parent = null)
        => ObjectCopier.Copy(template, position, rotation, parent);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => Runtime.Host.Scenes.DontDestroyOnLoad(obj);

    // ---- internals ----

    internal void AttachChildForBuild(SceneObject child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    private void Attach(Component component)
    {
        if (Dead)
        {
            throw new InvalidOperationException($"'{Name}' has been destroyed");
        }

        component.SceneObject = this;
        _components.Add(component);
        if (InWorld)
        {
            Runtime.Host.Components.Register(component);
            component.Refresh();
        }
    }

    internal void SetInWorld(bool inWorld)
    {
        if (InWorld == inWorld)
        {
            return;
        }

        InWorld = inWorld;
        if (inWorld)
        {
            Runtime.Host.World.Register(this);
            foreach (var c in _components)
            {
                Runtime.Host.Components.Register(c);
            }
        }

        foreach (var child in _children)
        {
            child.SetInWorld(inWorld);
        }
    }

    /// <summary>
    /// Scene load, first pass: every object of the new scene takes its active state before any
    /// hook runs, so that a creation hook can find objects built after its own.
    /// </summary>
    internal void SetHierarchyFlagsSilently()
    {
        ActiveInHierarchy = !Dead && InWorld && _activeSelf && (Parent is null || Parent.ActiveInHierarchy);
        foreach (var child in _children)
        {
            child.SetHierarchyFlagsSilently();
        }
    }

    /// <summary>Scene load, second pass: creation and activation hooks, depth first in build order.</summary>
    internal void FireLoadHooks()
    {
        if (!ActiveInHierarchy)
        {
            return;
        }

        for (var i = 0; i < _components.Count && ActiveInHierarchy; i++)
        {
            _components[i].Refresh();
        }

        for (var i = 0; i < _children.Count && ActiveInHierarchy; i++)
        {
            _children[i].FireLoadHooks();
        }
    }

    internal void RefreshHierarchy()
    {
        var want = !Dead && InWorld && _activeSelf && (Parent is null || Parent.ActiveInHierarchy);
        if (want == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = want;
        if (!want)
        {
            foreach (var c in _components)
            {
                c.StopAllSequences();
            }
        }

        // Hooks may change the hierarchy: walk by index and stop when a hook has already
        // flipped this object again (the nested call has then done the rest).
        for (var i = 0; i < _components.Count; i++)
        {
            if (ActiveInHierarchy != want)
            {
                return;
            }

            _components[i].Refresh();
        }

        for (var i = 0; i < _children.Count; i++)
        {
            if (ActiveInHierarchy != want)
            {
                return;
            }

            _children[i].RefreshHierarchy();
        }
    }

    internal void DestroyNow()
    {
        if (Dead)
        {
            return;
        }

        foreach (var child in _children.ToArray())
        {
            child.DestroyNow();
        }

        _activeSelf = false;
        RefreshHierarchy();
        foreach (var c in _components)
        {
            c.RunDestroyed();
        }

        Dead = true;
        if (Parent is { Dead: false })
        {
            Parent._children.Remove(this);
        }
        else if (Parent is null && InWorld)
        {
            Runtime.Host.World.RemoveRoot(this);
        }

        if (InWorld)
        {
            Runtime.Host.World.Unregister(this);
        }
    }
}
