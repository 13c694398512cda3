/*
 * Puts together the tabbed options card of a scene and returns the OptionsMenu that runs it. Build
 * makes a builder for one use: BuildAll lays out the canvas, tabs and foot, BuildPage gathers one
 * page's rows, and Row picks the row maker for an option's type. The row makers hand their
 * components getters and setters onto the stored values, so the widgets are views and the store
 * stays the source. The menu object exists from the start, since tabs and rows bind to it while it
 * is still empty; it is filled and attached last. EffectsSlider and OpenButton instead put
 * controls on a settings panel's own card.
 */
using System.Globalization;
using System.Numerics;
using Kerbrunner.Content.Art;
using Kerbrunner.Content.Ui;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;

namespace Kerbrunner.Content.Options;

/// <summary>
/// Builds the options screen of a scene: one page per <see cref="OptionPage"/>, each row made from
/// what <see cref="OptionCatalog"/> declares for it (a switch, a number's slider, a choice's
/// chooser, an action's binding), so an option declared anywhere shows up with no more work. The
/// Audio page leads with the master volume, which is kept in the progress store as it always was.
/// </summary>
internal sealed class OptionsScreen
{
    /// <summary>In front of the scene's own screens, behind the ads and the unsaved-progress prompt.</summary>
    public const int SortOrder = 500;

    /// <summary>
    /// Half of this, 440 units, is the limit for everything placed from a row's centre; the scroll
    /// buttons stand just outside it, still inside the card's half width of 480.
    /// </summary>
    private const float RowWidth = 880f;
    private const float RowHeight = 46f;

    /// <summary>The rows' area: from under the tabs to over the status line, in canvas units from the card's edges.</summary>
    private const float ListTop = 134f;
    /// <summary>
    /// The status line spans 77 to 107 units above the card's foot and the tabs 75 to 125 below its
    /// top, so 116 and 134 each leave a gap of 9. Move either constant together with those
    /// controls.
    /// </summary>
    private const float ListBottom = 116f;

    /// <summary>
    /// The order here is the order of tabs, pages and page kinds alike. The titles also name the
    /// page objects and, after "Tab", the tab buttons, so they must differ from one another.
    /// </summary>
    private static readonly (OptionPage Page, string Title)[] PageTitles =
    [
        (OptionPage.Display, "Display"), (OptionPage.Audio, "Audio"), (OptionPage.Controls, "Controls"), (OptionPage.Accessibility, "Accessibility"),
    ];

    private readonly UiKit _ui;
    private readonly GameWidgets _widgets;
    private readonly OptionsMenu _menu = new();

    private OptionsScreen(UiKit ui, GameWidgets widgets)
    {
        _ui = ui;
        _widgets = widgets;
    }

    /// <summary>Builds the screen, hidden, on a canvas of its own; open it with <see cref="OptionsMenu.Open"/>.</summary>
    public static OptionsMenu Build(UiKit ui, GameWidgets widgets) => new OptionsScreen(ui, widgets).BuildAll();

    private static PlayerOptions Player => Runtime.Options;

    /// <summary>A settings panel's effects slider: the player's effects volume, shown each time the panel opens.</summary>
    public static Slider EffectsSlider(UiKit ui, SceneObject card, Place place)
    {
        var slider = ui.Slider(card, "Effects", place);
        // The component sits on the slider's own object, so it is activated with the settings
        // panel and reads the option afresh then. It does so without raising the value-changed
        // event, which keeps a mere refresh from writing back to the options.
        var option = ui.Builder.Add<OptionSlider>(slider.SceneObject, o =>
        {
            o.Option = AudioOptions.Effects;
            o.Slider = slider;
        });
        slider.OnValueChanged.Bind(Binding<float>.To(option.Changed));
        return slider;
    }

    /// <summary>The way from a settings panel (the card's parent) to the options screen, at the card's top right.</summary>
    public static Button OpenButton(UiKit ui, GameWidgets widgets, SceneObject card, OptionsMenu options)
    {
        // Made before the button because the button's click binds to its Open. Over is the whole
        // settings panel, not the card: once that panel is inactive, the menu's update closes the
        // options screen too.
        var opener = new OptionsOpener { Menu = options, Over = card.Parent };
        var button = widgets.Button(card, "MoreOptions", "More options", UiKit.At(1f, 0f, -130, 48, 220, 56), Theme.PanelLight, Icons.Settings, true, Binding.To(opener.Open));
        // The opener has to be on the button's own object: it looks up the Button beside it and
        // passes that to the menu as the place the focus returns to.
        ui.Builder.Add(button.SceneObject, opener);
        return button;
    }

