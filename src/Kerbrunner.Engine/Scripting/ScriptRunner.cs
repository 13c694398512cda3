/*
 * Drives a running game from script lines through one static table of named commands, whose
 * delegates get the runner and the line as arguments. Check, or Load for a runner's own host,
 * turns text into tested lines; Run then looks up each command and calls it, relying on that
 * earlier test. Commands act on the Host and often run frames themselves, so that the next line
 * sees the result. Held keys and buttons sit in sets that Hold changes and ApplyHeldKeys passes to
 * the input on the host's AfterInput event. A thrown ScriptException ends the run, while Fail only
 * counts and prints. PrintSummary belongs at the end, because it adds component faults to the
 * failures.
 */
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Kerbrunner.Engine;

/// <summary>
/// Runs a plain-text script against a host: one command a line, <c>#</c> comments. The whole
/// script is checked before anything runs (every command and every argument that does not
/// depend on the running game: numbers, key names); a bad line is an error naming the file and line.
/// Each failed expectation prints <c>FAIL line N: expected … got …</c>; the run ends with
/// <c>N passed, N failed</c>.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>The longest wait one line may ask for, in seconds of game time: an hour.</summary>
    public const double MaxSeconds = 3600;

    /// <summary>The most frames one line may ask for: an hour at 60 frames a second.</summary>
    public const int MaxFrames = 216_000;

    /// <summary>The largest script file read.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>
    /// Shared by all runners and keyed with ordinal comparison, so command names are
    /// case-sensitive: "Scene" is unknown where "scene" is found.
    /// </summary>
    private static readonly Dictionary<string, ScriptCommand> Table = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys reported as down on each AfterInput until released. Hold moves a key between this set
    /// and the next, so no key is ever in both.
    /// </summary>
    private readonly HashSet<Key> _heldKeys = new();
    /// <summary>
    /// Keys whose release has still to be reported. Each is sent up once by ApplyHeldKeys and then
    /// forgotten.
    /// </summary>
    private readonly HashSet<Key> _releasedKeys = new();
    private readonly HashSet<PadButton> _heldPads = new();
    private readonly HashSet<PadButton> _releasedPads = new();
    private readonly string _fileName;
    /// <summary>
    /// Index of the first fault kind not yet looked at by PrintSummary, so that a second call does
    /// not count the same faults again.
    /// </summary>
    private int _faultsCounted;

    /// <summary>
    /// Runs before any static member is used, so the built-in commands are in the table before
    /// Register can add to it. A command registered under a built-in name therefore replaces the
    /// built-in.
    /// </summary>
    static ScriptRunner()
    {
        foreach (var c in BuiltIn())
        {
            Table[c.Name] = c;
        }
    }

    public ScriptRunner(GameHost host, TextWriter output, string fileName = "script")
    {
        // The raw name is kept for Load, because Check escapes the name it is given; handing it
        // FileName would escape the text twice.
        _fileName = fileName;
        Host = host;
        Output = output;
        FileName = MessageText.Escape(fileName, MessageText.TextLength);
        // From here on the runner takes part in the host's frames: without this subscription
        // HoldKey and HoldPad would change the sets but never reach the input.
        host.AfterInput += ApplyHeldKeys;
    }

    public GameHost Host { get; }

    public TextWriter Output { get; }

    /// <summary>The script's name as messages show it.</summary>
    public string FileName { get; }

    public int Passed { get; private set; }

    /// <summary>
    /// Raised by Fail for a failed expectation and by PrintSummary for a component fault, so the
    /// figure is complete only after PrintSummary.
    /// </summary>
    public int Failed { get; private set; }

    /// <summary>Adds a command to every runner (later features: autodrive).</summary>
    public static void Register(ScriptCommand command) => Table[command.Name] = command;

    /// <summary>
    /// A live view of the table, not a copy: commands registered later show up in it too.
    /// </summary>
    public static IReadOnlyCollection<ScriptCommand> Commands => Table.Values;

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
            // Refusing unknown names here is what lets Run index the table directly.
            if (!Table.TryGetValue(line.Command, out var command))
            {
                throw new ScriptException($"{shown}:{line.Number}: unknown command '{MessageText.Escape(line.Command)}'");
            }

            // Must come before the command's own check, which reads line.Args by position: "hold
            // X" with no seconds gets the usage message here instead of an index error there.
            if (line.Args.Count < command.MinArgs || line.Args.Count > command.MaxArgs)
            {
                throw new ScriptException($"{shown}:{line.Number}: '{line.Command}' is written: {command.Usage}");
            }

            try
            {
                command.Check?.Invoke(line);
                // The scene number is tested here because a command's check receives only the line
                // and cannot know sceneCount. The "is var n" pattern always matches and just names
                // the parsed number. With 3 scenes, 0 to 2 pass and 3 is refused.
                if (line.Command == "scene" && ParseInt(line.Args[0]) is var n && (n < 0 || n >= sceneCount))
                {
                    throw new FormatException($"there is no scene {n} (scenes 0 to {sceneCount - 1})");
                }
            }
            catch (FormatException e)
            {
                // The parse helpers know only the text they were given, so the file name and line
                // number are added here.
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
            // Tested before each line, so the line during which the game quits still finishes. The
            // skipped lines count neither as passed nor as failed.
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
                // Some arguments can be parsed only while the game runs, such as the value of
                // "set", whose type comes from the member it is stored in. Their FormatException
                // gets its line number here; exceptions of other types leave Run unchanged.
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
        // The loop counter is the field itself, so it keeps its place between calls. Injected
        // kinds are passed over but still move it on.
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

    /// <summary>
    /// Records a failed expectation and returns, so the script goes on to its next line. For a line
    /// that cannot be carried out, throw the result of Error instead, which stops the run.
    /// </summary>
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

    /// <summary>
    /// Accepts a sign, a decimal point and an exponent, but no thousands separators. Unlike
    /// ParseSeconds it sets no range and lets NaN and infinity through, which the preference
    /// commands rely on.
    /// </summary>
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

    /// <summary>
    /// Only the exact lower-case words count; "True" and "1" are refused.
    /// </summary>
    public static bool ParseBool(string s) => s switch
    {
        "true" => true,
        "false" => false,
        _ => throw new FormatException($"'{MessageText.Escape(s)}' is not true or false"),
    };

    /// <summary>
    /// Enum.TryParse also accepts digits as a raw enum value, so text that reads as a whole number
    /// is refused separately; otherwise "65" would pass as a key. Key.None is refused because it
    /// names no key.
    /// </summary>
    public static Key ParseKey(string s) => Enum.TryParse<Key>(s, ignoreCase: true, out var key) && key != Key.None && !int.TryParse(s, out _)
        ? key : throw new FormatException($"'{MessageText.Escape(s)}' is not a key name");

    /// <summary>
    /// Digits are refused for the same reason as in ParseKey, and the error lists the valid names.
    /// </summary>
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
                // A button that cannot be pressed is passed over without an error, since a later
                // one may call the same handler.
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

                // Press bindings are searched too, so a button that acts on press can also be
                // named by its handler. Both lists of one button are searched before the next
                // button, so an earlier button's press binding wins over a later button's click
                // binding.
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
        // A path names one object, so nothing else is tried: a missing object, a missing button
        // and a button that cannot be pressed each stop the script with their own message.
        var button = obj.GetComponent<Button>() ?? throw Error(line, $"'{MessageText.Escape(target)}' has no button");
        if (!button.CanPress)
        {
            throw Error(line, $"'{MessageText.Escape(target)}' is not active and interactable");
        }

        return button;
    }

    /// <summary>
    /// Never returns null: a missing object stops the script. The expect commands call
    /// World.FindPath themselves, because for them a missing object is a result to report.
    /// </summary>
    public SceneObject FindObject(ScriptLine line, string path)
        => Host.World.FindPath(path) ?? throw Error(line, $"no object at '{MessageText.Escape(path)}'");

    /// <summary>Keeps a key down from the next frame until released.</summary>
    public void HoldKey(Key key, bool down) => Hold(_heldKeys, _releasedKeys, key, down);

    /// <summary>Keeps a gamepad button down from the next frame until released.</summary>
    public void HoldPad(PadButton button, bool down) => Hold(_heldPads, _releasedPads, button, down);

    /// <summary>
    /// Releasing an item that is not held does nothing, so the script never sends an up for a key
    /// it did not press. Pressing and releasing with no frame between leaves the item only in the
    /// released set, and the press is never reported; commands must run a frame in between.
    /// </summary>
    private static void Hold<T>(HashSet<T> held, HashSet<T> released, T item, bool down)
    {
        if (down)
        {
            held.Add(item);
            released.Remove(item);
        }
        else if (held.Remove(item))
        {
            released.Add(item);
        }
    }

    /// <summary>A component's public field or property, found by type name.</summary>
    public (bool Found, object? Value) ReadField(ScriptLine line, string path)
    {
        var dot = path.LastIndexOf('.');
        // Both sides of the last dot must hold text: "Door", ".Open" and "Door." are all refused.
        if (dot <= 0 || dot == path.Length - 1)
        {
            throw Error(line, $"'{MessageText.Escape(path)}' is not TYPE.FIELD");
        }

        var typeName = path[..dot];
        var member = path[(dot + 1)..];
        foreach (var c in Host.Components.Live<Component>())
        {
            var type = c.GetType();
            // Compares the exact class name without its namespace, so a component of a derived
            // class is not found under its base class's name.
            if (type.Name != typeName)
            {
                continue;
            }

            // Fields are tried before properties. Static members are included, but they are still
            // reached through a live component of the type and read with a null target.
            var field = type.GetField(member, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
            if (field is not null)
            {
                return (true, field.GetValue(field.IsStatic ? null : c));
            }

            var property = type.GetProperty(member, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
            if (property is not null)
            {
                return (true, property.GetValue(property.GetMethod!.IsStatic ? null : c));
            }

            // The first component of the type decides: if it lacks the member, the script stops
            // without looking at others. Having no such component at all is the softer case,
            // returned as Found false so that the caller can print it or fail an expectation.
            throw Error(line, $"{MessageText.Escape(typeName)} has no public field '{MessageText.Escape(member)}'");
        }

        return (false, null);
    }

    /// <summary>
    /// Calls a public method of the first live component of a type, with no argument or one
    /// whole-number, number or text argument (a developer's way to reach a state no button leads
    /// to, for screenshots and checks).
    /// </summary>
    public void Call(ScriptLine line)
    {
        var path = line.Args[0];
        var dot = path.LastIndexOf('.');
        if (dot <= 0 || dot == path.Length - 1)
        {
            throw Error(line, $"'{MessageText.Escape(path)}' is not TYPE.METHOD");
        }

        var (typeName, methodName) = (path[..dot], path[(dot + 1)..]);
        var arg = line.Args.Count > 1 ? line.Args[1] : null;
        foreach (var c in Host.Components.Live<Component>())
        {
            if (c.GetType().Name != typeName || !c.IsLive)
            {
                continue;
            }

            foreach (var method in c.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                var parameters = method.GetParameters();
                // The name and the number of parameters alone choose the method. The parameter's
                // type matters only afterwards, when ConvertArgument turns the text into it or
                // stops the script.
                if (method.Name != methodName || parameters.Length != (arg is null ? 0 : 1))
                {
                    continue;
                }

                object?[] values = arg is null ? Array.Empty<object?>() : new[] { ConvertArgument(line, arg, parameters[0].ParameterType) };
                var result = method.Invoke(c, values);
                // Invoking an iterator method only creates its enumerator and runs none of its
                // body, so the routine is handed to the component to be run as a sequence.
                if (result is IEnumerator<Wait> routine)
                {
                    c.StartSequence(routine);
                }

                // Gives the call a frame to take effect before the next script line looks at the
                // game.
                Host.RunFrame();
                return;
            }

            throw Error(line, $"{MessageText.Escape(typeName)} has no public method {MessageText.Escape(methodName)} taking {(arg is null ? "no argument" : "one argument")}");
        }

        throw Error(line, $"no live component of type {MessageText.Escape(typeName)}");
    }

    /// <summary>Sets a public field or property of the first live component of a type (a number, a bool or a text).</summary>
    public void SetField(ScriptLine line)
    {
        var path = line.Args[0];
        var dot = path.LastIndexOf('.');
        if (dot <= 0 || dot == path.Length - 1)
        {
            throw Error(line, $"'{MessageText.Escape(path)}' is not TYPE.FIELD");
        }

        var (typeName, member) = (path[..dot], path[(dot + 1)..]);
        foreach (var c in Host.Components.Live<Component>())
        {
            if (c.GetType().Name != typeName || !c.IsLive)
            {
                continue;
            }

            var type = c.GetType();
            // Read-only and constant fields do not match, so they fall through to the property
            // test and then to the error below.
            if (type.GetField(member, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static) is { IsInitOnly: false, IsLiteral: false } field)
            {
                field.SetValue(field.IsStatic ? null : c, ConvertArgument(line, line.Args[1], field.FieldType));
                return;
            }

            // CanWrite is also true when the setter is not public, so a property with a private
            // setter can be set from a script. Unlike Call, this method runs no frame after the
            // change.
            if (type.GetProperty(member, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static) is { CanWrite: true } property)
            {
                property.SetValue(property.SetMethod!.IsStatic ? null : c, ConvertArgument(line, line.Args[1], property.PropertyType));
                return;
            }

            throw Error(line, $"{MessageText.Escape(typeName)} has no public field '{MessageText.Escape(member)}' that can be set");
        }

        throw Error(line, $"no live component of type {MessageText.Escape(typeName)}");
    }

    /// <summary>
    /// Matches the type exactly: enums, long and nullable types are among those that stop the
    /// script with an error. It serves both Call and SetField, whose target types are known only at
    /// run time.
    /// </summary>
    private object ConvertArgument(ScriptLine line, string text, Type type)
    {
        if (type == typeof(string))
        {
            return text;
        }

        if (type == typeof(int))
        {
            return ParseInt(text);
        }

        if (type == typeof(float))
        {
            return (float)ParseNumber(text);
        }

        if (type == typeof(double))
        {
            return ParseNumber(text);
        }

        if (type == typeof(bool))
        {
            return ParseBool(text);
        }

        throw Error(line, $"cannot pass '{MessageText.Escape(text)}' as {type.Name}");
    }

    /// <summary>How a value prints: numbers invariant, objects by activity, labels by text.</summary>
    public static string Format(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        float f => f.ToString("0.####", CultureInfo.InvariantCulture),
        double d => d.ToString("0.####", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        SceneObject o => o.IsAlive && o.ActiveInHierarchy ? "true" : "false",
        Label l => l.Text,
        string s => s,
        _ => value.ToString() ?? string.Empty,
    };

    /// <summary>
    /// Held items are sent again on every AfterInput, released ones just once. After that one up
    /// the runner leaves the key alone until the script presses it again.
    /// </summary>
    private void ApplyHeldKeys()
    {
        foreach (var key in _heldKeys)
        {
            Host.Input.SetKey(key, true);
        }

        foreach (var key in _releasedKeys)
        {
            Host.Input.SetKey(key, false);
        }

        _releasedKeys.Clear();
        foreach (var button in _heldPads)
        {
            Host.Input.SetPad(button, true);
        }

        foreach (var button in _releasedPads)
        {
            Host.Input.SetPad(button, false);
        }

        _releasedPads.Clear();
    }

    /// <summary>
    /// The static lambdas capture nothing and reach all state through their two arguments, which is
    /// why one table can serve every runner. Where a last lambda is given, it is the check made at
    /// load time: it throws FormatException for a bad argument, and its parsed value is discarded,
    /// so the command parses again when it runs.
    /// </summary>
    private static IEnumerable<ScriptCommand> BuiltIn()
    {
        yield return new("scene", "scene N", 1, 1, static (r, l) =>
        {
            var n = ParseInt(l.Args[0]);
            // LoadScene would throw ArgumentOutOfRangeException for such an index, which Run does
            // not turn into an error naming the line.
            if (n < 0 || n >= r.Host.Scenes.SceneCount)
            {
                throw r.Error(l, $"there is no scene {n}");
            }

            r.Host.Scenes.LoadScene(n);
            // LoadScene only records the request, and the load is applied during the next frame.
            // Without this frame a following expect.scene would still see the old scene.
            r.Host.RunFrame();
        });
        yield return new("frames", "frames N", 1, 1, static (r, l) => r.Host.RunFrames(ParseFrames(l.Args[0])), static l => ParseFrames(l.Args[0]));
        yield return new("seconds", "seconds S", 1, 1, static (r, l) => r.Host.RunSeconds(ParseSeconds(l.Args[0])), static l => ParseSeconds(l.Args[0]));
        yield return new("click", "click TARGET", 1, 1, static (r, l) =>
        {
            r.FindButton(l, l.Args[0]).Click();
            r.Host.RunFrame();
        });
        yield return new("hold", "hold TARGET SECONDS", 2, 2, static (r, l) =>
        {
            var button = r.FindButton(l, l.Args[0]);
            // Parsed before the press, so a bad number cannot leave the button pressed.
            var seconds = ParseSeconds(l.Args[1]);
            button.Press();
            r.Host.RunSeconds(seconds);
            button.Release(click: true);
            r.Host.RunFrame();
        }, static l => ParseSeconds(l.Args[1]));
        yield return new("key", "key NAME", 1, 1, static (r, l) =>
        {
            var key = ParseKey(l.Args[0]);
            r.HoldKey(key, true);
            // One frame sees the key down and the next sees it up, so the command takes two
            // frames. Without this first one the press would be cancelled before the input heard
            // of it.
            r.Host.RunFrame();
            r.HoldKey(key, false);
            r.Host.RunFrame();
        }, static l => ParseKey(l.Args[0]));
        yield return new("pad", "pad BUTTON", 1, 1, static (r, l) =>
        {
            var button = ParsePad(l.Args[0]);
            r.HoldPad(button, true);
            r.Host.RunFrame();
            r.HoldPad(button, false);
            r.Host.RunFrame();
        }, static l => ParsePad(l.Args[0]));

        // A stored value may be any value of its kind (a test of a damaged save stores NaN or a negative balance).
        yield return new("pref.int", "pref.int KEY VALUE", 2, 2, static (r, l) => r.Host.Prefs.writeInt(l.Args[0], ParseInt(l.Args[1])), static l => ParseInt(l.Args[1]));
        // The value is narrowed to float when stored, so 0.1 does not read back as exactly the
        // double 0.1; ExpectPref compares with a tolerance for that.
        yield return new("pref.float", "pref.float KEY VALUE", 2, 2, static (r, l) => r.Host.Prefs.writeFloat(l.Args[0], (float)ParseNumber(l.Args[1])), static l => ParseNumber(l.Args[1]));
        yield return new("pref.string", "pref.string KEY \"TEXT\"", 2, 2, static (r, l) => r.Host.Prefs.writeString(l.Args[0], l.Args[1]));
        yield return new("pref.print", "pref.print KEY", 1, 1, static (r, l) => r.Output.WriteLine($"{MessageText.Escape(l.Args[0])} = {MessageText.Escape(PrefText(r.Host.Prefs, l.Args[0]), MessageText.TextLength)}"));
        // Only prints and never touches the counts. A missing component is reported in the output,
        // but a missing member on a live component stops the script.
        yield return new("field", "field TYPE.FIELD", 1, 1, static (r, l) =>
        {
            var (found, value) = r.ReadField(l, l.Args[0]);
            var name = MessageText.Escape(l.Args[0]);
            r.Output.WriteLine(found ? $"{name} = {MessageText.Escape(Format(value), MessageText.TextLength)}" : $"{name}: no live component of that type");
        });
        yield return new("expect.pref", "expect.pref KEY VALUE", 2, 2, static (r, l) => ExpectPref(r, l));
        yield return new("expect.scene", "expect.scene N", 1, 1, static (r, l) =>
        {
            // The number is not held to the scene range, so "expect.scene -1" can check that no
            // scene has been loaded yet.
            var want = ParseInt(l.Args[0]);
            Check(r, l, r.Host.Scenes.CurrentIndex == want, want.ToString(CultureInfo.InvariantCulture), r.Host.Scenes.CurrentIndex.ToString(CultureInfo.InvariantCulture));
        }, static l => ParseInt(l.Args[0]));
        yield return new("expect.active", "expect.active PATH true|false", 2, 2, static (r, l) =>
        {
            var want = ParseBool(l.Args[1]);
            var obj = r.Host.World.FindPath(l.Args[0]);
            // A missing object counts as not active: "expect.active Menu/Old false" passes when
            // nothing exists at that path, while expecting true fails with "no such object".
            var got = obj is { IsAlive: true, ActiveInHierarchy: true };
            Check(r, l, got == want, $"{l.Args[0]} active {Format(want)}", obj is null ? "no such object" : Format(got));
        }, static l => ParseBool(l.Args[1]));
        yield return new("expect.text", "expect.text PATH \"TEXT\"", 2, 2, static (r, l) =>
        {
            var obj = r.Host.World.FindPath(l.Args[0]);
            var label = obj?.GetComponent<Label>();
            // A missing object and a missing label are told apart in the message, but both are
            // failed expectations and the script goes on. The text itself must match exactly, case
            // included.
            var got = label is null ? (obj is null ? "no such object" : "no label") : $"\"{label.Text}\"";
            Check(r, l, label is not null && label.Text == l.Args[1], $"\"{l.Args[1]}\"", got);
        });
        yield return new("expect.field", "expect.field TYPE.FIELD VALUE", 2, 2, static (r, l) =>
        {
            var (found, value) = r.ReadField(l, l.Args[0]);
            if (!found)
            {
                // Unlike "field", a missing component is a failure here, whatever value was
                // expected.
                Check(r, l, false, l.Args[1], "no live component of that type");
                return;
            }

            Check(r, l, Same(value, l.Args[1]), l.Args[1], Format(value));
        });
        yield return new("call", "call TYPE.METHOD [ARG]", 1, 2, static (r, l) => r.Call(l));
        yield return new("set", "set TYPE.FIELD VALUE", 2, 2, static (r, l) => r.SetField(l));
        yield return new("expect.notice", "expect.notice \"TEXT\"", 1, 1, static (r, l) =>
        {
            var showing = r.Host.Notices.Current(r.Host.Clock.RealTime);
            // The given text must equal a whole notice; a part of one is not enough. Notices are
            // looked up by real time, not by game time.
            Check(r, l, showing.Contains(l.Args[0]), $"the notice \"{l.Args[0]}\"", showing.Count == 0 ? "no notice" : string.Join(" / ", showing.Select(n => $"\"{n}\"")));
        });
        yield return new("tree", "tree", 0, 0, static (r, l) => PrintTree(r));
        yield return new("screenshot", "screenshot FILE", 1, 1, static (r, l) =>
        {
            var file = MessageText.Escape(l.Args[0], MessageText.TextLength);
            // The file is saved under the name as written; the escaped form is only for messages.
            if (r.Host.Renderer.SaveScreenshot(l.Args[0], out var problem))
            {
                return;
            }

            // Headless runs of a script made for the window go on without its pictures; in the
            // window a picture that cannot be saved is a failure like any other.
            if (r.Host.Renderer is NullRenderBackend)
            {
                r.Output.WriteLine($"screenshot {file}: skipped ({problem})");
            }
            else
            {
                r.Fail(l, $"the screenshot saved as {file}", problem);
            }
        }, static l =>
        {
            if (l.Args[0].Length == 0)
            {
                throw new FormatException("screenshot needs a file name");
            }
        });
    }

    /// <summary>
    /// The common end of the expect commands: a false outcome is counted and printed, and the
    /// script continues.
    /// </summary>
    private static void Check(ScriptRunner r, ScriptLine l, bool ok, string expected, string got)
    {
        if (ok)
        {
            r.Pass();
        }
        else
        {
            r.Fail(l, expected, got);
        }
    }

    private static string PrefText(PrefsStore prefs, string key)
        => prefs.Entries.TryGetValue(key, out var v) ? v.ToString() : "(missing)";

    private static void ExpectPref(ScriptRunner r, ScriptLine l)
    {
        var key = l.Args[0];
        var want = l.Args[1];
        var prefs = r.Host.Prefs;
        bool ok;
        string got;
        if (prefs.Entries.TryGetValue(key, out var v))
        {
            // Strings are shown in quotes so that an empty one remains visible in the failure
            // message.
            got = v.Kind == PrefKind.String ? $"\"{v.Text}\"" : v.ToString();
            // The kind of the stored value decides how the expected text is read. A stored Int of
            // 5 matches "5" but not "5.0", while a Float of 0.5 matches both "0.5" and "0.50".
            ok = v.Kind switch
            {
                PrefKind.Int => int.TryParse(want, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && i == v.Int,
                PrefKind.Float => double.TryParse(want, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && Math.Abs(f - v.Float) <= 1e-4,
                _ => want == v.Text,
            };
        }
        else
        {
            // A missing key reads as the default of the kind the expected value is written in.
            got = "(missing)";
            // For a missing key "0", "0.0" and an empty text pass, while "1" and "abc" fail.
            ok = double.TryParse(want, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n == 0 : want.Length == 0;
        }

        Check(r, l, ok, $"{key} = {want}", got);
    }

    private static bool Same(object? value, string want)
    {
        // Numbers are compared within 0.0001, since a float holding 0.1 differs slightly from the
        // double parsed from "0.1". If the expected text is not a number, a numeric value falls to
        // the last arm and is compared as Format prints it; objects and labels are compared that
        // way too.
        var number = double.TryParse(want, NumberStyles.Float, CultureInfo.InvariantCulture, out var n);
        return value switch
        {
            null => want == "null",
            bool b => want == (b ? "true" : "false"),
            float f when number => Math.Abs(f - n) <= 1e-4,
            double d when number => Math.Abs(d - n) <= 1e-4,
            int i when number => Math.Abs(i - n) <= 1e-4,
            long i when number => Math.Abs(i - n) <= 1e-4,
            _ => Format(value) == want,
        };
    }

    private static void PrintTree(ScriptRunner r)
    {
        var sb = new StringBuilder();
        foreach (var root in r.Host.World.Roots)
        {
            AppendTree(sb, root, 0);
        }

        r.Output.Write(sb.ToString());
    }

    private static void AppendTree(StringBuilder sb, SceneObject o, int depth)
    {
        // Returning here leaves out the whole subtree, not just this object.
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        sb.Append(' ', depth * 2).Append(o.Name);
        if (o.GetComponent<Button>() is { } b)
        {
            foreach (var binding in b.OnClick.Bindings)
            {
                sb.Append(' ').Append('@').Append(binding.Handler);
                if (binding.ArgumentText is { } arg)
                {
                    sb.Append(':').Append(arg);
                }
            }

            if (!b.Interactable)
            {
                sb.Append(" (not interactable)");
            }
        }

        if (o.GetComponent<Label>() is { } label)
        {
            sb.Append(" \"").Append(MessageText.Escape(label.Text, MessageText.TextLength)).Append('"');
        }

        sb.AppendLine();
        // Children follow their parent's line, one level deeper, in the order the object lists
        // them.
        foreach (var child in o.Children)
        {
            AppendTree(sb, child, depth + 1);
        }
    }
}
