using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.UI;

/// <summary>An event of a control: bindings set in the scene, run in order, then listeners added at run time.</summary>
public sealed class UiEvent
{
    private readonly List<Binding> _bindings = new();
    private readonly List<Action> _listeners = new();

    public IReadOnlyList<Binding> Bindings => _bindings;

    public int ListenerCount => _listeners.Count;

    public void Bind(Binding binding) => _bindings.Add(binding);

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void Invoke()
    {
        // Handlers may change the bindings (a button rebinding itself): run a snapshot.
        foreach (var b in new Snapshot<Binding>(_bindings))
        {
            b.Invoke();
        }

        foreach (var l in new Snapshot<Action>(_listeners))
        {
            if (!FaultLog.RunHandler(l.Target, null, l))
            {
                _listeners.Remove(l);
            }
        }
    }
}

/// <summary>An event that passes the control's value to its bindings and listeners.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Binding<T>> _bindings = new();
    private readonly List<Action<T>> _listeners = new();

    public IReadOnlyList<Binding<T>> Bindings => _bindings;

    public int ListenerCount => _listeners.Count;

    public void Bind(Binding<T> binding) => _bindings.Add(binding);

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public bool HasListener(Action<T> listener) => _listeners.Contains(listener);

    public void Invoke(T value)
    {
        foreach (var b in new Snapshot<Binding<T>>(_bindings))
        {
            b.Invoke(value);
        }

        foreach (var l in new Snapshot<Action<T>>(_listeners))
        {
            if (!FaultLog.RunHandler(l.Target, null, l, value))
            {
                _listeners.Remove(l);
            }
        }
    }
}
