using System.Numerics;
using System.Reflection;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Core;

/// <summary>
/// Copies a template object and its children into the running world. References inside the
/// template (a component pointing at a child of the template) are pointed at the copy's own.
/// </summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, map);
        foreach (var (original, clone) in map)
        {
            if (clone is Component component)
            {
                Remap(component, map);
            }
        }

        // The copy is placed before it joins the world, so its hooks see the final pose.
        copy.Transform.LocalRotation = rotation;
        copy.Transform.LocalPosition = position;
        var world = Runtime.Host.World;
        if (parent is null)
        {
            copy.SetInWorld(true);
            world.AddRoot(copy);
        }
        else
        {
            copy.SetParent(parent, keepWorldPose: true);
        }

        copy.RefreshHierarchy();
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        foreach (var component in source.Components)
        {
            var c = component.CloneForCopy();
            map[component] = c;
            copy.AddComponent(c);
        }

        foreach (var child in source.Children)
        {
            if (child.IsAlive)
            {
                copy.AttachChildForBuild(CopyTree(child, map));
            }
        }

        return copy;
    }

    // Component's attribute keeps every member of every component type, so the walk up the
    // classes sees each field a copy must repoint, in a trimmed or natively compiled build too.
    private static void Remap(Component component, Dictionary<object, object> map)
    {
        for (var type = component.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = field.GetValue(component);
                if (value is null)
                {
                    continue;
                }

                if (map.TryGetValue(value, out var replacement))
                {
                    field.SetValue(component, replacement);
                }
                else if (value is Array array && array.GetType().GetElementType() is { IsValueType: false })
                {
                    Array? copied = null;
                    for (var i = 0; i < array.Length; i++)
                    {
                        if (array.GetValue(i) is { } element && map.TryGetValue(element, out var r))
                        {
                            copied ??= (Array)array.Clone();
                            copied.SetValue(r, i);
                        }
                    }

                    if (copied is not null)
                    {
                        field.SetValue(component, copied);
                    }
                }
            }
        }
    }
}
