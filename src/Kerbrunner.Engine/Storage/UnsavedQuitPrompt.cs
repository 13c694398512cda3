/*
 * Builds a modal panel in code and drives it from the save store's state. Show finds or creates
 * the one component, whose OnCreated builds a hidden canvas, and Open then fills in the message,
 * stops the clock and shows the canvas. The three button handlers all end in Close, except a retry
 * that leaves writes unsaved, which goes back through Open with a changed message. Open and Close
 * share the held time scale, which means something only while the canvas is active.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Engine.Storage;

/// <summary>
/// Asked when the player quits the window while progress cannot be saved: Retry (which quits
/// once the save has been written), Quit without saving, or Keep playing (Escape / B). It sits
/// on a canvas above everything else, ads included, and holds the game's time while it shows.
/// </summary>
public sealed class UnsavedQuitPrompt : Component
{
    /// <summary>Above the ads' canvas.</summary>
    public const int CanvasSortOrder = 2000;

    public const string Title = "Progress cannot be saved";

    private static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    private static readonly Color PanelColor = new(0.1f, 0.12f, 0.17f, 1f);
    private static readonly Color TitleColor = new(0.99f, 0.78f, 0.1f, 1f);
    private static readonly Color Ink = new(0.97f, 0.97f, 0.98f, 1f);
    private static readonly Color RetryColor = new(0.2f, 0.75f, 0.35f, 1f);
    private static readonly Color QuitColor = new(0.9f, 0.25f, 0.25f, 1f);
    private static readonly Color KeepColor = new(0.18f, 0.21f, 0.28f, 1f);

    private SceneObject? _canvas;
    private Label? _message;
    /// <summary>
    /// The clock's scale from before the prompt opened; Open sets it and Close puts it back.
    /// </summary>
    private float _heldTimeScale = 1f;

    /// <summary>The message as shown: why, and what quitting now loses.</summary>
    public string Message => _message?.Text ?? string.Empty;

    /// <summary>
    /// Also false before OnCreated has made the canvas, since the pattern does not match null.
    /// </summary>
    public bool IsShowing => _canvas is { ActiveSelf: true };

    /// <summary>Shows the prompt (made on first use, kept across scene loads).</summary>
    public static UnsavedQuitPrompt Show(GameHost host)
    {
        // Closing deactivates only the child canvas, not this component's own object, so a hidden
        // prompt is found here and reused.
        var prompt = host.Components.Live<UnsavedQuitPrompt>().FirstOrDefault();
        if (prompt is null)
        {
            var root = SceneObject.Create(nameof(UnsavedQuitPrompt));
            SceneObject.DontDestroyOnLoad(root);
            prompt = root.AddComponent<UnsavedQuitPrompt>();
        }

        prompt.Open(stillFailing: false);
        return prompt;
    }

    public void OnRetryClick()
    {
        var store = Runtime.Prefs;
        store.RetryPendingWrites();
        if (store.HasUnsavedWrites)
        {
            // The prompt is already showing, so this only rewrites the message, with the store's
            // current problem.
            Open(stillFailing: true);
            return;
        }

        // Closing first restores the time scale, so the game is not left stopped while the quit
        // request is handled.
        Close();
        Runtime.Host.RequestQuit();
    }

    public void OnQuitWithoutSavingClick()
    {
        Close();
        Runtime.Host.QuitWithoutSaving();
    }

    public void OnKeepPlayingClick() => Close();

    protected override void OnCreated()
    {
        var canvas = _canvas = SceneObject.Create("Canvas", SceneObject);
        canvas.AddComponent<Canvas>(c => c.SortOrder = CanvasSortOrder);
        canvas.AddComponent<RectTransform>(r => r.Stretch());

        // Takes every press that misses the panel, so nothing of the game beneath is reached.
        var shade = SceneObject.Create("Shade", canvas);
        shade.AddComponent<RectTransform>(r => r.Stretch());
        // An Image has RaycastTarget on by default, which is what makes the shade catch presses.
        shade.AddComponent<Image>(i => i.Color = Shade);

        var panel = CodeWidgets.Placed(shade, "Panel", CodeWidgets.Middle, new Vector2(0f, 0f), new Vector2(760f, 360f));
        panel.AddComponent<Image>(i =>
        {
            i.Color = PanelColor;
            i.CornerRadius = 18f;
        });
        panel.AddComponent<UiPanel>();
        CodeWidgets.Text(panel, "Title", Title, 40f, TitleColor, CodeWidgets.Middle, new Vector2(0f, -125f), new Vector2(700f, 60f), bold: true);
        _message = CodeWidgets.Text(panel, "Message", string.Empty, 26f, Ink, CodeWidgets.Middle, new Vector2(0f, -30f), new Vector2(680f, 110f), wrap: true);

        // Offsets run from the panel's middle, with y growing downwards. Retry spans x -320 to -80
        // and the quit button -40 to 300, inside the panel's half width of 380.
        Action(panel, "Retry", "Retry", RetryColor, new Vector2(-200f, 75f), new Vector2(240f, 64f), OnRetryClick);
        Action(panel, "QuitWithoutSaving", "Quit without saving", QuitColor, new Vector2(130f, 75f), new Vector2(340f, 64f), OnQuitWithoutSavingClick);
        Action(panel, "KeepPlaying", "Keep playing", KeepColor, new Vector2(0f, 145f), new Vector2(220f, 44f), OnKeepPlayingClick, 22f).IsBack = true;
        // Starts hidden, so the first Open sees IsShowing as false and stops the clock.
        canvas.SetActive(false);
    }

    private void Open(bool stillFailing)
    {
        // A null problem falls back to a fixed phrase; any other must have at least one character,
        // because the next line reads problem[0].
        var problem = Runtime.Prefs.SaveProblem ?? "the save cannot be written";
        var why = char.ToUpperInvariant(problem[0]) + problem[1..];
        _message!.Text = (stillFailing ? "Still not saved. " : string.Empty) + $"{why}. If you quit now, what has not been saved is lost.";
        // Holds the scale only on the change from hidden to shown. A failed retry opens again
        // while the scale is 0; storing that would make Close restore 0 instead of, say, 1.
        if (!IsShowing)
        {
            _heldTimeScale = Runtime.Host.Clock.TimeScale;
            Runtime.Host.Clock.TimeScale = 0f;
            _canvas!.SetActive(true);
        }
    }

    private void Close()
    {
        // Without this check, closing a hidden prompt would overwrite the current time scale with
        // an old held one.
        if (IsShowing)
        {
            _canvas!.SetActive(false);
            Runtime.Host.Clock.TimeScale = _heldTimeScale;
        }
    }

    private static Button Action(SceneObject parent, string name, string caption, Color color, Vector2 position, Vector2 size, Action handler, float fontSize = 28f)
    {
        var obj = CodeWidgets.Placed(parent, name, CodeWidgets.Middle, position, size);
        obj.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = 14f;
        });
        var button = obj.AddComponent<Button>();
        button.OnClick.Bind(Binding.To(handler));
        CodeWidgets.Text(obj, "Caption", caption, fontSize, Ink, CodeWidgets.Middle, Vector2.Zero, size, bold: true);
        return button;
    }
}
