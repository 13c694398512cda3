namespace Kerbrunner.Engine.Scenes;

/// <summary>A scene of the build order: it builds its objects into a builder.</summary>
public interface ISceneSource
{
    string Name { get; }

    void Build(SceneBuilder builder);

    /// <summary>
    /// The same build cut into steps, each run by one step of the enumeration: what a scene built
    /// ahead (<see cref="SceneManager.PrepareAhead"/>) does one frame at a time. A step ends with
    /// null, or with a task the next step needs done (made on a worker): built ahead, it waits
    /// frames for it; built at once, it waits for it there. One step unless the scene cuts it finer.
    /// </summary>
    IEnumerable<Task?> BuildInSteps(SceneBuilder builder) => SceneSource.OneStep(this, builder);
}

/// <summary>A scene given by a name and a build delegate.</summary>
public sealed class SceneSource : ISceneSource
{
    private readonly Action<SceneBuilder>? _build;
    private readonly Func<SceneBuilder, IEnumerable<Task?>>? _steps;

    public SceneSource(string name, Action<SceneBuilder> build)
    {
        Name = name;
        _build = build;
    }

    /// <param name="name">The scene's name.</param>
    /// <param name="steps">The build, a step for each step of the enumeration.</param>
    public SceneSource(string name, Func<SceneBuilder, IEnumerable<Task?>> steps)
    {
        Name = name;
        _steps = steps;
    }

    public string Name { get; }

    public void Build(SceneBuilder builder)
    {
        if (_build is not null)
        {
            _build(builder);
            return;
        }

        foreach (var needed in _steps!(builder))
        {
            needed?.GetAwaiter().GetResult();
        }
    }

    public IEnumerable<Task?> BuildInSteps(SceneBuilder builder) => _steps is not null ? _steps(builder) : OneStep(this, builder);

    internal static IEnumerable<Task?> OneStep(ISceneSource source, SceneBuilder builder)
    {
        source.Build(builder);
        yield return null;
    }
}
