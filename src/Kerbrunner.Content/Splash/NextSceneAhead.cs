using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Content.Splash;

/// <summary>
/// Has the scene after this one built ahead, a step a frame from the second frame on, while the
/// splash's bar fills: when the bar asks for it, it is ready. The first frame is left alone, so
/// that the splash is on the screen as soon as it can be.
/// </summary>
public sealed class NextSceneAhead : Component
{
    private bool _asked;

    protected override void OnUpdate()
    {
        if (_asked)
        {
            return;
        }

        _asked = true;
        var scenes = Runtime.Scenes;
        if (scenes.CurrentIndex + 1 < scenes.SceneCount)
        {
            scenes.PrepareAhead(scenes.CurrentIndex + 1);
        }
    }
}
