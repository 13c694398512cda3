/*
 * Turns the argument list into one immutable record, or stops at the first bad argument with an
 * ArgumentException whose message is meant for the player. Parse starts from the defaults and
 * walks the list once, each recognised option replacing the record with a changed copy. Options
 * that take a value read it through a local function that also moves the loop's index, and small
 * helpers check its form and range. Rules between options are tested only after the walk, so the
 * order of the arguments doesn't matter to them.
 */
using System.Globalization;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.App;

/// <summary>The command line, parsed and checked.</summary>
public sealed record AppOptions
{
    public bool Help { get; init; }

    public bool Version { get; init; }

    public string? DataDir { get; init; }

    public bool Headless { get; init; }

    /// <summary>
    /// Null when not given, which differs from 0, a value Parse accepts.
    /// </summary>
    public long? Frames { get; init; }

    /// <summary>
    /// Null when not given, even with --monkey: Parse fills in no default, so the reader of this
    /// property has to. When set it is finite and not negative.
    /// </summary>
    public double? Seconds { get; init; }

    /// <summary>
    /// Parse lets through only 0 to 2, so a new scene needs that range widened as well as the help
    /// text.
    /// </summary>
    public int Scene { get; init; }

    public string? Script { get; init; }

    /// <summary>
    /// Any int is accepted, negative ones too: "--seed -5" works because only a leading "--" marks
    /// the next argument as an option.
    /// </summary>
    public int Seed { get; init; } = 1;

    public bool Debug { get; init; }

    /// <summary>Frame cap of the window: null keeps vsync, 0 uncaps.</summary>
    public int? Fps { get; init; }

    /// <summary>
    /// Null when not given, otherwise exactly one of the lower-case words listed in Parse.
    /// </summary>
    public string? AdsMode { get; init; }

