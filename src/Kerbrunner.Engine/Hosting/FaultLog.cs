using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Services;

namespace Kerbrunner.Engine.Hosting;

/// <summary>
/// The host's record of contained faults. An exception from a component's hook is logged once
/// per kind (the class, the hook, the exception and where it was thrown) with the object's path,
/// the component and the stack; repeats are only counted, and the counts are written when the
/// host closes. The first fault of a run puts a notice on screen. What the game cannot go on
/// from (out of memory, the host's own failure) is never contained.
/// </summary>
public sealed class FaultLog
{
    public const string NoticeText = "Something went wrong — details in the log";
    public const double NoticeSeconds = 6.0;

    private readonly Dictionary<string, FaultKind> _byKey = new(StringComparer.Ordinal);
    private readonly List<FaultKind> _kinds = new();
    private readonly NoticeBoard _notices;
    private bool _noticeShown;

    internal FaultLog(FaultHandling handling, NoticeBoard notices)
    {
        Handling = handling;
        _notices = notices;
    }

    public FaultHandling Handling { get; }

    /// <summary>Every kind seen so far, in the order they first happened.</summary>
    public IReadOnlyList<FaultKind> Kinds => _kinds;

    /// <summary>Faults contained so far, repeats included.</summary>
    public int Total { get; private set; }

    /// <summary>Kinds that were not made on purpose by the fault-injection switch.</summary>
    public int Unexpected => _kinds.Count(static k => !k.Injected);

    /// <summary>Whether this exception is caught where it was thrown (exception filters ask, before anything unwinds).</summary>
    public bool CanContain(Exception e) => Handling == FaultHandling.Contain && !IsFatal(e);

    /// <summary>What no hook may swallow: the game cannot go on from these.</summary>
    public static bool IsFatal(Exception e) => e is OutOfMemoryException or InsufficientExecutionStackException or HostFailureException;

    /// <summary>
    /// Runs a control's handler (a binding, or a listener added at run time); false when it threw
    /// and the fault was contained, and the control then skips it from then on.
    /// </summary>
    /// <param name="handler">The handler's name as the log gives it (a listener's: null, its method's name).</param>
    internal static bool RunHandler(object? target, string? handler, Action call)
    {
        try
        {
            FaultInjection.Check(target, Hook.Binding);
            call();
            return true;
        }
        catch (Exception e) when (Runtime.HasHost && Runtime.Host.Faults.CanContain(e))
        {
            Runtime.Host.Faults.Report(target, Hook.Binding, e, handler ?? call.Method.Name);
            return false;
        }
    }

    /// <inheritdoc cref="RunHandler(object?, string?, Action)"/>
    internal static bool RunHandler<T>(object? target, string? handler, Action<T> call, T value)
    {
        try
        {
            FaultInjection.Check(target, Hook.Binding);
            call(value);
            return true;
        }
        catch (Exception e) when (Runtime.HasHost && Runtime.Host.Faults.CanContain(e))
        {
            Runtime.Host.Faults.Report(target, Hook.Binding, e, handler ?? call.Method.Name);
            return false;
        }
    }

    /// <summary>Records a contained fault of <paramref name="owner"/> (a component, or a binding's target).</summary>
    /// <param name="handler">For a binding: the handler it calls.</param>
    internal void Report(object? owner, Hook hook, Exception e, string? handler = null)
    {
        Total++;
        var type = owner?.GetType().Name;
        var what = (type, handler) switch
        {
            (_, null) => $"{type ?? "(no component)"} {HookNames.Name(hook)}",
            (null, _) => $"{handler} {HookNames.Name(hook)}",
            _ => $"{type}.{handler} {HookNames.Name(hook)}",
        };
        var site = FirstStackLine(e);
        var key = $"{what}|{e.GetType().FullName}|{site}";
        if (_byKey.TryGetValue(key, out var known))
        {
            known.Count++;
            return;
        }

        var path = owner is Component { SceneObject: { } o } ? o.Path : "(no object)";
        var kind = new FaultKind(what, path, e);
        _byKey[key] = kind;
        _kinds.Add(kind);
        var consequence = hook switch
        {
            Hook.Sequence => "that sequence is stopped",
            Hook.Binding => "that binding is skipped from now on",
            _ => $"its {HookNames.Name(hook)} hook is skipped from now on",
        };
        Log.Error($"{what} on {path} failed; {consequence} and the game goes on (repeats are counted, not logged)\n{e}");
        if (!_noticeShown)
        {
            _noticeShown = true;
            _notices.Show(NoticeText, NoticeSeconds);
        }
    }

    /// <summary>Writes how often each kind happened (the host does it as it closes, and a crash report).</summary>
    public void WriteSummary()
    {
        foreach (var kind in _kinds)
        {
            Log.Info("fault count: " + kind);
        }
    }

    private static string FirstStackLine(Exception e)
    {
        var stack = e.StackTrace;
        if (string.IsNullOrEmpty(stack))
        {
            return string.Empty;
        }

        var end = stack.IndexOf('\n');
        return (end < 0 ? stack : stack[..end]).Trim();
    }
}
