namespace Kerbrunner.Engine.Hosting;

/// <summary>One kind of contained fault: the same class, hook and exception thrown from the same place.</summary>
public sealed class FaultKind
{
    internal FaultKind(string what, string firstPath, Exception first)
    {
        What = what;
        FirstPath = firstPath;
        ExceptionType = first.GetType().Name;
        Injected = first is InjectedFault;
    }

    /// <summary>The component and its hook (<c>Speedometer update</c>, <c>GameManager.onPauseButtonClick binding</c>).</summary>
    public string What { get; }

    /// <summary>The object it first happened on.</summary>
    public string FirstPath { get; }

    public string ExceptionType { get; }

    /// <summary>Made on purpose by the fault-injection switch.</summary>
    public bool Injected { get; }

    /// <summary>How many times it happened, the first included.</summary>
    public int Count { get; internal set; } = 1;

    public override string ToString() => $"{What} ({ExceptionType}), first on {FirstPath}: {Count} {(Count == 1 ? "time" : "times")}";
}
