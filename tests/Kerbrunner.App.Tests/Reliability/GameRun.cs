using System.Globalization;
using System.Text.RegularExpressions;
using Kerbrunner.Automation.Scripting;
using Kerbrunner.Content;
using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Services;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;

namespace Kerbrunner.App.Tests.Reliability;

/// <summary>
/// The real game (its three scenes) on a headless host with a driven clock, played through the
/// script driver. While it runs it watches what a player must never see: a negative balance on a
/// label, a volume outside 0..1, and a write of either to the store.
/// </summary>
internal sealed partial class GameRun : IDisposable
{
    private readonly StringWriter _output = new();
    private readonly ScriptRunner _runner;
    private int _frames;

    public GameRun(IReadOnlyDictionary<string, PrefValue>? stored = null, int seed = 1, int checkEveryFrames = 1, IAudioBackend? audio = null)
    {
        Backend = new WatchedBackend(stored ?? new Dictionary<string, PrefValue>(), Violations);
        Device = new RecordingDeviceServices();
        Host = new GameHost(new HostOptions
        {
            Scenes = GameScenes.All(),
            Prefs = new PrefsStore(Backend),
            Device = Device,
            Seed = seed,
            Audio = audio,
        });
        _runner = new ScriptRunner(Host, _output, "walk");
        CheckEveryFrames = checkEveryFrames;
        Host.FrameEnded += Check;
    }

    public GameHost Host { get; }

    public RecordingDeviceServices Device { get; }

    public WatchedBackend Backend { get; }

    public PrefsStore Store => Host.Prefs;

    /// <summary>What went wrong, one line each, with the frame it was seen on.</summary>
    public List<string> Violations { get; } = new();

    public int CheckEveryFrames { get; set; }

    public string Output => _output.ToString();

    public void Start(int scene = GameScenes.Splash) => Host.Start(scene);

    /// <summary>Runs script lines; a failed expectation or a line that cannot run fails the test.</summary>
    public void Script(string text)
    {
        _runner.Run(_runner.Load(text));
        Assert.True(_runner.Failed == 0, Output);
    }

    /// <summary>Runs one script line if what it needs is there (a panel that only some saves show).</summary>
    public bool TryScript(string line)
    {
        try
        {
            _runner.Run(_runner.Load(line));
            return true;
        }
        catch (ScriptException)
        {
            return false;
        }
    }

    /// <summary>
    /// Presses a control with the pointer, as a player's finger would: false, and nothing
    /// pressed, when something drawn over it (a panel's shade) would take the press.
    /// </summary>
    public bool Tap(string path)
    {
        var control = Host.World.FindPath(path);
        Assert.True(control is { ActiveInHierarchy: true }, $"{path} is not showing");
        if (!Host.Ui.Reaches(Host.World, control))
        {
            return false;
        }

        var at = control.GetComponent<RectTransform>()!.Rect.Center;
        var down = true;
        void Pointer() => Host.Input.SetPointer(at, down);
        Host.AfterInput += Pointer;
        Host.RunFrame();
        down = false;
        Host.RunFrame();
        Host.AfterInput -= Pointer;
        Host.RunFrame();
        return true;
    }

    /// <summary>Keeps a key down from the next frame, or lets it go.</summary>
    public void HoldKey(Key key, bool down) => _runner.HoldKey(key, down);

    public void Dispose() => Host.Dispose();

    private void Check()
    {
        if (++_frames % CheckEveryFrames != 0)
        {
            return;
        }

        var volume = Host.Audio.ListenerVolume;
        if (!(volume is >= 0f and <= 1f))
        {
            Violations.Add($"frame {_frames}: listener volume {volume}");
        }

        foreach (var label in Host.Components.Live<Label>())
        {
            if (label.SceneObject.ActiveInHierarchy && NegativeNumber().IsMatch(label.Text))
            {
                Violations.Add($"frame {_frames}: {PathOf(label.SceneObject)} shows {label.Text}");
            }
        }
    }

    private static string PathOf(SceneObject o) => o.Parent is { } p ? PathOf(p) + "/" + o.Name : o.Name;

    [GeneratedRegex(@"^\s*-\d")]
    private static partial Regex NegativeNumber();

    /// <summary>A store backend in memory that starts from given values and checks every value the game writes.</summary>
    internal sealed class WatchedBackend : IPrefsBackend
    {
        private readonly IReadOnlyDictionary<string, PrefValue> _start;
        private readonly List<string> _violations;

        public WatchedBackend(IReadOnlyDictionary<string, PrefValue> start, List<string> violations)
        {
            _start = start;
            _violations = violations;
        }

        public int Writes { get; private set; }

        /// <summary>The keys of each write, one entry per transaction.</summary>
        public List<string[]> Batches { get; } = new();

        public IReadOnlyDictionary<string, PrefValue> LoadAll() => _start;

        public void Write(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool deleteAllFirst)
        {
            Batches.Add(changes.Select(c => c.Key).ToArray());
            foreach (var (key, value) in changes)
            {
                Writes++;
                if (value is not { } v)
                {
                    continue;
                }

                if (key == PrefKeys.TotalCash && v.Int < 0)
                {
                    _violations.Add($"wrote {key} = {v.Int.ToString(CultureInfo.InvariantCulture)}");
                }

                if (key == PrefKeys.Volume && !(v.Float is >= 0f and <= 1f))
                {
                    _violations.Add($"wrote {key} = {v.Float.ToString(CultureInfo.InvariantCulture)}");
                }
            }
        }

        public void Dispose() { }
    }
}
