using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Content.Options;

/// <summary>A settings panel's way to the options screen, which stays open only while that panel does.</summary>
public sealed class OptionsOpener : Component
{
    public OptionsMenu? Menu { get; set; }

    /// <summary>The settings panel the screen opens over.</summary>
    public SceneObject? Over { get; set; }

    public void Open() => Menu?.Open(Over, GetComponent<Button>());
}
