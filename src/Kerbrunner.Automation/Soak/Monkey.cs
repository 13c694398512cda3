using System.Numerics;
using System.Text;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Automation.Soak;

/// <summary>
/// Plays the running game at random for soak runs, through the input a player has: taps and
/// holds where the pointer reaches a button, slider or field (a panel's shade takes the press,
/// as it would from a finger), the driving keys, and the focus keys on the front-most panel.
/// It watches for the game getting stuck: nothing to press for a long time, or one scene that
/// never ends. Buttons it has pressed less often are picked more often, so a long run reaches
/// every screen rather than circling the first few.
/// </summary>
public sealed class Monkey
{
    private static readonly Key[] FocusKeys = { Key.Tab, Key.Enter, Key.Escape, Key.Down, Key.Up, Key.Right, Key.Left };
    private static readonly string[] TypedTexts = { "Kerb", "Zoë", "名前", "a b&c=d", "🚕🚕", new('x', 40), "\u0301" };

    private readonly GameHost _host;
    private readonly Random _random;
    private readonly Dictionary<string, int> _pressed = new(StringComparer.Ordinal);
    private readonly List<(SceneObject Control, string Key, double Weight)> _targets = new();
    private readonly List<Button> _front = new();
    private readonly HeldButtons<Key> _keys = new();
    private readonly Action<Key, bool> _setKey;
    private readonly List<SceneObject> _order = new();
    private Vector2? _pointer;
    private bool _pointerDown;
    private string? _typing;
    private int _loads = -1;
    private int _scene = -1;
    private double _sceneSince;
    private double _actionableSince;
    private bool _drivable;
    private int _frontButtons;

    public Monkey(GameHost host, int seed)
    {
        _host = host;
        _random = new Random(seed);
        _setKey = host.Input.SetKey;
        host.AfterInput += ApplyInput;
        _sceneSince = _actionableSince = host.Clock.RealTime;
    }

    /// <summary>How long one visit of a scene (by index) may last before the run counts as stuck.</summary>
    public Func<int, double> SceneLimit { get; set; } = static _ => 15 * 60;

    /// <summary>How long the game may offer nothing at all to press before the run counts as stuck.</summary>
    public double IdleLimit { get; set; } = 90;

    /// <summary>
    /// Where an autopilot plugs in: given the host and some seconds, it drives the current level
    /// for up to that long, running the frames itself, and returns false when there is nothing
    /// for it to drive (no level running). Without one the monkey drives with the keys.
    /// </summary>
    public Func<GameHost, double, bool>? Autopilot { get; set; }

    /// <summary>
    /// How much more (or less) often a control is picked than by its novelty alone: a soak run
    /// leans towards the buttons that lead into play and away from the one that quits.
    /// </summary>
    public Func<SceneObject, double>? Preference { get; set; }

    /// <summary>Told what the monkey does, one line an action (for <c>--debug</c>).</summary>
    public Action<string>? Trace { get; set; }

    /// <summary>Called on the frame a scene load is first seen, with the scene's index.</summary>
    public event Action<int>? SceneEntered;

    /// <summary>Called between actions, while the monkey holds on to nothing of the scene (a moment to measure memory).</summary>
    public event Action? BetweenActions;

    public int Taps { get; private set; }

    public int Holds { get; private set; }

    public int Drives { get; private set; }

    public int KeyPresses { get; private set; }

    public int TextsTyped { get; private set; }

    public int AutopilotTurns { get; private set; }

    /// <summary>The longest visit of each scene so far, in seconds of the driven clock.</summary>
    public Dictionary<int, double> LongestVisit { get; } = new();

    /// <summary>Plays for <paramref name="seconds"/> of the driven clock, or until the game quits.</summary>
    public void Run(double seconds)
    {
        var end = _host.Clock.RealTime + seconds;
        Watch();
        while (!_host.QuitRequested && _host.Clock.RealTime < end)
        {
            Act();
            BetweenActions?.Invoke();
        }

        LetGo();
    }