    private OptionsMenu BuildAll()
    {
        var b = _ui.Builder;
        var canvas = _ui.Canvas("OptionsCanvas", SortOrder);
        // Starts inactive; OptionsMenu.Open and Close switch this object, and IsOpen reads it.
        var panel = b.Object("Options", canvas, active: false);
        b.Add<RectTransform>(panel, r => r.Stretch());
        b.Add<Image>(panel, i => i.Color = new Color(0.05f, 0.06f, 0.09f, 0.92f));
        b.Add<UiPanel>(panel, p => p.TakesArrows = true);

        // As tall as the window, short of a strip at the foot where the corner banners may sit.
        var card = _ui.Box(panel, "Card", UiKit.Center(0, 0, 960, 0), Theme.Panel);
        var cardRect = card.GetComponent<RectTransform>()!;
        // Anchored to the top and bottom of the canvas, so the height in Size is a difference: 80
        // units less than the canvas. Moving the card up by 24 splits those 80 into 16 free at the
        // top and 64 at the foot.
        cardRect.AnchorMin = new Vector2(0.5f, 0f);
        cardRect.AnchorMax = new Vector2(0.5f, 1f);
        cardRect.Size = new Vector2(960, -80);
        cardRect.Position = new Vector2(0, -24);
        _ui.Label(card, "Title", "Options", UiKit.At(0.5f, 0f, 0, 38, 600, 56), 44f, Theme.Yellow);

        var tabs = new List<Button>();
        var pages = new List<SceneObject>();
        for (var i = 0; i < PageTitles.Length; i++)
        {
            var (kind, title) = PageTitles[i];
            // The factor 1.5 centres exactly four tabs: the middles fall at -330, -110, 110 and
            // 330, and a width of 210 leaves 10 between them. Another entry in PageTitles needs a
            // new factor and narrower tabs, as five at this pitch would be wider than the card.
            var tab = _widgets.Button(card, "Tab" + title, title, UiKit.At(0.5f, 0f, (i - 1.5f) * 220, 100, 210, 50), Theme.PanelLight, null, true, Binding.To(_menu.ShowPage, i));
            tab.OnAdjust.Bind(Binding<int>.To(_menu.TurnPage));
            tabs.Add(tab);
            // Each page is built here with its rows, inactive; ShowPage later turns on the one
            // chosen and turns off the rest.
            pages.Add(BuildPage(card, kind, title));
        }

        _menu.Status = _ui.Label(card, "Status", string.Empty, UiKit.At(0.5f, 1f, 0, -92, 900, 30), 24f, Theme.Yellow);
        _menu.Hint = _ui.Label(card, "Hint", string.Empty, UiKit.At(0.5f, 1f, 0, -40, 420, 30), 20f, Theme.TextDim);
        _widgets.Button(card, "Reset", "Reset page", UiKit.At(0.5f, 1f, -340, -40, 200, 52), Theme.PanelLight, null, true, Binding.To(_menu.ResetPage));
        _widgets.Button(card, "Back", "Back", UiKit.At(0.5f, 1f, 340, -40, 200, 52), Theme.Yellow, Icons.Back, true, Binding.To(_menu.Close)).IsBack = true;

        // Tabs, Pages and PageKinds are read with the same page index, so they must keep the same
        // length and order. A mismatch would make a tab show one page and Reset put back another.
        _menu.Panel = panel;
        _menu.Tabs = tabs.ToArray();
        _menu.Pages = pages.ToArray();
        _menu.PageKinds = PageTitles.Select(p => p.Page).ToArray();
        // On the canvas rather than on the panel, so that hiding the panel does not switch off the
        // menu itself.
        b.Add(canvas, _menu);
        return _menu;
    }

