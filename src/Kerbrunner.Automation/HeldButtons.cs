namespace Kerbrunner.Automation;

/// <summary>
/// Keys or gamepad buttons that tooling holds down from one frame to the next, as a finger
/// would: <see cref="Apply"/>, after the frame's input is polled, presses the held ones again and
/// lets go, once, of those released since.
/// </summary>
internal sealed class HeldButtons<T>
    where T : notnull
{
    private readonly HashSet<T> _held = new();
    private readonly HashSet<T> _released = new();

    /// <summary>Holds <paramref name="item"/> down from the next frame, or lets go of it.</summary>
    public void Set(T item, bool down)
    {
        if (down)
        {
            _held.Add(item);
            _released.Remove(item);
        }
        else if (_held.Remove(item))
        {
            _released.Add(item);
        }
    }

    public void ReleaseAll()
    {
        _released.UnionWith(_held);
        _held.Clear();
    }

    /// <summary>Sets the frame's input: every held one down, every one released since the last frame up.</summary>
    public void Apply(Action<T, bool> set)
    {
        foreach (var item in _held)
        {
            set(item, true);
        }

        foreach (var item in _released)
        {
            set(item, false);
        }

        _released.Clear();
    }
}