    /// <summary>
    /// Plays until a scene other than <paramref name="scene"/> is loaded (a level left); throws
    /// when that takes longer than the scene's limit, reloads of the scene (a restart) included.
    /// </summary>
    public void RunUntilOutOf(int scene)
    {
        Watch();
        var end = _host.Clock.RealTime + SceneLimit(scene);
        while (!_host.QuitRequested && _host.Scenes.CurrentIndex == scene)
        {
            if (_host.Clock.RealTime > end)
            {
                throw Stuck($"scene {scene} could not be left within {SceneLimit(scene):0} s");
            }

            Act();
            BetweenActions?.Invoke();
        }

        LetGo();
    }

    private void Act()
    {
        CollectTargets();
        var now = _host.Clock.RealTime;
        if (_targets.Count > 0 || _frontButtons > 0)
        {
            _actionableSince = now;
        }
        else if (now - _actionableSince > IdleLimit)
        {
            throw Stuck($"nothing could be pressed for {now - _actionableSince:0} s");
        }

        var roll = _random.NextDouble();
        if (_targets.Count > 0 && roll < 0.5)
        {
            Tap(PickTarget());
        }
        else if (_targets.Count > 0 && roll < 0.6)
        {
            Hold(PickTarget().Control, 0.3 + (_random.NextDouble() * 3.7));
        }
        else if (roll < 0.8 && _drivable)
        {
            Drive();
        }
        else if (roll < 0.9)
        {
            PressKey(FocusKeys[_random.Next(FocusKeys.Length)]);
        }
        else if (roll < 0.95 && Autopilot is { } autopilot && autopilot(_host, 5 + (_random.NextDouble() * 25)))
        {
            AutopilotTurns++;
            Watch();
        }
        else
        {
            Frames(Seconds(0.2 + (_random.NextDouble() * 2.8)));
        }

        _targets.Clear();
    }

    /// <summary>The controls a press can reach now, and the front panel's buttons for the keyboard.</summary>
    private void CollectTargets()
    {
        _targets.Clear();
        _order.Clear();
        _order.AddRange(_host.Ui.DrawOrder(_host.World));
        _host.Ui.FrontPanelButtons(_host.World, _front);
        _drivable = false;
        foreach (var o in _order)
        {
            // Controls left out of the keyboard focus have keys of their own: the driving pedals.
            _drivable |= o.GetComponent<Button>() is { CanPress: true, SkipFocus: true };
            var reacts = o.GetComponent<Button>() is { CanPress: true }
                || o.GetComponent<Slider>() is { IsLive: true, Interactable: true }
                || o.GetComponent<InputField>() is { IsLive: true, Interactable: true };
            if (reacts && o.GetComponent<RectTransform>() is { } rt && Reaches(rt.Rect.Center, o))
            {
                _targets.Add((o, KeyOf(o), Preference?.Invoke(o) ?? 1.0));
            }
        }

        // Kept past the action, the lists would hold on to a scene the action unloads.
        _frontButtons = _front.Count;
        _order.Clear();
        _front.Clear();
    }

    private bool Reaches(Vector2 point, SceneObject control)
    {
        for (var hit = UiSystem.HitTest(_order, point); hit is not null; hit = hit.Parent)
        {
            if (hit == control)
            {
                return true;
            }
        }

        return false;
    }

    private (SceneObject Control, string Key, double Weight) PickTarget()
    {
        // Less-pressed controls weigh more, so new screens get explored rather than the first ones worn out.
        var total = 0.0;
        foreach (var t in _targets)
        {
            total += Weight(t);
        }

        var pick = _random.NextDouble() * total;
        foreach (var t in _targets)
        {
            pick -= Weight(t);
            if (pick <= 0)
            {
                return t;
            }
        }

        return _targets[^1];
    }

    private double Weight((SceneObject Control, string Key, double Weight) t) => t.Weight / (1 + _pressed.GetValueOrDefault(t.Key));

    private void Tap((SceneObject Control, string Key, double Weight) target)
    {
        var (control, key, _) = target;
        _pressed[key] = _pressed.GetValueOrDefault(key) + 1;
        Taps++;
        Trace?.Invoke("tap " + key);
        var rect = control.GetComponent<RectTransform>()!.Rect;
        var point = rect.Center;
        if (control.GetComponent<Slider>() is not null)
        {
            point = new Vector2(rect.X + ((float)_random.NextDouble() * rect.Width), point.Y);
        }

        _pointer = point;
        _pointerDown = true;
        Frames(1);
        _pointerDown = false;
        Frames(1);
        if (_host.Ui.FocusedField is { IsEditing: true })
        {
            _typing = TypedTexts[_random.Next(TypedTexts.Length)];
            TextsTyped++;
            Frames(1);
            PressKey(Key.Enter);
        }

        Frames(1 + _random.Next(20));
    }

