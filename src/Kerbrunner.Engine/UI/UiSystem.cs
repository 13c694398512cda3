using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;

namespace Kerbrunner.Engine.UI;

/// <summary>
/// Routes input to the UI: pointer presses and clicks on the front-most element under the
/// pointer, slider drags, typing into the focused field, and keyboard / gamepad focus moving
/// between the interactable buttons of the front-most panel (Tab or arrows or D-pad move,
/// Enter or A presses, Escape or B presses the panel's back button). A focused button that
/// takes left and right (<see cref="Button.Adjustable"/>: a chooser, a slider's row) gets them
/// in place of a move. Each frame it also tells the front panel's buttons which of those keys
/// would press them, for their hints.
/// </summary>
public sealed class UiSystem
{
    private readonly List<SceneObject> _drawOrder = new();
    private readonly List<float> _drawAlpha = new();
    private readonly List<bool> _drawTakesPointer = new();
    private readonly List<Button> _focusable = new();
    private readonly List<Button> _front = new();
    private readonly List<Button> _roled = new();
    private readonly List<Canvas> _canvases = new();
    private Button? _pointerButton;
    private Slider? _dragSlider;
    private InputField? _field;

    /// <summary>The button with the keyboard or gamepad focus, if any.</summary>
    public Button? Focused { get; private set; }

    public InputField? FocusedField => _field;

    /// <summary>Arrow keys move the focus; the driving controls switch it off while they are live.</summary>
    public bool ArrowNavigation { get; set; } = true;

    /// <summary>
    /// Set while a control takes the next key or pad button for itself (a binding being set):
    /// the UI then reads neither focus keys nor pointer presses.
    /// </summary>
    public bool InputCaptured { get; set; }

    /// <summary>Gives the keyboard and gamepad focus to <paramref name="button"/> (null: to none).</summary>
    public void Focus(Button? button) => Focused = button is { CanPress: true } ? button : null;

    /// <summary>The UI objects in draw order: canvases by sort order, each depth first, active only.</summary>
    public IReadOnlyList<SceneObject> DrawOrder(World world)
    {
        _drawOrder.Clear();
        _drawAlpha.Clear();
        _drawTakesPointer.Clear();
        _canvases.Clear();
        // The live canvases are those of the running host's world.
        var live = world == Runtime.Host.World ? Canvas.Live : [];
        for (var i = 0; i < live.Count; i++)
        {
            // A canvas inside another is drawn as part of the outer one's tree.
            if (!InLiveCanvas(live[i].SceneObject.Parent))
            {
                _canvases.Add(live[i]);
            }
        }

        _canvases.Sort(CanvasOrder);
        foreach (var canvas in _canvases)
        {
            Collect(canvas.SceneObject, 1f, true);
        }

        return _drawOrder;
    }

    /// <summary>
    /// How opaque entry <paramref name="index"/> of the last <see cref="DrawOrder"/> is drawn:
    /// the product of the alphas of the <see cref="UiGroup"/>s it lies in.
    /// </summary>
    public float DrawnAlpha(int index) => _drawAlpha[index];

    /// <summary>
    /// Lets go of the controls of a scene being unloaded: the focus, a press or drag under way,
    /// the field being typed into, and the lists kept between frames, which would otherwise keep
    /// the old scene reachable.
    /// </summary>
    internal void ForgetScene()
    {
        Focused = null;
        _pointerButton = null;
        _dragSlider = null;
        _field = null;
        _focusable.Clear();
        _front.Clear();
        _roled.Clear();
        _drawOrder.Clear();
        _drawAlpha.Clear();
        _drawTakesPointer.Clear();
        _canvases.Clear();
    }

    internal void FocusField(InputField? field)
    {
        if (_field is not null && _field != field && _field.IsEditing)
        {
            var previous = _field;
            _field = null;
            previous.EndEdit();
        }

        _field = field;
    }

    /// <summary>Frame step 4, before the per-frame hooks: pointer, typing and focus.</summary>
    internal void Process(InputState input, World world)
    {
        if (_pointerButton is { } held && !held.CanPress)
        {
            _pointerButton = null;
        }

        if (Focused is { CanPress: false })
        {
            Focused = null;
        }

        if (InputCaptured)
        {
            return;
        }

        if (input.PointerPressed || input.PointerReleased || input.PointerDown || input.Pointer is not null)
        {
            ProcessPointer(input, world);
        }

        if (_field is { } field)
        {
            ProcessTyping(input, field);
            MarkKeyRoles(world, typing: true);
            return;
        }

        ProcessFocusKeys(input, world);
        MarkKeyRoles(world, typing: false);
    }