    private SceneObject BuildPage(SceneObject card, OptionPage kind, string title)
    {
        var b = _ui.Builder;
        var page = _ui.Group(card, title, active: false);

        // From under the tabs to over the status line.
        var list = _ui.Group(page, "Rows", UiKit.At(0.5f, 0f, 0, 0, RowWidth, 0));
        var listRect = list.GetComponent<RectTransform>()!;
        // Stretched like the card: the height is the page's less 250, and the middle moves down by
        // (134 - 116) / 2 = 9. The top edge thus lies 125 + 9 = 134 below the page's top and the
        // bottom edge 125 - 9 = 116 above its foot.
        listRect.AnchorMin = new Vector2(0.5f, 0f);
        listRect.AnchorMax = new Vector2(0.5f, 1f);
        listRect.Size = new Vector2(RowWidth, -(ListTop + ListBottom));
        listRect.Position = new Vector2(0, (ListTop - ListBottom) / 2f);

        var rows = new List<SceneObject>();
        if (kind == OptionPage.Audio)
        {
            // Added by hand because the master volume is no catalog option; for the same reason
            // OptionsMenu.ResetPage puts it back separately.
            rows.Add(Slider(list, PrefKeys.Volume, "Master volume", 0f, 1f, 0.05f, "0%", static () => Prefs.Store.readFloat(PrefKeys.Volume), MasterVolume.Set));
        }

        // The captions go in once, just before the first binding, and a page without bindings gets
        // none. They count as a row, so they take a place in the list like the others.
        var headed = false;
        foreach (var option in OptionCatalog.On(kind).Where(o => !o.Hidden))
        {
            if (option is ControlBindingOption && !headed)
            {
                rows.Add(BindingHeader(list));
                headed = true;
            }

            // An option of a type that Row has no case for gives null and is left out of the page.
            if (Row(list, option) is { } row)
            {
                rows.Add(row);
            }
        }

        // The list comes before its two buttons, whose clicks bind to its ScrollBy, and is then
        // given them as Up and Down. The buttons belong to the page, not to the list, so they are
        // not among the scrolled rows.
        var scroll = b.Add<RowList>(list, l => l.Rows = rows.ToArray());
        scroll.Up = ScrollButton(page, "ScrollUp", -1, scroll);
        scroll.Down = ScrollButton(page, "ScrollDown", 1, scroll);
        return page;
    }

    /// <summary>
    /// The UI scale's case has to stand before the general number case, which would otherwise take
    /// it and skip SetUiScale's message. Choices are passed as functions, so a chooser asks for
    /// them when it needs them; the monitor's modes may not be known yet while the screen is built.
    /// A new kind of option needs a case here.
    /// </summary>
    private SceneObject? Row(SceneObject list, Option option) => option switch
    {
        BoolOption o => Toggle(list, o.Key, o.Label, () => Player.Get(o), v => Player.Set(o, v)),
        NumberOption o when o == AccessibilityOptions.UiScale => Slider(list, o.Key, o.Label, o.Min, o.Max, o.Step, o.Format, () => Player.Get(o), SetUiScale),
        NumberOption o => Slider(list, o.Key, o.Label, o.Min, o.Max, o.Step, o.Format, () => Player.Get(o), v => Player.Set(o, v), o.HasAuto),
        ChoiceOption o => Chooser(list, o.Key, o.Label, () => o.Choices, () => Player.Get(o), v => Player.Set(o, v)),
        ResolutionOption o => Chooser(list, o.Key, o.Label, MonitorModes, () => Player.Get(o), v => Player.Set(o, v)),
        ControlBindingOption o => ActionRow(list, o),
        _ => null,
    };

    /// <summary>A larger UI scale takes only as far as the window has room: the status line says so.</summary>
    private void SetUiScale(float scale)
    {
        // Stored first, because the comparison below uses the value as the options hold it.
        Player.Set(AccessibilityOptions.UiScale, scale);
        var (w, h) = (Runtime.Screen.Width, Runtime.Screen.Height);
        // How much larger the canvas really gets than at scale 1. If 1.5 is stored but the window
        // only allows 1.2 times, 1.2 is under 1.495 and the line names 120%. The margin of 0.005
        // is half of the last percent shown, so rounding alone raises no message; when there is
        // room, an earlier message is cleared.
        var room = Canvas.ScaleFor(w, h, scale) / Canvas.ScaleFor(w, h, 1f);
        _menu.Say(room < Player.Get(AccessibilityOptions.UiScale) - 0.005f
            ? string.Create(CultureInfo.InvariantCulture, $"This window has room for a UI scale of {room:0%} at most")
            : string.Empty);
    }

    /// <summary>"Desktop" and the monitor's modes, as the window found them (headless: only "Desktop").</summary>
    private static IReadOnlyList<(string Value, string Label)> MonitorModes()
        => Runtime.Screen.Modes.Select(m => ResolutionOption.Of(m.Width, m.Height)).Prepend(ResolutionOption.Desktop)
            .Select(v => (v, ResolutionOption.LabelOf(v))).ToList();

