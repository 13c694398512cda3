using Kerbrunner.Engine.Scenes;
using Kerbrunner.Game.Ads;
using Kerbrunner.Game.State;

namespace Kerbrunner.Content.Menu;

/// <summary>
/// Objects that live for the whole run: the cross-scene flags and the ad facade. Every scene
/// that can come first carries them; a later copy removes itself.
/// </summary>
public static class SharedObjects
{
    public static void AddPersistent(SceneBuilder b)
    {
        b.Add<dontDestryOnLoad>(b.Object("CrossSceneFlags"));
        b.Add<AdsManager>(b.Object("Ads"));
    }
}
