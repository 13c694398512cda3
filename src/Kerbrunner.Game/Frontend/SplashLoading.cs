using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Game.Frontend;

/// <summary>The splash scene's bar: it fills at a fixed rate, then the next scene of the build loads.</summary>
public sealed class SplashLoading : Component
{
    /// <summary>The bar's image object; its fill amount shows the progress.</summary>
    public SceneObject? loadingbar;

    /// <summary>Progress in percent.</summary>
    public float currentamount;

    /// <summary>Percent per second of game time.</summary>
    public float speed;

    protected override void OnUpdate()
    {
        if (currentamount < 100f)
        {
            currentamount += speed * Time.DeltaTime;
        }
        else
        {
            LoadNextScene();
        }

        if (loadingbar?.GetComponent<Image>() is { } bar)
        {
            bar.FillAmount = currentamount / 100f;
        }
    }

    /// <summary>Asked for every frame until the scene changes; asking again changes nothing.</summary>
    private static void LoadNextScene()
    {
        var scenes = Runtime.Scenes;
        var next = scenes.CurrentIndex + 1;
        if (next >= scenes.SceneCount)
        {
            Log.Debug("the splash scene is the last of the build: there is no scene to pass on to");
            return;
        }

        scenes.LoadScene(next);
    }
}
