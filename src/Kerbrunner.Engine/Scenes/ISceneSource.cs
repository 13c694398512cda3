namespace Kerbrunner.Engine.Scenes;

/// <summary>A scene of the build order: it builds its objects into a builder.</summary>
public interface ISceneSource
{
    string Name { get; }

    void Build(SceneBuilder builder);
}

/// <summary>A scene given by a name and a build delegate.</summary>
public sealed class SceneSource : ISceneSource
{
    private readonly Action<SceneBuilder> _build;

    public SceneSource(string name, Action<SceneBuilder> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public void Build(SceneBuilder builder) => _build(builder);
}
