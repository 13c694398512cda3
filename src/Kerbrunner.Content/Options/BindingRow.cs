using Kerbrunner.Content.Ui;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Content.Options;

/// <summary>
/// The row of one action's binding: its first key, its second key and its gamepad control. Left
/// and right choose one of the three, Enter (or a click on it) listens for the next key or pad
/// control, which is then the action's; Escape or the pad's B lets it be, Backspace empties it,
/// and after a while without a press it lets it be too. A key another action had moves over with
/// the two swapping, as the status line says.
/// </summary>
public sealed class BindingRow : Component
{
    /// <summary>Real seconds of listening before the row gives up.</summary>
    public const double ListenSeconds = 8.0;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly PadControl[] AllPad = Enum.GetValues<PadControl>().Where(p => p != PadControl.None).ToArray();

    private int _column;
    private int? _listening;
    private long _startFrame;
    private double _startTime;
    private ControlBinding? _shown;
    private bool _focusShown;

    public ControlBindingOption? Option { get; set; }

    public OptionsMenu? Menu { get; set; }

    /// <summary>The row's focus target.</summary>
    public Button? Row { get; set; }

    /// <summary>The three cells' texts: first key, second key, pad control.</summary>
    public Label[] Cells { get; set; } = [];

    /// <summary>The frame round each cell, shown round the chosen one while the row has the focus.</summary>
    public SceneObject[] Marks { get; set; } = [];

    /// <summary>The cell being set, while the row listens.</summary>
    public BindingSlot? Listening => _listening is { } c ? (BindingSlot)c : null;

    public BindingSlot Column => (BindingSlot)_column;

    public void Adjust(int direction)
    {
        _column = Math.Clamp(_column + direction, 0, 2);
        ShowMarks();
    }

    /// <summary>Enter or a click on the row: listen for the chosen cell.</summary>
    public void Rebind() => Listen(_column);

    /// <summary>A click on a cell: listen for it.</summary>
    public void Listen(int column)
    {
        if (Option is null)
        {
            return;
        }

        _column = Math.Clamp(column, 0, 2);
        _listening = _column;
        _startFrame = Time.FrameCount;
        _startTime = Time.RealSeconds;
        Runtime.Host.Ui.InputCaptured = true;
        Runtime.Host.Ui.Focus(Row);
        Cells[_column].Text = "…";
        var what = _column == (int)BindingSlot.Pad ? "a gamepad button or stick" : "a key";
        Menu?.Say($"Press {what} for {Option.Label}: Esc or B leaves it, Backspace empties it");
        ShowMarks();
    }

    protected override void OnUpdate()
    {
        if (Option is null)
        {
            return;
        }

        if (_listening is { } column)
        {
            Hear(column);
        }

        var binding = Runtime.Options.Get(Option);
        if (_listening is null && binding != _shown)
        {
            _shown = binding;
            Cells[0].Text = Name(binding.Primary);
            Cells[1].Text = Name(binding.Secondary);
            Cells[2].Text = binding.Pad == PadControl.None ? "—" : PadControls.Name(binding.Pad);
        }

        if ((Row?.IsFocused ?? false) != _focusShown)
        {
            ShowMarks();
        }
    }

    protected override void OnDeactivated() => Stop(null);

    private static string Name(Key key) => key == Key.None ? "—" : KeyNames.Short(key);

    private void Hear(int column)
    {
        var input = Runtime.Input;
        if (Time.FrameCount == _startFrame)
        {
            // The press that started listening is not the answer.
            return;
        }

        if (input.GetKeyDown(Key.Escape) || input.GetPadDown(PadButton.B) || input.PointerPressed)
        {
            Stop(string.Empty);
            return;
        }

        if (Time.RealSeconds - _startTime > ListenSeconds)
        {
            Stop("Nothing was pressed: the binding is as it was");
            return;
        }

        var slot = (BindingSlot)column;
        RebindResult? result = null;
        if (input.GetKeyDown(Key.Backspace))
        {
            result = ControlRebinding.Clear(Runtime.Options, Option!.Action, slot);
        }
        else if (slot == BindingSlot.Pad)
        {
            foreach (var control in AllPad)
            {
                if (input.Value(control) >= ControlMap.HeldAt && input.Value(control, before: true) < ControlMap.HeldAt)
                {
                    result = ControlRebinding.BindPad(Runtime.Options, Option!.Action, control);
                    break;
                }
            }
        }
        else
        {
            foreach (var key in AllKeys)
            {
                if (input.GetKeyDown(key))
                {
                    result = ControlRebinding.BindKey(Runtime.Options, Option!.Action, slot, key);
                    break;
                }
            }
        }

        if (result is not { } r)
        {
            return;
        }

        if (r.Outcome == RebindOutcome.Refused)
        {
            // Still listening: the player tries another.
            Menu?.Say(r.Message + "; press another");
            return;
        }

        Stop(r.Message.Length > 0 ? r.Message : Describe(Runtime.Options.Get(Option!)));
    }

    private string Describe(ControlBinding b)
        => $"{Option!.Label}: {Name(b.Primary)}, {Name(b.Secondary)}, {(b.Pad == PadControl.None ? "no pad control" : PadControls.Name(b.Pad))}";

    /// <summary>Stops listening; <paramref name="message"/> goes to the status line (null: the row was hidden, nothing said).</summary>
    private void Stop(string? message)
    {
        if (_listening is null)
        {
            return;
        }

        _listening = null;
        _shown = null;
        Runtime.Host.Ui.InputCaptured = false;
        if (message is not null)
        {
            Menu?.Say(message);
        }

        ShowMarks();
    }

    private void ShowMarks()
    {
        _focusShown = Row?.IsFocused ?? false;
        for (var i = 0; i < Marks.Length; i++)
        {
            Marks[i].SetActive(i == _column && (_focusShown || _listening is not null));
            if (Marks[i].GetComponent<Image>() is { } frame)
            {
                frame.Color = _listening is not null ? Theme.Good : Theme.Yellow;
            }
        }
    }
}
