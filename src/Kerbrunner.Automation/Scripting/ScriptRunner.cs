using System.Globalization;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Automation.Scripting;

/// <summary>
/// Runs a plain-text script against a host: one command a line, <c>#</c> comments. The whole
/// script is checked before anything runs (every command and every argument that does not
/// depend on the running game: numbers, key names); a bad line is an error naming the file and line.
/// Each failed expectation prints <c>FAIL line N: expected … got …</c>; the run ends with
/// <c>N passed, N failed</c>. The commands are in <c>ScriptRunner.Commands.cs</c>, the reading,
/// setting and calling of components' members by name in <c>ScriptRunner.Reflection.cs</c>.
/// </summary>
public sealed partial class ScriptRunner
{
    /// <summary>The longest wait one line may ask for, in seconds of game time: an hour.</summary>
    public const double MaxSeconds = 3600;

    /// <summary>The most frames one line may ask for: an hour at 60 frames a second.</summary>
    public const int MaxFrames = 216_000;

    /// <summary>The largest script file read.</summary>
    public const long MaxFileBytes = 1 << 20;

    // The runner's own commands, the autopilot's among them: fixed when the runner is, never added to from outside.
    private static readonly Dictionary<string, ScriptCommand> Table = AllCommands().ToDictionary(static c => c.Name, StringComparer.Ordinal);
    private readonly HeldButtons<Key> _keys = new();
    private readonly HeldButtons<PadButton> _pads = new();

    /// <summary>Where a <c>tap</c> holds the pointer this frame, and whether it is down.</summary>
    private (System.Numerics.Vector2 At, bool Down)? _pointer;
    private readonly Action<Key, bool> _setKey;
    private readonly Action<PadButton, bool> _setPad;
    private readonly string _fileName;
    private int _faultsCounted;

    public ScriptRunner(GameHost host, TextWriter output, string fileName = "script")
    {
        _fileName = fileName;
        Host = host;
        Output = output;
        FileName = MessageText.Escape(fileName, MessageText.TextLength);
        _setKey = host.Input.SetKey;
        _setPad = host.Input.SetPad;
        host.AfterInput += ApplyHeldKeys;
    }

    public GameHost Host { get; }

    public TextWriter Output { get; }

    /// <summary>The script's name as messages show it.</summary>
    public string FileName { get; }

    public int Passed { get; private set; }

    public int Failed { get; private set; }

    /// <summary>Parses and checks a whole script; throws <see cref="ScriptException"/> at the first bad line.</summary>
    public List<ScriptLine> Load(string text) => Check(text, _fileName, Host.Scenes.SceneCount);

    /// <summary>
    /// Parses a script and checks every line (its command, how many arguments it has, and those
    /// of its arguments that do not depend on the running game) before anything runs: a bad
    /// last line stops the script before its first line has written to the save.
    /// </summary>
    public static List<ScriptLine> Check(string text, string fileName, int sceneCount)
    {
        var shown = MessageText.Escape(fileName, MessageText.TextLength);
        var lines = ScriptParser.Parse(text, shown);
        foreach (var line in lines)
        {
            if (!Table.TryGetValue(line.Command, out var command))
            {
                throw new ScriptException($"{shown}:{line.Number}: unknown command '{MessageText.Escape(line.Command)}'");
            }

            if (line.Args.Count < command.MinArgs || line.Args.Count > command.MaxArgs)
            {
                throw new ScriptException($"{shown}:{line.Number}: '{line.Command}' is written: {command.Usage}");
            }

            try
            {
                command.Check?.Invoke(line);
                if (line.Command == "scene" && ParseInt(line.Args[0]) is var n && (n < 0 || n >= sceneCount))
                {
                    throw new FormatException($"there is no scene {n} (scenes 0 to {sceneCount - 1})");
                }
            }
            catch (FormatException e)
            {
                throw new ScriptException($"{shown}:{line.Number}: {e.Message}");
            }
        }

        return lines;
    }