    private void Hold(SceneObject control, double seconds)
    {
        Holds++;
        Trace?.Invoke($"hold {KeyOf(control)} {seconds:0.0} s");
        _pointer = control.GetComponent<RectTransform>()!.Rect.Center;
        _pointerDown = true;
        Frames(Seconds(seconds));
        _pointerDown = false;
        Frames(1);
    }

    /// <summary>Holds a mix of the driving keys for a while, as a player steering through town.</summary>
    private void Drive()
    {
        Drives++;
        var keys = new List<Key>();
        var r = _random.NextDouble();
        if (r < 0.75)
        {
            keys.Add(Key.Up);
        }
        else if (r < 0.9)
        {
            keys.Add(Key.Down);
        }

        if (_random.NextDouble() < 0.5)
        {
            keys.Add(_random.NextDouble() < 0.5 ? Key.Left : Key.Right);
        }

        var seconds = 1 + (_random.NextDouble() * 9);
        Trace?.Invoke($"drive {string.Join('+', keys)} {seconds:0.0} s");
        Down(keys, true);
        Frames(Seconds(seconds));
        Down(keys, false);
        Frames(1);
    }

    private void PressKey(Key key)
    {
        KeyPresses++;
        Trace?.Invoke("key " + key);
        Down([key], true);
        Frames(1);
        Down([key], false);
        Frames(1);
    }

    private void Down(IEnumerable<Key> keys, bool down)
    {
        foreach (var k in keys)
        {
            _keys.Set(k, down);
        }
    }

    private void LetGo()
    {
        _keys.ReleaseAll();
        _pointerDown = false;
        if (!_host.QuitRequested)
        {
            Frames(1);
        }
    }

    private int Seconds(double seconds)
    {
        var frame = _host.Clock.UnscaledDeltaTime > 0 ? _host.Clock.UnscaledDeltaTime : 1.0 / 60.0;
        return Math.Max(1, (int)Math.Round(seconds / frame));
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count && !_host.QuitRequested; i++)
        {
            _host.RunFrame();
            Watch();
        }
    }

    private void ApplyInput()
    {
        var input = _host.Input;
        _keys.Apply(_setKey);
        if (_pointer is { } p)
        {
            input.SetPointer(p, _pointerDown);
        }

        if (_typing is { } text)
        {
            input.AddTyped(text);
            _typing = null;
        }
    }

    /// <summary>Notes scene loads and throws when one visit lasts beyond its limit.</summary>
    private void Watch()
    {
        var now = _host.Clock.RealTime;
        if (_host.Scenes.LoadCount != _loads)
        {
            _loads = _host.Scenes.LoadCount;
            _scene = _host.Scenes.CurrentIndex;
            _sceneSince = now;
            SceneEntered?.Invoke(_scene);
        }

        var stay = now - _sceneSince;
        LongestVisit[_scene] = Math.Max(LongestVisit.GetValueOrDefault(_scene), stay);
        if (stay > SceneLimit(_scene))
        {
            throw Stuck($"scene {_scene} has lasted {stay:0} s without ending or being left");
        }
    }

    private MonkeyStuckException Stuck(string what)
    {
        var sb = new StringBuilder(what).Append(" (at ").Append(_host.Clock.RealTime.ToString("0", System.Globalization.CultureInfo.InvariantCulture)).Append(" s); reachable:");
        foreach (var (_, key, _) in _targets)
        {
            sb.Append(' ').Append(key);
        }

        return new MonkeyStuckException(sb.ToString());
    }

    /// <summary>A control's path from its scene root and what it calls: the same control across reloads.</summary>
    private static string KeyOf(SceneObject o)
    {
        var path = o.Name;
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            path = p.Name + "/" + path;
        }

        if (o.GetComponent<Button>() is { } b && b.OnClick.Bindings.Count > 0)
        {
            // A text argument is left out: it may be an address from the settings, which no log line carries.
            var last = b.OnClick.Bindings[^1];
            path += " @" + last.Handler + (last.Argument is int n ? ":" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty);
        }

        return path;
    }
}