    private void ProcessPointer(InputState input, World world)
    {
        var p = input.Pointer;
        var order = DrawOrder(world);
        SceneObject? hit = p is { } pos ? PointerHit(pos) : null;
        var hoverButton = hit?.GetComponentInParent<Button>();
        foreach (var o in order)
        {
            if (o.GetComponent<Button>() is { } b)
            {
                b.IsHovered = b == hoverButton;
            }
        }

        if (input.PointerPressed && hit is not null)
        {
            if (hit.GetComponentInParent<Slider>() is { IsLive: true, Interactable: true } slider)
            {
                _dragSlider = slider;
            }
            else if (hit.GetComponentInParent<InputField>() is { IsLive: true, Interactable: true } field)
            {
                field.BeginEdit();
            }
            else if (hoverButton is { CanPress: true })
            {
                if (_field is not null)
                {
                    FocusField(null);
                }

                _pointerButton = hoverButton;
                hoverButton.Press();
            }
            else if (_field is not null)
            {
                FocusField(null);
            }
        }

        if (_dragSlider is { } drag && p is { } at)
        {
            if (drag.IsLive && drag.GetComponent<RectTransform>() is { } rt)
            {
                var r = rt.Rect;
                drag.SetNormalized(r.Width > 0 ? (at.X - r.X) / r.Width : 0f);
            }
        }

        if (input.PointerReleased)
        {
            _dragSlider = null;
            if (_pointerButton is { } pressed)
            {
                _pointerButton = null;
                pressed.Release(click: pressed == hoverButton);
            }
        }
    }

    /// <summary>
    /// The front-most object of <paramref name="order"/> (a draw order) that a pointer press at
    /// <paramref name="p"/> lands on: a button, slider or field, or whatever is drawn over them,
    /// such as a panel's shade. Null where the press reaches no UI.
    /// </summary>
    public static SceneObject? HitTest(IReadOnlyList<SceneObject> order, Vector2 p)
    {
        for (var i = order.Count - 1; i >= 0; i--)
        {
            if (Blocks(order[i], p))
            {
                return order[i];
            }
        }

        return null;
    }

    /// <summary>A press at <paramref name="p"/> stops at <paramref name="o"/>: a control, or a picture that takes presses, under it.</summary>
    private static bool Blocks(SceneObject o, Vector2 p)
        => o.GetComponent<RectTransform>() is { } rt && rt.Rect.Contains(p)
            && (o.GetComponent<Button>() is not null
                || o.GetComponent<Slider>() is not null
                || o.GetComponent<InputField>() is not null
                || o.GetComponent<Image>() is { RaycastTarget: true, Color.A: > 0.01f });

    /// <summary>
    /// Whether a pointer press at <paramref name="p"/> lands on <paramref name="control"/> (or on
    /// a widget inside it), with groups that let the pointer through left out. Controls that read
    /// the pointer themselves (the steering wheel) ask this, so a panel's shade stops them too.
    /// </summary>
    public bool PointerLandsOn(World world, SceneObject control, Vector2 p)
    {
        DrawOrder(world);
        return IsOrIsIn(PointerHit(p), control);
    }

    /// <summary>
    /// Whether a pointer press at the middle of <paramref name="control"/> would land on it
    /// rather than on something drawn over it (a panel's shade). Keys and gamepads that stand in
    /// for the pointer on a control ask this first, so a panel stops them as it stops a click.
    /// </summary>
    public bool Reaches(World world, SceneObject control)
    {
        if (!control.ActiveInHierarchy || control.GetComponent<RectTransform>() is not { } rt)
        {
            return false;
        }

        return IsOrIsIn(HitTest(DrawOrder(world), rt.Rect.Center), control);
    }

    private static bool IsOrIsIn(SceneObject? o, SceneObject control)
    {
        for (; o is not null; o = o.Parent)
        {
            if (o == control)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary><see cref="HitTest"/> over the last draw order, passing through groups that let the pointer through.</summary>
    private SceneObject? PointerHit(Vector2 p)
    {
        for (var i = _drawOrder.Count - 1; i >= 0; i--)
        {
            if (_drawTakesPointer[i] && Blocks(_drawOrder[i], p))
            {
                return _drawOrder[i];
            }
        }

        return null;
    }

    private static void ProcessTyping(InputState input, InputField field)
    {
        if (!field.IsLive)
        {
            return;
        }

        if (input.Pasted is { } pasted)
        {
            field.Type(pasted);
        }

        if (input.TypedText.Length > 0)
        {
            field.Type(input.TypedText);
        }

        if (input.GetKeyDown(Key.Backspace))
        {
            field.Backspace();
        }

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Tab))
        {
            field.EndEdit();
        }
    }

    private void ProcessFocusKeys(InputState input, World world)
    {
        var tab = input.GetKeyDown(Key.Tab);
        var press = input.GetKeyDown(Key.Enter) || input.GetPadDown(PadButton.A);
        var back = input.GetKeyDown(Key.Escape) || input.GetPadDown(PadButton.B);
        var arrowKey = input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Left);
        var dpad = input.GetPadDown(PadButton.DPadDown) || input.GetPadDown(PadButton.DPadUp) || input.GetPadDown(PadButton.DPadRight) || input.GetPadDown(PadButton.DPadLeft);
        if (!tab && !press && !back && !arrowKey && !dpad)
        {
            return;
        }