    /// <summary>A row's button, the focus target, with the option's name on its left.</summary>
    private Button RowButton(SceneObject list, string key, string label)
    {
        // Each row is made at the first slot, half a pitch below the list's top; nothing in this
        // class spaces them out, and RowList receives them in page order.
        var row = _ui.Button(list, key, null, UiKit.At(0.5f, 0f, 0, RowList.Pitch / 2f, RowWidth, RowHeight), Theme.PanelLight);
        _ui.Label(row.SceneObject, "Label", label, UiKit.At(0f, 0.5f, 220, 0, 400, RowHeight), 26f, Theme.Text, TextAlign.Left);
        return row;
    }

    private SceneObject Toggle(SceneObject list, string key, string label, Func<bool> get, Action<bool> set)
    {
        var row = RowButton(list, key, label);
        // The two boxes share one place and are handed to the ToggleRow as its On and Off looks.
        var on = _ui.Box(row.SceneObject, "On", UiKit.Center(355, 0, 150, 36), Theme.Yellow, 18f);
        _ui.Label(on, "Caption", "On", UiKit.Center(0, 0, 140, 36), 24f, Theme.Ink);
        var off = _ui.Box(row.SceneObject, "Off", UiKit.Center(355, 0, 150, 36), Theme.Panel, 18f);
        _ui.Label(off, "Caption", "Off", UiKit.Center(0, 0, 140, 36), 24f, Theme.TextDim);
        var toggle = _ui.Builder.Add<ToggleRow>(row.SceneObject, t =>
        {
            t.Get = get;
            t.Set = set;
            t.On = on;
            t.Off = off;
        });
        row.OnClick.Bind(Binding.To(toggle.Flip));
        row.OnAdjust.Bind(Binding<int>.To(toggle.Adjust));
        return row.SceneObject;
    }

    /// <param name="auto">Whether the option has an "Auto" state: the slider's left end, a step below the lowest number.</param>
    private SceneObject Slider(SceneObject list, string key, string label, float min, float max, float step, string format, Func<float> get, Action<float> set, bool auto = false)
    {
        var row = RowButton(list, key, label);
        // With an Auto state the track is one step longer than the numbers: a lowest value of 0.5
        // and a step of 0.1 start it at 0.4. The SliderRow below still gets the true lowest value,
        // along with HasAuto, so it can tell the extra step from a number.
        var slider = _ui.Slider(row.SceneObject, "Slider", UiKit.Center(190, 0, 250, 22), auto ? min - step : min, max);
        var value = _ui.Label(row.SceneObject, "Value", string.Empty, UiKit.Center(380, 0, 90, 40), 24f, Theme.Text, TextAlign.Right);
        var number = _ui.Builder.Add<SliderRow>(row.SceneObject, s =>
        {
            s.Get = get;
            s.Set = set;
            (s.Min, s.Max, s.Step, s.Format) = (min, max, step, format);
            s.HasAuto = auto;
            s.Slider = slider;
            s.Value = value;
        });
        // Two ways in: dragging reports the slider's value to the SliderRow, while left and right
        // on the focused row send it a direction.
        slider.OnValueChanged.Bind(Binding<float>.To(number.Dragged));
        row.OnAdjust.Bind(Binding<int>.To(number.Adjust));
        return row.SceneObject;
    }

    private SceneObject Chooser(SceneObject list, string key, string label, Func<IReadOnlyList<(string Value, string Label)>> choices, Func<string> get, Action<string> set)
    {
        var row = RowButton(list, key, label);
        var value = _ui.Label(row.SceneObject, "Value", string.Empty, UiKit.Center(272, 0, 210, 40), 24f, Theme.Text);
        var chooser = _ui.Builder.Add<ChoiceRow>(row.SceneObject, c =>
        {
            c.Choices = choices;
            c.Get = get;
            c.Set = set;
            c.Value = value;
        });
        // The arrows call the same Adjust as left and right on the row, which wraps round at both
        // ends; a click elsewhere on the row steps forward.
        Arrow(row.SceneObject, "Previous", 140, Icons.ArrowLeft, Binding.To(chooser.Adjust, -1));
        Arrow(row.SceneObject, "Next", 405, Icons.ArrowRight, Binding.To(chooser.Adjust, 1));
        row.OnClick.Bind(Binding.To(chooser.Next));
        row.OnAdjust.Bind(Binding<int>.To(chooser.Adjust));
        return row.SceneObject;
    }

