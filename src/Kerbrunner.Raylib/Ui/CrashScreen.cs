using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.UI;
using Raylib_cs;

namespace Kerbrunner.Raylib.Ui;

/// <summary>
/// The last screen of a run that stopped on a fatal error: it says what happened and names the
/// crash report, so that a player who started the game from an icon learns where it is. It
/// stays until a key, a click, the gamepad's A, B or Start or the window's close, or, in a run told how
/// many frames to last, for a fixed few frames.
/// </summary>
public static class CrashScreen
{
    public const string Title = "Kerbrunner has stopped";
    public const string Explanation = "An error the game cannot go on from has stopped it. The progress saved before it is kept.";
    public const string SendText = "Please send that file, and kerbrunner.log from the same folder, to the game's support.";
    public const string QuitText = "Press any key (or A, B or Start) or close the window to quit.";

    private static readonly Engine.Rendering.Color Back = new(0.07f, 0.08f, 0.1f, 1f);
    private static readonly Engine.Rendering.Color Card = new(0.13f, 0.14f, 0.17f, 1f);
    private static readonly Engine.Rendering.Color Body = new(0.86f, 0.87f, 0.9f, 1f);
    private static readonly Engine.Rendering.Color Path = new(1f, 0.78f, 0.16f, 1f);

    /// <summary>
    /// Shows the screen naming <paramref name="reportPath"/> (or saying none could be written);
    /// false when the window can no longer draw.
    /// </summary>
    /// <param name="frames">Draws this many frames and returns (test runs); null waits for the player.</param>
    /// <param name="screenshot">Saved after the last frame when given.</param>
    public static bool Show(RaylibBackends backends, string? reportPath, int? frames, string? screenshot)
    {
        var window = backends.Window;
        var painter = backends.Renderer.Painter;
        try
        {
            // The error may have struck in the middle of a frame: leave whatever mode it was in.
            Raylib_cs.Raylib.EndShaderMode();
            Raylib_cs.Raylib.EndScissorMode();
            Raylib_cs.Raylib.EndBlendMode();
            Rlgl.DisableBackfaceCulling();
            Raylib_cs.Raylib.SetTargetFPS(30);
            var where = reportPath is null ? "No report could be written: the details went to the terminal." : "A report was written to:";
            for (var frame = 0; frames is null || frame < frames; frame++)
            {
                if (frames is null && frame > 2 && (window.CloseRequested || AnyInput()))
                {
                    break;
                }

                Raylib_cs.Raylib.BeginDrawing();
                Draw(painter, where, reportPath);
                Raylib_cs.Raylib.EndDrawing();
            }

            if (screenshot is not null && !window.SaveScreenshot(screenshot, out var problem))
            {
                Log.Warn($"the crash screen's screenshot {MessageText.Escape(screenshot, MessageText.TextLength)} was not saved: {problem}");
            }

            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Debug("the crash screen could not be drawn: " + e.Message);
            return false;
        }
    }

    private static void Draw(UiPainter painter, string where, string? reportPath)
    {
        var width = Raylib_cs.Raylib.GetScreenWidth();
        var height = Raylib_cs.Raylib.GetScreenHeight();

        // The same scale as the game's own screens: the mean of the width and height ratios to 1280 × 720.
        var scale = MathF.Sqrt(width / 1280f * (height / 720f));
        Raylib_cs.Raylib.ClearBackground(Back.ToRaylib());
        var cardWidth = MathF.Min(width - (48f * scale), 940f * scale);
        var cardHeight = MathF.Min(height - (48f * scale), 440f * scale);
        var card = new UiRect((width - cardWidth) / 2f, (height - cardHeight) / 2f, cardWidth, cardHeight);
        painter.Rect(card, Card, 18f * scale);
        var pad = 40f * scale;
        var x = card.X + pad;
        var w = card.Width - (2f * pad);
        var y = card.Y + pad;
        UiRect Row(float h)
        {
            var r = new UiRect(x, y, w, h);
            y += h;
            return r;
        }

        painter.Text(Title, Row(50f * scale), 40f * scale, Engine.Rendering.Color.White, TextAlign.Left, bold: true);
        y += 14f * scale;
        painter.Text(Explanation, Row(62f * scale), 22f * scale, Body, TextAlign.Left, wrap: true);
        y += 10f * scale;
        painter.Text(where, Row(30f * scale), 22f * scale, Body, TextAlign.Left);
        if (reportPath is not null)
        {
            painter.Text(reportPath, Row(62f * scale), 22f * scale, Path, TextAlign.Left, wrap: true, bold: true);
        }

        y += 10f * scale;
        painter.Text(SendText, Row(62f * scale), 22f * scale, Body, TextAlign.Left, wrap: true);
        painter.Text(QuitText, new UiRect(x, card.Bottom - pad - (26f * scale), w, 26f * scale), 18f * scale, Body, TextAlign.Left);
    }

    private static bool AnyInput()
    {
        if (Raylib_cs.Raylib.GetKeyPressed() != 0 || Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            return true;
        }

        // raylib's "last button pressed" outlives the press: a button held while playing would close the screen at once.
        return Raylib_cs.Raylib.IsGamepadAvailable(0)
            && (Raylib_cs.Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown)
                || Raylib_cs.Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight)
                || Raylib_cs.Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight));
    }
}
