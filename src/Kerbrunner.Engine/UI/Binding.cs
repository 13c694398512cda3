using System.Globalization;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.UI;

/// <summary>
/// A control's binding as data: the component it calls, the handler's name and its constant
/// argument (an int, a string, a float or none). Scripts find buttons by handler name and
/// argument (<c>@turnOnModule:1</c>).
/// </summary>
public sealed class Binding
{
    private readonly Action _call;
    private bool _failed;

    private Binding(object? target, string handler, object? argument, Action call)
    {
        Target = target;
        Handler = handler;
        Argument = argument;
        _call = call;
    }

    /// <summary>The object whose handler is called (usually a component).</summary>
    public object? Target { get; }

    public string Handler { get; }

    public object? Argument { get; }

    public static Binding To(Action handler) => new(handler.Target, handler.Method.Name, null, handler);

    public static Binding To(Action<int> handler, int argument) => new(handler.Target, handler.Method.Name, argument, () => handler(argument));

    public static Binding To(Action<string> handler, string argument) => new(handler.Target, handler.Method.Name, argument, () => handler(argument));

    public static Binding To(Action<float> handler, float argument) => new(handler.Target, handler.Method.Name, argument, () => handler(argument));

    public static Binding To(Action<bool> handler, bool argument) => new(handler.Target, handler.Method.Name, argument, () => handler(argument));

    /// <summary>A binding whose call is given directly (for a named step that is not a method).</summary>
    public static Binding Named(string handler, Action call, object? target = null, object? argument = null) => new(target, handler, argument, call);

    /// <summary>Calls the handler; one that has thrown is skipped from then on, the control's other bindings still run.</summary>
    public void Invoke()
    {
        if (!_failed && !FaultLog.RunHandler(Target, Handler, _call))
        {
            _failed = true;
        }
    }

    /// <summary>Matches a script's <c>HANDLER</c> or <c>HANDLER:ARG</c>.</summary>
    public bool Matches(string handler, string? argument)
    {
        if (!string.Equals(Handler, handler, StringComparison.Ordinal))
        {
            return false;
        }

        return argument is null || string.Equals(ArgumentText, argument, StringComparison.Ordinal);
    }

    /// <summary>The argument as a script writes it, or null.</summary>
    public string? ArgumentText => Argument switch
    {
        null => null,
        float f => f.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => Argument.ToString(),
    };

    public override string ToString()
    {
        var target = Target is Component c ? c.GetType().Name + "." : string.Empty;
        return ArgumentText is { } arg ? $"@{Handler}:{arg} ({target}{Handler})" : $"@{Handler} ({target}{Handler})";
    }
}

/// <summary>A binding whose argument comes from the control (a slider's value, a field's text).</summary>
public sealed class Binding<T>
{
    private readonly Action<T> _call;
    private bool _failed;

    private Binding(object? target, string handler, Action<T> call)
    {
        Target = target;
        Handler = handler;
        _call = call;
    }

    public object? Target { get; }

    public string Handler { get; }

    public static Binding<T> To(Action<T> handler) => new(handler.Target, handler.Method.Name, handler);

    /// <summary>A handler that only needs to know the event happened, not the control's value.</summary>
    public static Binding<T> To(Action handler) => new(handler.Target, handler.Method.Name, _ => handler());

    /// <inheritdoc cref="Binding.Invoke"/>
    public void Invoke(T value)
    {
        if (!_failed && !FaultLog.RunHandler(Target, Handler, _call, value))
        {
            _failed = true;
        }
    }

    public override string ToString() => $"@{Handler}";
}
