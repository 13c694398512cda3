using System.Globalization;
using System.Runtime.CompilerServices;

namespace Kerbrunner.Engine.Hosting;

/// <summary>
/// Faults made on purpose, for tests that prove the game survives them through the real app:
/// the environment variable <c>KERBRUNNER_FAULT</c> lists, separated by <c>;</c>,
/// <c>TYPE.HOOK</c> (every component of class TYPE throws in that hook each time it runs) and
/// <c>host</c> or <c>host@SECONDS</c> (the host itself fails, fatally, on the first frame after
/// that much game time). Off unless set; a player never sets it.
/// </summary>
public static class FaultInjection
{
    public const string Variable = "KERBRUNNER_FAULT";

    private static (string Type, Hook Hooks)[] _rules = [];
    private static double? _hostFailsAt;

    /// <summary>Read on every hook call: one test of a field while nothing is injected.</summary>
    private static bool _armed;

    /// <summary>What is injected, for the log's start line; null when nothing is.</summary>
    public static string? Description { get; private set; }

    /// <summary>Sets the faults from the switch's text (null or empty: none); throws <see cref="FormatException"/> for a bad entry.</summary>
    public static void Configure(string? text)
    {
        var rules = new List<(string, Hook)>();
        double? hostAt = null;
        foreach (var entry in (text ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (entry == "host" || entry.StartsWith("host@", StringComparison.Ordinal))
            {
                var at = entry.Length == 4 ? "0" : entry[5..];
                hostAt = double.TryParse(at, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s)
                    ? s
                    : throw new FormatException($"{Variable}: '{entry}' wants a number of seconds after 'host@'");
                continue;
            }

            var dot = entry.LastIndexOf('.');
            var hook = dot > 0 ? HookNames.Parse(entry[(dot + 1)..]) : null;
            if (hook is null)
            {
                throw new FormatException($"{Variable}: '{entry}' is not TYPE.HOOK (hooks: {string.Join(", ", HookNames.All)}, trigger) or host[@SECONDS]");
            }

            rules.Add((entry[..dot], hook.Value));
        }

        _rules = rules.ToArray();
        _hostFailsAt = hostAt;
        _armed = _rules.Length > 0 || hostAt is not null;
        Description = _armed ? string.Join("; ", (text ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) : null;
    }

    public static void Clear() => Configure(null);

    /// <summary>Throws the injected fault when <paramref name="owner"/>'s class is named for this hook.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Check(object? owner, Hook hook)
    {
        if (_armed)
        {
            Hit(owner, hook);
        }
    }

    private static void Hit(object? owner, Hook hook)
    {
        if (owner is null)
        {
            return;
        }

        var type = owner.GetType().Name;
        foreach (var (name, hooks) in _rules)
        {
            if ((hooks & hook) != 0 && name == type)
            {
                throw new InjectedFault($"injected fault: {type} throws in its {HookNames.Name(hook)} hook");
            }
        }
    }

    /// <summary>Fails the host once the game time has come.</summary>
    internal static void CheckHost(double scaledTime)
    {
        if (_armed && _hostFailsAt is { } at && scaledTime >= at)
        {
            throw new HostFailureException($"injected host failure after {at.ToString(CultureInfo.InvariantCulture)} s of game time");
        }
    }
}
