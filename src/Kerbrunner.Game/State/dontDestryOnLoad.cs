using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Game.State;

/// <summary>
/// Carries the flags that tell the menu scene where the player came from. One copy survives
/// every scene load for the whole run; a later load of its scene brings a duplicate, which
/// removes itself at once, so the flags keep their values.
/// </summary>
public sealed class dontDestryOnLoad : Component
{
    /// <summary>The surviving copy; empty until the first one is created.</summary>
    public static dontDestryOnLoad? instance;

    /// <summary>While set, every start of the menu scene opens the module stored under "ScreenToOpenOnMainScreen".</summary>
    public bool comingFromGamePlay;

    /// <summary>When set, the next module switch from the mode selection opens the garage instead.</summary>
    public bool comingFromGarage;

    /// <summary>When set, the next start of the menu scene opens the level selection.</summary>
    public bool comingFromGamePlayAfterCompletingMode;

    private bool _duplicate;

    static dontDestryOnLoad() => Statics.Register(static () => instance = null);

    /// <summary>True when this copy found a surviving one and removed itself.</summary>
    public bool IsDuplicate => _duplicate;

    protected override void OnCreated()
    {
        if (instance is { IsAlive: true })
        {
            _duplicate = true;
            SceneObject.Destroy(SceneObject);
            return;
        }

        instance = this;
    }

    protected override void OnStarted()
    {
        if (!_duplicate)
        {
            SceneObject.DontDestroyOnLoad(SceneObject);
        }
    }
}
