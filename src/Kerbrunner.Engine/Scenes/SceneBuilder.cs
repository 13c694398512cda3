using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Scenes;

/// <summary>
/// Builds a scene's objects outside the running world; nothing of them runs until the scene is
/// activated, when every object takes its active state and then the hooks fire in build order.
/// </summary>
public class SceneBuilder
{
    private readonly List<SceneObject> _roots = new();

    public SceneBuilder(int sceneIndex) => SceneIndex = sceneIndex;

    public int SceneIndex { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Creates an object under a parent (or as a root), active unless told otherwise.</summary>
    public SceneObject Object(string name, SceneObject? parent = null, bool active = true)
    {
        var obj = new SceneObject(name);
        if (parent is null)
        {
            _roots.Add(obj);
        }
        else
        {
            parent.AttachChildForBuild(obj);
        }

        if (!active)
        {
            obj.SetActive(false);
        }

        return obj;
    }

    /// <summary>Creates a root ahead of every root built so far: its components are created, and run their hooks, before the rest of the scene's.</summary>
    public SceneObject FirstObject(string name)
    {
        var obj = new SceneObject(name);
        _roots.Insert(0, obj);
        return obj;
    }

    /// <summary>Adds a component and sets its fields before any of its hooks can run.</summary>
    public T Add<T>(SceneObject obj, Action<T>? init = null) where T : Component, new()
        => obj.AddComponent(init);

    /// <summary>Adds a component built beforehand (its fields already set).</summary>
    public T Add<T>(SceneObject obj, T component) where T : Component
        => obj.AddComponent(component);

    /// <summary>Finds a built object by its path from a root.</summary>
    public SceneObject? Find(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        foreach (var root in _roots)
        {
            if (root.Name == parts[0])
            {
                var found = parts.Length == 1 ? root : root.Find(parts[1]);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal void AttachToWorld()
    {
        var world = Runtime.Host.World;
        foreach (var root in _roots)
        {
            root.SetInWorld(true);
            world.AddRoot(root);
        }

        foreach (var root in _roots)
        {
            root.SetHierarchyFlagsSilently();
        }

        foreach (var root in _roots)
        {
            root.FireLoadHooks();
        }
    }
}
