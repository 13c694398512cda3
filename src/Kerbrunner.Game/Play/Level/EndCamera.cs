using static Kerbrunner.Game.State.SceneFields;

namespace Kerbrunner.Game.Play.Level;

/// <summary>The end of a level's view: the driving controls, map and chase camera give way to the vehicle's end camera.</summary>
internal static class EndCamera
{
    public static void Show(GameManager g) => Switch(g, on: true);

    /// <summary>Back to driving (an extra life).</summary>
    public static void Hide(GameManager g) => Switch(g, on: false);

    private static void Switch(GameManager g, bool on)
    {
        g.driveControls?.SetActive(!on);
        g.completeMiniMap?.SetActive(!on);
        g.driveCamera?.SetActive(!on);
        At(g.levelCompleteCameras, PlayedLevel.Vehicle, nameof(g.levelCompleteCameras))?.SetActive(on);
    }
}
