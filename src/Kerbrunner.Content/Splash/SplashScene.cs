/*
 * Builds the splash scene in one pass: persistent objects first, then the canvas with its picture
 * and texts, then the bar. Two components take over at run time. SplashLoading is handed the bar
 * and its speed, while NextSceneAhead has the following scene prepared.
 */
using Kerbrunner.Content.Art;
using Kerbrunner.Content.Menu;
using Kerbrunner.Content.Ui;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Frontend;

namespace Kerbrunner.Content.Splash;

/// <summary>The splash: the game's name and a bar that fills, then the menu.</summary>
public static class SplashScene
{
    /// <summary>Percent a second: the bar is full in 0.8 s.</summary>
    public const float FillSpeed = 125f;

    public static void Build(SceneBuilder b)
    {
        SharedObjects.AddPersistent(b);
        var ui = new UiKit(b);
        var canvas = ui.Canvas("Canvas");
        var back = ui.Box(canvas, "Backdrop", UiKit.Center(0, 0, 1280, 720), new Color(0.1f, 0.12f, 0.17f, 1f), 0f);
        // The canvas is 16:9 only in a window of that shape: at 4:3, 1110 units wide means about
        // 832 high, more than the 720 given here.
        back.GetComponent<RectTransform>()!.Stretch();
        ui.Picture(canvas, "Wheel", UiKit.Center(0, -150, 140, 140), Icons.SteeringWheel, Theme.Yellow);
        ui.Label(canvas, "Title", "KERBRUNNER", UiKit.Center(0, 10, 1000, 130), 110f, Theme.Yellow);
        ui.Label(canvas, "Tagline", "Pick up. Drop off. Beat the clock.", UiKit.Center(0, 100, 900, 50), 32f, Theme.TextDim);
        ui.Box(canvas, "Track", UiKit.Center(0, 220, 640, 24), Theme.PanelLight, 12f);
        // Shares the track's rectangle, so the two must be moved or resized together.
        var bar = ui.Box(canvas, "Bar", UiKit.Center(0, 220, 640, 24), Theme.Yellow, 12f);
        var image = bar.GetComponent<Image>()!;
        image.Fill = FillMethod.Horizontal;
        image.FillAmount = 0f;
        b.Add<SplashLoading>(b.Object("Splash"), s =>
        {
            s.loadingbar = bar;
            s.speed = FillSpeed;
        });
        // Prepares the scene at the current index plus one, so the scene order decides what gets
        // built.
        b.Add<NextSceneAhead>(b.Object("NextSceneAhead"));
    }
}
