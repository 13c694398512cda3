using Kerbrunner.Content.Ui;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;

namespace Kerbrunner.Content.Options;

/// <summary>
/// The options screen: its pages (Display, Audio, Controls, Accessibility) one at a time behind
/// their tabs, opened over the settings panel of the main menu or of a level and closed back to
/// it. The tab in front has the focus first; left and right (or the shoulder buttons) turn the
/// pages, up and down walk the rows, Enter / A acts, Escape / B goes back. A line under the rows
/// says what just happened (a key moved from another action, a page put back), another which
/// keys do what for the device in hand.
/// </summary>
public sealed class OptionsMenu : Component
{
    private string _hintFor = string.Empty;
    private SceneObject? _over;
    private Button? _from;

    /// <summary>The screen, shown over everything else of its scene.</summary>
    public SceneObject? Panel { get; set; }

    /// <summary>The pages, in the order of <see cref="Tabs"/>.</summary>
    public SceneObject[] Pages { get; set; } = [];

    public Button[] Tabs { get; set; } = [];

    /// <summary>The option pages the tabs stand for (what a page's reset puts back).</summary>
    public OptionPage[] PageKinds { get; set; } = [];

    /// <summary>The line under the rows: what the last change did.</summary>
    public Label? Status { get; set; }

    /// <summary>The keys or pad buttons that move about the screen.</summary>
    public Label? Hint { get; set; }

    public int Page { get; private set; }

    public bool IsOpen => Panel is { ActiveInHierarchy: true };

    /// <summary>Shows the screen at the page it was left on; a keyboard or pad player finds the focus on its tab.</summary>
    public void Open() => Open(null, null);

    /// <summary>
    /// Opens over a settings panel: the screen goes when that panel does, however it is closed.
    /// Closed with the keys or the pad, the focus goes back to <paramref name="from"/>, the button that opened it.
    /// </summary>
    public void Open(SceneObject? over, Button? from)
    {
        _over = over;
        _from = from;
        Panel?.SetActive(true);
        Say(string.Empty);
        ShowPage(Page);
    }

    /// <summary>Back to the settings panel below.</summary>
    public void Close()
    {
        Panel?.SetActive(false);
        Runtime.Host.Ui.Focus(Runtime.Controls.LastDevice != InputDevice.Mouse && _from is { SceneObject.ActiveInHierarchy: true } ? _from : null);
    }

    public void ShowPage(int page)
    {
        if (Pages.Length == 0)
        {
            return;
        }

        Page = Math.Clamp(page, 0, Pages.Length - 1);
        for (var i = 0; i < Pages.Length; i++)
        {
            Pages[i].SetActive(i == Page);
        }

        for (var i = 0; i < Tabs.Length; i++)
        {
            // Only the page's own tab takes the focus, so that down from it reaches the first row.
            var own = i == Page;
            Tabs[i].SkipFocus = !own;
            if (Tabs[i].GetComponent<Image>() is { } look)
            {
                look.Color = own ? Theme.Yellow : Theme.PanelLight;
            }

            if (Tabs[i].SceneObject.Find("Caption")?.GetComponent<Label>() is { } caption)
            {
                caption.Color = own ? Theme.Ink : Theme.Text;
            }
        }

        if (IsOpen && Runtime.Controls.LastDevice != InputDevice.Mouse)
        {
            Runtime.Host.Ui.Focus(Tabs.ElementAtOrDefault(Page));
        }
    }

    /// <summary>Left or right on the focused tab: the page beside it.</summary>
    public void TurnPage(int direction) => ShowPage((Page + direction + Pages.Length) % Math.Max(1, Pages.Length));

    /// <summary>Puts the page's options back to their defaults (the Audio page's master volume too).</summary>
    public void ResetPage()
    {
        if (Page >= PageKinds.Length)
        {
            return;
        }

        var kind = PageKinds[Page];
        Runtime.Options.Reset(OptionCatalog.On(kind).Where(o => !o.Hidden));
        if (kind == OptionPage.Audio)
        {
            MasterVolume.Set(1f);
        }

        Say($"{kind} options put back to their defaults");
    }

    /// <summary>Shows <paramref name="message"/> on the status line (empty clears it).</summary>
    public void Say(string message)
    {
        if (Status is not null)
        {
            Status.Text = message;
        }
    }

    protected override void OnUpdate()
    {
        if (!IsOpen)
        {
            return;
        }

        if (_over is { ActiveInHierarchy: false })
        {
            Close();
            return;
        }

        var input = Runtime.Input;
        if (!Runtime.Host.Ui.InputCaptured && (input.GetPadDown(PadButton.LeftShoulder) || input.GetPadDown(PadButton.RightShoulder)))
        {
            TurnPage(input.GetPadDown(PadButton.RightShoulder) ? 1 : -1);
        }

        var device = Runtime.Controls.LastDevice == InputDevice.Gamepad ? PadHint : KeyHint;
        if (Hint is not null && !ReferenceEquals(device, _hintFor))
        {
            _hintFor = device;
            Hint.Text = device;
        }
    }

    private const string KeyHint = "↑ ↓ choose   ← → change   Enter set   Esc back";
    private const string PadHint = "D-pad choose   ← → change   A set   B back   LB / RB page";
}
