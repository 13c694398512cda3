using Kerbrunner.Engine.Core;

namespace Kerbrunner.Content.Options;

/// <summary>A row that switches something on or off: a click, Enter or left / right flips it; its pill says which.</summary>
public sealed class ToggleRow : Component
{
    private bool? _shown;

    public Func<bool> Get { get; set; } = static () => false;

    public Action<bool> Set { get; set; } = static _ => { };

    /// <summary>The pill shown while on, and the one shown while off.</summary>
    public SceneObject? On { get; set; }

    public SceneObject? Off { get; set; }

    public void Flip() => Set(!Get());

    public void Adjust(int direction) => Flip();

    protected override void OnUpdate()
    {
        var on = Get();
        if (on == _shown)
        {
            return;
        }

        _shown = on;
        On?.SetActive(on);
        Off?.SetActive(!on);
    }
}