    /// <summary>Runs the lines in order; a line that cannot be carried out is an error naming it.</summary>
    public void Run(IEnumerable<ScriptLine> lines)
    {
        foreach (var line in lines)
        {
            if (Host.QuitRequested)
            {
                Output.WriteLine($"line {line.Number}: the game has quit; the rest of the script is skipped");
                break;
            }

            try
            {
                Table[line.Command].Run(this, line);
            }
            catch (ScriptException)
            {
                throw;
            }
            catch (FormatException e)
            {
                throw new ScriptException($"{FileName}:{line.Number}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Prints the closing count line. A component fault the host contained during the run counts
    /// as a failure (one made on purpose by the fault-injection switch does not): a script run
    /// that went on past a fault has not shown the game works.
    /// </summary>
    public void PrintSummary()
    {
        var kinds = Host.Faults.Kinds;
        for (; _faultsCounted < kinds.Count; _faultsCounted++)
        {
            if (!kinds[_faultsCounted].Injected)
            {
                Failed++;
                Output.WriteLine($"FAIL: a component failed: {kinds[_faultsCounted]} (see the log)");
            }
        }

        Output.WriteLine($"{Passed} passed, {Failed} failed");
    }

    public void Pass() => Passed++;

    public void Fail(ScriptLine line, string expected, string got)
    {
        Failed++;
        Output.WriteLine($"FAIL line {line.Number}: expected {MessageText.Escape(expected, MessageText.TextLength)} got {MessageText.Escape(got, MessageText.TextLength)}");
    }

    /// <summary>A line that cannot be carried out (an object that does not exist).</summary>
    public ScriptException Error(ScriptLine line, string message) => new($"{FileName}:{line.Number}: {message}");

    // ---- helpers for commands ----

    public static int ParseInt(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
        ? v : throw new FormatException($"'{MessageText.Escape(s)}' is not a whole number");

    public static double ParseNumber(string s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
        ? v : throw new FormatException($"'{MessageText.Escape(s)}' is not a number");

    /// <summary>A wait: a finite number of seconds from 0 to <see cref="MaxSeconds"/>.</summary>
    public static double ParseSeconds(string s)
        => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0 && v <= MaxSeconds
            ? v
            : throw new FormatException($"'{MessageText.Escape(s)}' is not a number of seconds from 0 to {MaxSeconds.ToString(CultureInfo.InvariantCulture)}");

    /// <summary>A count of frames from 0 to <see cref="MaxFrames"/>.</summary>
    public static int ParseFrames(string s)
        => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 && v <= MaxFrames
            ? v
            : throw new FormatException($"'{MessageText.Escape(s)}' is not a number of frames from 0 to {MaxFrames.ToString(CultureInfo.InvariantCulture)}");

    public static bool ParseBool(string s) => s switch
    {
        "true" => true,
        "false" => false,
        _ => throw new FormatException($"'{MessageText.Escape(s)}' is not true or false"),
    };

    public static Key ParseKey(string s) => Enum.TryParse<Key>(s, ignoreCase: true, out var key) && key != Key.None && !int.TryParse(s, out _)
        ? key : throw new FormatException($"'{MessageText.Escape(s)}' is not a key name");

    public static PadButton ParsePad(string s) => Enum.TryParse<PadButton>(s, ignoreCase: true, out var button) && !int.TryParse(s, out _)
        ? button : throw new FormatException($"'{MessageText.Escape(s)}' is not a gamepad button ({string.Join(", ", Enum.GetNames<PadButton>())})");

    /// <summary>
    /// Finds a button: an object path from a scene root, or <c>@HANDLER</c> / <c>@HANDLER:ARG</c>
    /// for the first live, interactable button whose click binding calls that handler.
    /// </summary>
    public Button FindButton(ScriptLine line, string target)
    {
        if (target.StartsWith('@'))
        {
            var wanted = target[1..];
            var colon = wanted.IndexOf(':');
            var handler = colon < 0 ? wanted : wanted[..colon];
            var arg = colon < 0 ? null : wanted[(colon + 1)..];
            foreach (var b in Host.Components.Live<Button>())
            {
                if (!b.CanPress)
                {
                    continue;
                }

                foreach (var binding in b.OnClick.Bindings)
                {
                    if (binding.Matches(handler, arg))
                    {
                        return b;
                    }
                }

                foreach (var binding in b.OnPress.Bindings)
                {
                    if (binding.Matches(handler, arg))
                    {
                        return b;
                    }
                }
            }

            throw Error(line, $"no active, interactable button calls {MessageText.Escape(target)}");
        }

        var obj = FindObject(line, target);
        var button = obj.GetComponent<Button>() ?? throw Error(line, $"'{MessageText.Escape(target)}' has no button");
        if (!button.CanPress)
        {
            throw Error(line, $"'{MessageText.Escape(target)}' is not active and interactable");
        }

        return button;
    }

    public SceneObject FindObject(ScriptLine line, string path)
        => Host.World.FindPath(path) ?? throw Error(line, $"no object at '{MessageText.Escape(path)}'");

    /// <summary>Keeps a key down from the next frame until released.</summary>
    public void HoldKey(Key key, bool down) => _keys.Set(key, down);

    /// <summary>Keeps a gamepad button down from the next frame until released.</summary>
    public void HoldPad(PadButton button, bool down) => _pads.Set(button, down);

    private void ApplyHeldKeys()
    {
        _keys.Apply(_setKey);
        _pads.Apply(_setPad);
        if (_pointer is { } p)
        {
            Host.Input.SetPointer(p.At, p.Down);
        }
    }
}
