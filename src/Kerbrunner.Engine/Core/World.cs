namespace Kerbrunner.Engine.Core;

/// <summary>Every object of the loaded world, in creation order, with the queue of pending destroys.</summary>
public sealed class World
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private int _nextIndex;
    private int _deadCount;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>All live objects in creation order (a copy is not made; do not change the world while walking it).</summary>
    public IEnumerable<SceneObject> Objects
    {
        get
        {
            for (var i = 0; i < _objects.Count; i++)
            {
                var o = _objects[i];
                if (!o.Dead)
                {
                    yield return o;
                }
            }
        }
    }

    /// <summary>Finds an object by its path from a root (first match of each name).</summary>
    public SceneObject? FindPath(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return null;
        }

        foreach (var root in _roots)
        {
            if (root.Dead || root.Name != parts[0])
            {
                continue;
            }

            var found = parts.Length == 1 ? root : root.Find(parts[1]);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
        {
            if (!o.Dead && o.ActiveInHierarchy && o.Tag == tag)
            {
                return o;
            }
        }

        return null;
    }

    public SceneObject? FindByName(string name)
    {
        foreach (var o in _objects)
        {
            if (!o.Dead && o.ActiveInHierarchy && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (o.Dead)
            {
                continue;
            }

            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    internal void Register(SceneObject obj)
    {
        obj.CreationIndex = _nextIndex++;
        _objects.Add(obj);
    }

    internal void Unregister(SceneObject obj)
    {
        _deadCount++;
        if (_deadCount > 64 && _deadCount > _objects.Count / 4)
        {
            _objects.RemoveAll(static o => o.Dead);
            _deadCount = 0;
        }
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void QueueDestroy(SceneObject obj) => _destroyQueue.Add(obj);

    /// <summary>Applies the destroys queued during the frame.</summary>
    internal void ApplyDestroys()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            _destroyQueue[i].DestroyNow();
        }

        _destroyQueue.Clear();
    }

    /// <summary>Destroys every root that is not kept across loads, at once.</summary>
    internal void UnloadScene()
    {
        foreach (var root in _roots.ToArray())
        {
            if (!root.Persistent)
            {
                root.DestroyNow();
            }
        }

        _destroyQueue.RemoveAll(static o => o.Dead);

        // The unloaded scene's last dead objects would otherwise wait for the next round of deaths
        // to be dropped, and with them (a controller refers to half its scene) the whole scene.
        _objects.RemoveAll(static o => o.Dead);
        _deadCount = 0;
    }
}
