using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Scenes;

/// <summary>The build-ordered scenes: loading by index (applied at the start of the next frame), background loads, objects kept across loads.</summary>
public sealed class SceneManager
{
    private readonly IReadOnlyList<ISceneSource> _scenes;
    private readonly GameHost _host;
    private int? _pendingIndex;
    private SceneLoadOperation? _async;
    private Ahead? _ahead;

    internal SceneManager(GameHost host, IReadOnlyList<ISceneSource> scenes)
    {
        _host = host;
        _scenes = scenes;
    }

    /// <summary>Build index of the loaded scene; -1 before the first load.</summary>
    public int CurrentIndex { get; private set; } = -1;

    public int SceneCount => _scenes.Count;

    /// <summary>The scene being built ahead (<see cref="PrepareAhead"/>) and not loaded yet, or null.</summary>
    public int? BuiltAhead => _ahead?.Builder.SceneIndex;

    /// <summary>Counts completed loads; tests use it to see that a load happened.</summary>
    public int LoadCount { get; private set; }

    public string SceneName(int index) => _scenes[index].Name;

    /// <summary>
    /// Runs on every scene built, before any of its objects joins the world: where a run's tooling
    /// adds objects of its own (the autopilot of <c>--autoplay</c>), so that a player's scenes carry none.
    /// </summary>
    public event Action<SceneBuilder>? Built;

    /// <summary>Requests a load; it happens at the start of the next frame. Asking again for the same load changes nothing.</summary>
    public void LoadScene(int index)
    {
        CheckIndex(index);
        if (_pendingIndex == index)
        {
            return;
        }

        _pendingIndex = index;
        _async = null;
        StartupTrace.Mark($"scene {index} asked for");
    }

    /// <summary>Starts a background load; the scene replaces the current one once activation is allowed.</summary>
    public SceneLoadOperation LoadSceneAsync(int index)
    {
        CheckIndex(index);
        if (_async is { } running && running.SceneIndex == index && !running.IsDone)
        {
            return running;
        }

        _pendingIndex = null;
        _async = new SceneLoadOperation(index);
        StartupTrace.Mark($"scene {index} asked for, in the background");
        return _async;
    }

    /// <summary>
    /// Builds a scene ahead, outside the world, a step each frame from the next one on (while the
    /// current scene runs; a step that needs something not made yet waits frames for it without
    /// holding one up), so that loading it later finds it built, or finishes what is left. Nothing
    /// of it runs until it is loaded; loading another scene drops it.
    /// </summary>
    public void PrepareAhead(int index)
    {
        CheckIndex(index);
        if (_ahead?.Builder.SceneIndex == index || CurrentIndex == index)
        {
            return;
        }

        var builder = new SceneBuilder(index);
        _ahead = new Ahead(builder, _scenes[index].BuildInSteps(builder).GetEnumerator());
        StartupTrace.Mark($"scene {index} asked for ahead");
    }

    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        if (root != obj)
        {
            obj.SetParent(null);
            root = obj;
        }

        root.Persistent = true;
    }

    /// <summary>Loads a scene at once (the first scene of a run, and tests).</summary>
    public void LoadNow(int index)
    {
        CheckIndex(index);
        _pendingIndex = null;
        _async = null;
        Activate(index, Prepare(index));
    }

    /// <summary>Frame step 2: applies the load requested during the previous frame.</summary>
    internal void ApplyPending()
    {
        if (_pendingIndex is { } index)
        {
            _pendingIndex = null;
            Activate(index, Prepare(index));
            return;
        }

        if (_async is not { } op)
        {
            if (_ahead is { Done: false } ahead && !ahead.Step())
            {
                Built?.Invoke(ahead.Builder);
                StartupTrace.Mark($"scene {ahead.Builder.SceneIndex} built ahead");
            }

            return;
        }

        if (op.Prepared is null)
        {
            // The scene's objects are built now, outside the world; nothing of them runs yet.
            op.Prepared = Prepare(op.SceneIndex);
            op.Progress = SceneLoadOperation.HeldProgress;
            return;
        }

        if (op.AllowSceneActivation)
        {
            _async = null;
            Activate(op.SceneIndex, op.Prepared);
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    private SceneBuilder Prepare(int index)
    {
        if (_ahead is { } ahead && ahead.Builder.SceneIndex == index)
        {
            _ahead = null;
            if (!ahead.Done)
            {
                ahead.RunRest();
                Built?.Invoke(ahead.Builder);
                StartupTrace.Mark($"scene {index} built (begun ahead)");
            }

            return ahead.Builder;
        }

        var builder = new SceneBuilder(index);
        _scenes[index].Build(builder);
        Built?.Invoke(builder);
        StartupTrace.Mark($"scene {index} built");
        return builder;
    }

    private void Activate(int index, SceneBuilder prepared)
    {
        if (_ahead is { } ahead && ahead.Builder.SceneIndex != index)
        {
            ahead.Drop();
            _ahead = null;
        }

        _host.UnloadSceneObjects();
        CurrentIndex = index;
        LoadCount++;
        prepared.AttachToWorld();
        _host.Components.RunPendingStarts();
        StartupTrace.Mark($"scene {index} started");
    }

    private void CheckIndex(int index)
    {
        if (index < 0 || index >= _scenes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the build holds scenes 0 to {_scenes.Count - 1}");
        }
    }

    /// <summary>A scene being built ahead: its builder, the steps of its build left, and what the next one waits for.</summary>
    private sealed class Ahead(SceneBuilder builder, IEnumerator<Task?> steps)
    {
        private Task? _waitingFor;

        public SceneBuilder Builder { get; } = builder;

        /// <summary>Whether every step has run.</summary>
        public bool Done { get; private set; }

        /// <summary>Runs the next step, unless what it waits for is not done yet; false once the last has run.</summary>
        public bool Step()
        {
            if (_waitingFor is { IsCompleted: false })
            {
                return true;
            }

            // A failure of what the step waited for is the build's.
            _waitingFor?.GetAwaiter().GetResult();
            _waitingFor = null;
            if (!steps.MoveNext())
            {
                Done = true;
                steps.Dispose();
                return false;
            }

            _waitingFor = steps.Current;
            return true;
        }

        /// <summary>Runs every step left at once, waiting for what they need.</summary>
        public void RunRest()
        {
            _waitingFor?.GetAwaiter().GetResult();
            while (steps.MoveNext())
            {
                steps.Current?.GetAwaiter().GetResult();
            }

            Done = true;
            steps.Dispose();
        }

        public void Drop() => steps.Dispose();
    }
}
