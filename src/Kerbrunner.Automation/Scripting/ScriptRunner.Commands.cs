/*
 * Builds the commands that the runner keeps in its table, each with its name, usage text, argument
 * limits, an action and sometimes an early check. The early checks run while a script is being
 * loaded, and the actions run later, line by line, often using the same parser so both stages
 * agree on what is valid. Actions drive the host by pressing controls, running frames or writing
 * stored values. Expectations end in a pass or a counted failure and let the script go on, while a
 * line that cannot be carried out throws and ends the run.
 */
using System.Globalization;
using System.Text;
using Kerbrunner.Automation.Pilot;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Automation.Scripting;

/// <summary>The commands a script is written in: waits, presses, the store, expectations, and the autopilot's <c>autodrive</c>.</summary>
public sealed partial class ScriptRunner
{
    /// <summary>
    /// The static table is filled from this once, keyed by name, so two commands sharing a name
    /// would throw while the type is being initialised.
    /// </summary>
    private static IEnumerable<ScriptCommand> AllCommands() => BuiltIn().Append(AutodriveCommand.Command);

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
    /// The arguments are name, usage, fewest and most arguments, action, then the optional early
    /// check. The table is shared by all runners, so the lambdas are static and reach the current
    /// runner only through r.
    /// </summary>
    private static IEnumerable<ScriptCommand> BuiltIn()
    {
        // There is no early check here because the valid range depends on the host's scene count;
        // the loading pass tests this command by name instead.
        yield return new("scene", "scene N", 1, 1, static (r, l) =>
        {
            // The range is tested again because Run accepts lines that never went through Load.
            var n = ParseInt(l.Args[0]);
            if (n < 0 || n >= r.Host.Scenes.SceneCount)
            {
                throw r.Error(l, $"there is no scene {n}");
            }

            r.Host.Scenes.LoadScene(n);
            r.Host.RunFrame();
        });
        // The early check discards the parsed number; only the exception for a bad one matters,
        // and it comes before any line has run.
        yield return new("frames", "frames N", 1, 1, static (r, l) => r.Host.RunFrames(ParseFrames(l.Args[0])), static l => ParseFrames(l.Args[0]));
        yield return new("seconds", "seconds S", 1, 1, static (r, l) => r.Host.RunSeconds(ParseSeconds(l.Args[0])), static l => ParseSeconds(l.Args[0]));
        yield return new("click", "click TARGET", 1, 1, static (r, l) =>
        {
            // The button is clicked directly, so unlike tap this does not depend on what lies in
            // front of it on the screen.
            r.FindButton(l, l.Args[0]).Click();
            r.Host.RunFrame();
        });
        yield return new("hold", "hold TARGET SECONDS", 2, 2, static (r, l) =>
        {
            var button = r.FindButton(l, l.Args[0]);
            // Parsed before the press, so a bad number cannot leave the button held down.
            var seconds = ParseSeconds(l.Args[1]);
            button.Press();
            r.Host.RunSeconds(seconds);
            button.Release(click: true);
            r.Host.RunFrame();
        }, static l => ParseSeconds(l.Args[1]));
        yield return new("tap", "tap TARGET", 1, 1, static (r, l) =>
        {
            // The @ form looks for a button by its handler, while a plain path may name any object
            // with a rectangle, button or not. The pointer then goes to the centre, so whatever is
            // in front there gets the press.
            var target = l.Args[0].StartsWith('@') ? r.FindButton(l, l.Args[0]).SceneObject : r.FindObject(l, l.Args[0]);
            var rect = target.GetComponent<RectTransform>() ?? throw r.Error(l, $"'{MessageText.Escape(l.Args[0])}' is not on the screen's canvas");
            r.TapPointer(rect.Rect.Center);
        });
        yield return new("key", "key NAME", 1, 1, static (r, l) => r.Tap(ParseKey(l.Args[0]), r.HoldKey), static l => ParseKey(l.Args[0]));
        yield return new("pad", "pad BUTTON", 1, 1, static (r, l) => r.Tap(ParsePad(l.Args[0]), r.HoldPad), static l => ParsePad(l.Args[0]));

        // A stored value may be any value of its kind (a test of a damaged save stores NaN or a negative balance).
        yield return new("pref.int", "pref.int KEY VALUE", 2, 2, static (r, l) => r.Host.Prefs.writeInt(l.Args[0], ParseInt(l.Args[1])), static l => ParseInt(l.Args[1]));
        // The early check parses a double and the action narrows it to float, so a value beyond
        // float's range, such as 1e300, is stored as infinity.
        yield return new("pref.float", "pref.float KEY VALUE", 2, 2, static (r, l) => r.Host.Prefs.writeFloat(l.Args[0], (float)ParseNumber(l.Args[1])), static l => ParseNumber(l.Args[1]));
        yield return new("pref.string", "pref.string KEY \"TEXT\"", 2, 2, static (r, l) => r.Host.Prefs.writeString(l.Args[0], l.Args[1]));
        yield return new("pref.print", "pref.print KEY", 1, 1, static (r, l) => r.Output.WriteLine($"{MessageText.Escape(l.Args[0])} = {MessageText.Escape(PrefText(r.Host.Prefs, l.Args[0]), MessageText.TextLength)}"));
        yield return new("field", "field TYPE.FIELD", 1, 1, static (r, l) =>
        {
            var (found, value) = r.ReadField(l, l.Args[0]);
            var name = MessageText.Escape(l.Args[0]);
            r.Output.WriteLine(found ? $"{name} = {MessageText.Escape(Format(value), MessageText.TextLength)}" : $"{name}: no live component of that type");
        });
        // The expected value has no early check, since how it is read depends on the kind of the
        // stored entry, known only at run time.
        yield return new("expect.pref", "expect.pref KEY VALUE", 2, 2, static (r, l) => ExpectPref(r, l));
        yield return new("expect.scene", "expect.scene N", 1, 1, static (r, l) =>
        {
            var want = ParseInt(l.Args[0]);
            Check(r, l, r.Host.Scenes.CurrentIndex == want, want.ToString(CultureInfo.InvariantCulture), r.Host.Scenes.CurrentIndex.ToString(CultureInfo.InvariantCulture));
        }, static l => ParseInt(l.Args[0]));
        yield return new("expect.active", "expect.active PATH true|false", 2, 2, static (r, l) =>
        {
            var want = ParseBool(l.Args[1]);
            // A path that finds nothing counts as inactive: expecting false then passes, and
            // expecting true fails with "no such object".
            var obj = r.Host.World.FindPath(l.Args[0]);
            var got = obj is { IsAlive: true, ActiveInHierarchy: true };
            Check(r, l, got == want, $"{l.Args[0]} active {Format(want)}", obj is null ? "no such object" : Format(got));
        }, static l => ParseBool(l.Args[1]));
        yield return new("expect.text", "expect.text PATH \"TEXT\"", 2, 2, static (r, l) =>
        {
            var obj = r.Host.World.FindPath(l.Args[0]);
            var label = obj?.GetComponent<Label>();
            var got = label is null ? (obj is null ? "no such object" : "no label") : $"\"{label.Text}\"";
            // The text must match exactly, case and spaces included. A missing object or label
            // fails even when the expected text is empty.
            Check(r, l, label is not null && label.Text == l.Args[1], $"\"{l.Args[1]}\"", got);
        });
        yield return new("expect.field", "expect.field TYPE.FIELD VALUE", 2, 2, static (r, l) =>
        {
            var (found, value) = r.ReadField(l, l.Args[0]);
            // A missing component is a failed expectation here and the script goes on, whereas
            // call and set throw for it.
            if (!found)
            {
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
            // The expected text must equal one whole notice, not just part of it; with several
            // showing, any one of them will do.
            Check(r, l, showing.Contains(l.Args[0]), $"the notice \"{l.Args[0]}\"", showing.Count == 0 ? "no notice" : string.Join(" / ", showing.Select(n => $"\"{n}\"")));
        });
        yield return new("tree", "tree", 0, 0, static (r, l) => PrintTree(r));
        yield return new("screenshot", "screenshot FILE", 1, 1, static (r, l) =>
        {
            var file = MessageText.Escape(l.Args[0], MessageText.TextLength);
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
            // Only an empty name can be refused in advance; whether the file can be written is
            // known when the line runs.
            if (l.Args[0].Length == 0)
            {
                throw new FormatException("screenshot needs a file name");
            }
        });
    }

    /// <summary>
    /// The mouse pressed at a point for one frame and let go there in the next, as a click or a
    /// finger's tap is: it lands on whatever is in front there, a panel's shade included.
    /// </summary>
    private void TapPointer(System.Numerics.Vector2 at)
    {
        // The runner's AfterInput handler passes this position to the input on each frame, so
        // press and release each need a frame of their own. Clearing it at the end stops the
        // runner from setting the pointer on later frames.
        _pointer = (at, true);
        Host.RunFrame();
        _pointer = (at, false);
        Host.RunFrame();
        _pointer = null;
    }

    /// <summary>A key or button down for one frame and up for the next, as a quick press is.</summary>
    private void Tap<T>(T item, Action<T, bool> hold)
    {
        // The hold only records the state, which reaches the input during the next frame. Without
        // a frame between the two calls the press would be overwritten before the game saw it.
        hold(item, true);
        Host.RunFrame();
        hold(item, false);
        Host.RunFrame();
    }

    /// <summary>
    /// Turns a comparison into a count. Callers pass raw text, because Fail does the escaping and
    /// shortening.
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

    /// <summary>
    /// Looks the entry up directly, so a missing key is told apart from one that holds zero or
    /// empty text.
    /// </summary>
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
            got = v.Kind == PrefKind.String ? $"\"{v.Text}\"" : v.ToString();
            // The stored kind decides how the expected text is read. An int needs whole-number
            // text, so "5.0" does not match a stored 5. A float is compared within 0.0001, since
            // 0.1 kept as a float is not exactly the double 0.1.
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
            // So "0", "0.0" and an empty text pass for a missing key, while "5" or "abc" fail.
            ok = double.TryParse(want, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n == 0 : want.Length == 0;
        }

        Check(r, l, ok, $"{key} = {want}", got);
    }

    /// <summary>
    /// Compares a component's value with script text, by the value's own type. Numbers allow a
    /// difference of 0.0001: 0.30001 matches "0.3", but an int 2 does not match "2.5". Strings are
    /// compared as text, so the string "1" does not match "1.0". Other values, such as scene
    /// objects, must equal what Format prints for them.
    /// </summary>
    private static bool Same(object? value, string want)
    {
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
        // The whole tree is collected first and written in one go.
        var sb = new StringBuilder();
        foreach (var root in r.Host.World.Roots)
        {
            AppendTree(sb, root, 0);
        }

        r.Output.Write(sb.ToString());
    }

    private static void AppendTree(StringBuilder sb, SceneObject o, int depth)
    {
        // Leaving here skips the children too, which cannot be active in the hierarchy under an
        // inactive parent.
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        // Two spaces a level, so a grandchild of a root, at depth 2, is indented by four.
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

            // Marked because FindButton refuses a button that cannot be pressed.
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
        foreach (var child in o.Children)
        {
            AppendTree(sb, child, depth + 1);
        }
    }
}
