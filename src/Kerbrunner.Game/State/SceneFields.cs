using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Game.State;

/// <summary>
/// Reading and showing what the scene filled into a component's fields, any of which it may
/// have left empty or short: nothing happens where the scene has nothing.
/// </summary>
public static class SceneFields
{
    /// <summary>Entry <paramref name="index"/> of a scene array, or nothing (with a debug line) where the scene has none.</summary>
    public static T? At<T>(T[]? array, int index, string field)
    {
        if (array is not null && index >= 0 && index < array.Length)
        {
            return array[index];
        }

        if (array is { Length: > 0 })
        {
            Log.Debug($"{field} has no entry {index}");
        }

        return default;
    }

    /// <summary>Child <paramref name="index"/> of an object, or nothing where it has no such child.</summary>
    public static SceneObject? Child(SceneObject? parent, int index)
        => parent is not null && index < parent.ChildCount ? parent.GetChild(index) : null;

    /// <summary>Shows or hides an object.</summary>
    public static void Show(SceneObject? obj, bool visible) => obj?.SetActive(visible);

    /// <summary>Shows or hides the object a component sits on.</summary>
    public static void Show(Component? component, bool visible) => component?.SceneObject.SetActive(visible);

    /// <summary>Sets a label's text; no text reads as empty.</summary>
    public static void SetText(Label? label, string? text)
    {
        if (label is not null)
        {
            label.Text = text ?? string.Empty;
        }
    }

    /// <summary>Tints the image on an object.</summary>
    public static void SetImageColor(SceneObject? obj, Color color)
    {
        if (obj?.GetComponent<Image>() is { } image)
        {
            image.Color = color;
        }
    }
}