    /// <summary>The captions over the binding rows' three cells.</summary>
    private SceneObject BindingHeader(SceneObject list)
    {
        // The same size and place as a row button, and the same CellX columns, so the captions
        // stand over the cells; being a plain group, it has no button to take the focus.
        var header = _ui.Group(list, "BindingHeader", UiKit.At(0.5f, 0f, 0, RowList.Pitch / 2f, RowWidth, RowHeight));
        _ui.Label(header, "Action", "Action", UiKit.At(0f, 0.5f, 220, 0, 400, RowHeight), 22f, Theme.TextDim, TextAlign.Left);
        var captions = new[] { "Key", "Second key", "Gamepad" };
        for (var i = 0; i < captions.Length; i++)
        {
            _ui.Label(header, captions[i].Replace(" ", string.Empty, StringComparison.Ordinal), captions[i], UiKit.Center(CellX(i), 0, 126, RowHeight), 20f, Theme.TextDim);
        }

        return header;
    }

    private SceneObject ActionRow(SceneObject list, ControlBindingOption option)
    {
        var row = RowButton(list, option.Key, option.Label);
        // Made before the cells because each cell's click binds to its Listen, but attached only
        // once Cells and Marks are filled: its update writes to three cells by index and would
        // fail on an empty array.
        var binding = new BindingRow { Option = option, Menu = _menu, Row = row };
        var cells = new List<Label>();
        var marks = new List<SceneObject>();
        // The position here is the column number that BindingRow casts to a BindingSlot, so the
        // order must stay first key, second key, pad.
        string[] names = ["Key1", "Key2", "Pad"];
        for (var i = 0; i < names.Length; i++)
        {
            // Four units larger than the cell on each side, which leaves a border round it.
            // BindingRow turns it on for the chosen column only.
            marks.Add(_ui.Box(row.SceneObject, names[i] + "Mark", UiKit.Center(CellX(i), 0, 130, 44), Theme.Yellow, 12f, active: false));
            var cell = _ui.Button(row.SceneObject, names[i], null, UiKit.Center(CellX(i), 0, 122, 36), Theme.Panel, null, true, Binding.To(binding.Listen, i));
            // The focus stays on the row, where left and right choose the column; a cell can still
            // be clicked to listen for it directly.
            cell.SkipFocus = true;
            cells.Add(_ui.Label(cell.SceneObject, "Caption", string.Empty, UiKit.Center(0, 0, 118, 34), 22f, Theme.Text));
        }

        binding.Cells = cells.ToArray();
        binding.Marks = marks.ToArray();
        _ui.Builder.Add(row.SceneObject, binding);
        row.OnClick.Bind(Binding.To(binding.Rebind));
        row.OnAdjust.Bind(Binding<int>.To(binding.Adjust));
        return row.SceneObject;
    }

    /// <summary>
    /// Centres at 100, 230 and 360 from the row's middle. The marks, 130 wide, just touch, and the
    /// last ends at 425, within the row's 440.
    /// </summary>
    private static float CellX(int column) => 100 + (column * 130);

    /// <summary>A small button at the row list's right end that scrolls it one row (turned arrow pictures).</summary>
    private SceneObject ScrollButton(SceneObject page, string name, int direction, RowList scroll)
    {
        // Measured from the page's top for the upper button and from its foot for the lower. Being
        // 40 high, they end level with the list's edges: the upper covers 134 to 174 from the top,
        // the lower 116 to 156 from the foot.
        var y = direction < 0 ? ListTop + 20 : -ListBottom - 20;
        var button = _ui.Button(page, name, null, UiKit.At(0.5f, direction < 0 ? 0f : 1f, (RowWidth / 2f) + 22, y, 30, 40), Theme.PanelLight, null, false,
            Binding.To(scroll.ScrollBy, direction));
        button.SkipFocus = true;
        var arrow = _ui.Picture(button.SceneObject, "Arrow", UiKit.Center(0, 0, 24, 24), Icons.ArrowRight, Theme.Text);
        // One right-pointing picture serves for both: reordering its texture corners turns it, and
        // the two orders are half a turn apart, so the arrows point opposite ways.
        arrow.GetComponent<Image>()!.SpriteRegion = direction < 0
            ? new UvQuad(Vector2.UnitX, Vector2.One, Vector2.UnitY, Vector2.Zero)
            : new UvQuad(Vector2.UnitY, Vector2.Zero, Vector2.UnitX, Vector2.One);
        return button.SceneObject;
    }

    private void Arrow(SceneObject row, string name, float x, Texture icon, Binding step)
    {
        var arrow = _ui.Button(row, name, null, UiKit.Center(x, 0, 38, 38), Theme.Panel, icon, true, step);
        // Out of the focus order, so up and down go from row to row without stopping at the
        // arrows.
        arrow.SkipFocus = true;
    }
}