    public bool Stats { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>A soak run: the game played at random for <see cref="Seconds"/> of game time.</summary>
    public bool Monkey { get; init; }

    /// <summary>A level file to play instead of the game's own (one the level tool wrote).</summary>
    public string? Levels { get; init; }

    /// <summary>The autopilot drives the gameplay scene's levels and presses their objective buttons.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The autopilot drives at a player's pace (<c>--autoplay human</c>), for its own run and a script's autodrive.</summary>
    public bool HumanPace { get; init; }

    /// <summary>
    /// Written by hand, apart from the switch in Parse: an option, range or choice changed there
    /// must be changed here too. The closing quotes' indentation is stripped from each line.
    /// </summary>
    public const string Usage = """
        usage: kerbrunner [options]

          --help              show this help and exit
          --version           show the version and exit
          --data-dir DIR      keep saved progress (and a settings.json override) in DIR
          --headless          run without a window (no drawing, no sound)
          --frames N          stop after N frames
          --seconds S         stop after S seconds of game time
          --scene N           start in scene N (0 splash, 1 menu, 2 gameplay)
          --script FILE       run a script of commands and expectations
          --seed N            seed of the game's random numbers (default 1)
          --fps N             cap the window at N frames a second (0: no cap; default: the options' vsync and cap)
          --ads MODE          local ad service: normal, instant or offline
          --stats             print frame-time and memory figures at exit
          --screenshot FILE   save the window as PNG at the end of the run, then exit
          --monkey            soak run: play at random for --seconds of game time (default 1800)
                              with --headless, and report stuck screens and memory growth
          --levels FILE       play the levels of FILE (made by the level tool) instead of the game's own
          --autoplay [PACE]   the autopilot drives each level of the gameplay scene to its end;
                              PACE full (the default) or human (a player's pace, slower by about half)
          --debug             print debug trace lines (into the log file too)

        The log of each run is kerbrunner.log in the data folder (the run before: kerbrunner.1.log);
        a fatal error writes crash-TIME.txt beside it.

        exit codes: 0 done, 1 a script expectation failed, 2 bad command line or script,
          3 bad settings or content, 4 no display, 5 quit with progress that could not be saved,
          6 the game is already running with that save, 7 a fatal error (a crash report was written)
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for the player.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // Copied before the index moves, so that an error names the option and not its value.
            var a = args[i];
            string Value()
            {
                // A following option is not swallowed as a value: "--script --debug" fails here
                // instead of taking "--debug" as the file's name.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new ArgumentException($"{a} needs a value");
                }

                // Moving the shared index makes the loop step over the value, so call this once
                // for each value an option takes.
                return args[++i];
            }

            // Only the matching arm runs, so a flag never consumes the argument after it. A value
            // option given twice keeps the last value: "--seed 1 --seed 2" gives 2.
            o = a switch
            {
                "--help" or "-h" => o with { Help = true },
                "--version" => o with { Version = true },
                "--data-dir" => o with { DataDir = Folder(a, Value()) },
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = Whole(a, Value(), 0) },
                "--seconds" => o with { Seconds = Number(a, Value()) },
                "--scene" => o with { Scene = (int)Whole(a, Value(), 0, 2) },
                "--script" => o with { Script = Value() },
                "--seed" => o with { Seed = (int)Whole(a, Value(), int.MinValue, int.MaxValue) },
                "--fps" => o with { Fps = (int)Whole(a, Value(), 0, 1000) },
                "--ads" => o with { AdsMode = Choice(a, Value(), "normal", "instant", "offline") },
                "--stats" => o with { Stats = true },
                "--screenshot" => o with { Screenshot = Value() },
                "--levels" => o with { Levels = Value() },
                "--autoplay" => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                    ? o with { Autoplay = true, HumanPace = Choice(a, args[++i], "full", "human") == "human" }
                    : o with { Autoplay = true },
                "--debug" => o with { Debug = true },
                "--monkey" => o with { Monkey = true },
                _ => throw new ArgumentException($"unknown option '{MessageText.Escape(a)}' (see --help)"),
            };
        }

        if (o.Screenshot is not null && o.Headless)
        {
            throw new ArgumentException("--screenshot needs the window: leave out --headless");
        }

        // Together with the check above, this also rules out --monkey with --screenshot, since one
        // demands --headless and the other forbids it.
        if (o.Monkey && (!o.Headless || o.Script is not null || o.Frames is not null))
        {
            throw new ArgumentException("--monkey runs with --headless, and without --script or --frames");
        }

        return o;
    }

    // An empty folder name would put the save and the settings override in the working folder.
    private static string Folder(string option, string text)
        => string.IsNullOrWhiteSpace(text) || text.Contains('\0', StringComparison.Ordinal)
            ? throw new ArgumentException($"{option} needs the name of a folder, not '{MessageText.Escape(text)}'")
            : text;

    /// <summary>
    /// Both bounds are inclusive. Callers that cast the result to int pass bounds within int's
    /// range, so the cast can't overflow.
    /// </summary>
    private static long Whole(string option, string text, long min, long max = long.MaxValue)
        => long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v
            : throw new ArgumentException($"{option} takes a whole number from {min} to {max}, not '{MessageText.Escape(text)}'");

    /// <summary>
    /// NaN fails the comparison with 0 and infinity fails IsFinite. The invariant culture keeps the
    /// point as decimal mark on every machine, so "1.5" is one and a half, and "1e3" is 1000.
    /// </summary>
    private static double Number(string option, string text)
        => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && double.IsFinite(v)
            ? v
            : throw new ArgumentException($"{option} takes a number of seconds, not '{MessageText.Escape(text)}'");

    /// <summary>
    /// The match is exact, case included: "Human" is refused where "human" is a choice.
    /// </summary>
    private static string Choice(string option, string text, params string[] choices)
        => choices.Contains(text) ? text : throw new ArgumentException($"{option} takes one of {string.Join(", ", choices)}, not '{MessageText.Escape(text)}'");
}
