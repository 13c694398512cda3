namespace Kerbrunner.Engine.Scenes;

/// <summary>A scene load under way in the background, whose activation can be held back.</summary>
public sealed class SceneLoadOperation
{
    /// <summary>Where progress stops while activation is held back.</summary>
    public const float HeldProgress = 0.9f;

    internal SceneLoadOperation(int sceneIndex) => SceneIndex = sceneIndex;

    public int SceneIndex { get; }

    /// <summary>0 to 1; it rises to exactly 0.9 and stays there until activation is allowed.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false the loaded scene waits at 0.9; setting it lets the scene replace the current one.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    internal SceneBuilder? Prepared { get; set; }
}
