using System.Globalization;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.Sequences;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Ads;
using Kerbrunner.Game.State;

namespace Kerbrunner.Game.Frontend;

/// <summary>
/// The loading panel: a scene loads in the background behind a slider and a percentage, and
/// takes over once it is ready.
/// </summary>
#pragma warning disable CS8981 // the loading screen keeps the game's given all-lower-case name
public sealed class loading : Component
#pragma warning restore CS8981
{
    public SceneObject? load;
    public Slider? slider;
    public Label? Loadingtext;

    /// <summary>The background load under way.</summary>
    public SceneLoadOperation? asyn;

    /// <summary>The buttons that leave for another scene, with its build index.</summary>
    public void load_screen(int sceneIndex)
    {
        if (sceneIndex < 0 || sceneIndex >= Runtime.Scenes.SceneCount)
        {
            Log.Debug($"there is no scene {sceneIndex} to load");
            return;
        }

        AdsManager.Instance?.ShowInterstitial();
        StartSequence(Load(sceneIndex));
    }

    private IEnumerator<Wait> Load(int sceneIndex)
    {
        AdsManager.Instance?.HideBannerBottomLeftLarge();
        SceneFields.Show(load, true);
        asyn = Runtime.Scenes.LoadSceneAsync(sceneIndex);
        asyn.AllowSceneActivation = false;
        while (!asyn.IsDone)
        {
            var progress = asyn.Progress;
            SetSlider(progress);

            // A load whose activation is held back stops at exactly 0.9: it is ready.
            if (progress == SceneLoadOperation.HeldProgress)
            {
                SetSlider(1f);
                var percent = (int)(Math.Clamp(progress / SceneLoadOperation.HeldProgress, 0f, 1f) * 100f);
                if (Loadingtext is not null)
                {
                    Loadingtext.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
                }

                asyn.AllowSceneActivation = true;
            }

            yield return Wait.NextFrame;
        }
    }

    private void SetSlider(float value)
    {
        if (slider is not null)
        {
            slider.Value = value;
        }
    }
}
