using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Engine.Animation;

/// <summary>
/// An animation controller driven by named bool parameters. What the states look like is the
/// business of components that read the parameters (a door swinging, a person walking).
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private Dictionary<string, double> _setAt = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, bool> Bools => _bools;

    public void SetBool(string name, bool value)
    {
        if (!_bools.TryGetValue(name, out var old) || old != value)
        {
            _setAt[name] = Runtime.HasHost ? Time.Seconds : 0;
        }

        _bools[name] = value;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Scaled seconds since the bool last changed, or null if it never was set.</summary>
    public double? SecondsSince(string name) => _setAt.TryGetValue(name, out var at) ? Time.Seconds - at : null;

    protected override void OnCloned()
    {
        _bools = new Dictionary<string, bool>(_bools, StringComparer.Ordinal);
        _setAt = new Dictionary<string, double>(_setAt, StringComparer.Ordinal);
    }
}