        FrontPanelButtons(world, _focusable);

        // The arrow keys are driving keys while the driving controls are live; a panel that asks
        // for them (the options screen over a level) still has them.
        var arrows = ArrowNavigation || (_focusable.Count > 0 && PanelOf(_focusable[0].SceneObject).GetComponent<UiPanel>() is { TakesArrows: true });
        bool Direction(PadButton pad, Key key) => input.GetPadDown(pad) || (arrows && input.GetKeyDown(key));
        var right = Direction(PadButton.DPadRight, Key.Right);
        var left = Direction(PadButton.DPadLeft, Key.Left);
        if ((left || right) && Focused is { Adjustable: true } adjusted && _focusable.Contains(adjusted))
        {
            adjusted.Adjust(right ? 1 : -1);
            return;
        }

        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var next = (tab && !shift) || Direction(PadButton.DPadDown, Key.Down) || right;
        var previous = (tab && shift) || Direction(PadButton.DPadUp, Key.Up) || left;
        if (!next && !previous && !press && !back)
        {
            return;
        }

        if (back)
        {
            foreach (var b in _focusable)
            {
                if (b.IsBack)
                {
                    b.Click();
                    return;
                }
            }
        }

        if (_focusable.Count == 0)
        {
            Focused = null;
            return;
        }

        if (press)
        {
            if (Focused is { } f && _focusable.Contains(f))
            {
                f.Click();
            }
            else if (_focusable.Count == 1)
            {
                // A panel's only button (an OK) needs no showing which one is meant.
                Focused = _focusable[0];
                _focusable[0].Click();
            }
            else
            {
                Focused = _focusable[0];
            }

            return;
        }

        var index = Focused is null ? -1 : _focusable.IndexOf(Focused);
        if (index < 0)
        {
            Focused = next ? _focusable[0] : _focusable[^1];
            return;
        }

        var step = next ? 1 : -1;
        Focused = _focusable[(index + step + _focusable.Count) % _focusable.Count];
    }

    /// <summary>
    /// Marks which UI key would press each button of the front panel now, for the hints: Enter / A
    /// the focused one, or the panel's only one; Escape / B its back button. While a field is
    /// being typed into, those keys belong to the field.
    /// </summary>
    private void MarkKeyRoles(World world, bool typing)
    {
        foreach (var b in _roled)
        {
            b.KeyRole = UiKeyRole.None;
        }

        _roled.Clear();
        if (typing)
        {
            return;
        }

        FrontPanelButtons(world, _front);
        foreach (var b in _front)
        {
            var role = b == Focused || _front.Count == 1 ? UiKeyRole.Press : b.IsBack ? UiKeyRole.Back : UiKeyRole.None;
            if (role != UiKeyRole.None)
            {
                b.KeyRole = role;
                _roled.Add(b);
            }
        }
    }

    /// <summary>The interactable buttons of the front-most panel that has any, in draw order.</summary>
    public void FrontPanelButtons(World world, List<Button> result)
    {
        result.Clear();
        var order = DrawOrder(world);
        SceneObject? panel = null;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            if (order[i].GetComponent<Button>() is { CanPress: true } b && !b.SkipFocus)
            {
                panel = PanelOf(b.SceneObject);
                break;
            }
        }

        if (panel is null)
        {
            return;
        }

        // By index: an enumerator through the interface would be allocated every frame.
        for (var i = 0; i < order.Count; i++)
        {
            var o = order[i];
            if (o.GetComponent<Button>() is { CanPress: true, SkipFocus: false } b && PanelOf(o) == panel)
            {
                result.Add(b);
            }
        }
    }

    /// <summary>A button's panel: the nearest ancestor marked as a panel, else the child of its canvas.</summary>
    private static SceneObject PanelOf(SceneObject o)
    {
        var current = o;
        while (current.Parent is { } parent)
        {
            if (current.GetComponent<UiPanel>() is not null || parent.GetComponent<Canvas>() is not null)
            {
                return current;
            }

            current = parent;
        }

        return current;
    }

    private static readonly Comparison<Canvas> CanvasOrder = static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.CreationIndex.CompareTo(b.CreationIndex);

    private static bool InLiveCanvas(SceneObject? o)
    {
        for (; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is { IsLive: true })
            {
                return true;
            }
        }

        return false;
    }

    private void Collect(SceneObject o, float alpha, bool takesPointer)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        if (o.GetComponent<UiGroup>() is { IsLive: true } group)
        {
            alpha *= group.Alpha;
            takesPointer &= group.BlocksPointer;
        }

        _drawOrder.Add(o);
        _drawAlpha.Add(alpha);
        _drawTakesPointer.Add(takesPointer);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], alpha, takesPointer);
        }
    }
}
