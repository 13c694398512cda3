using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Content.Options;

/// <summary>
/// A page's rows, as many as its area has room for, from a first one on: the rest are parked out
/// of sight (the UI draws no clipped part) but stay live, so the focus can walk on to them and the
/// list then follows it. It also turns with the mouse wheel or its two arrow buttons, which show
/// only while there is more to see that way.
/// </summary>
public sealed class RowList : Component
{
    /// <summary>Canvas units from one row's top to the next one's.</summary>
    public const float Pitch = 52f;

    /// <summary>Where a row out of view waits: far above any canvas.</summary>
    private const float Parked = -100_000f;

    private int _first;
    private int _shownFirst = -1;
    private int _shownCount = -1;
    private Button? _followed;

    /// <summary>The rows, top to bottom; each is anchored to the list's top edge.</summary>
    public SceneObject[] Rows { get; set; } = [];

    /// <summary>The buttons that scroll up and down a row at a time (for a mouse without a wheel).</summary>
    public SceneObject? Up { get; set; }

    public SceneObject? Down { get; set; }

    /// <summary>Whether row <paramref name="index"/> is in view.</summary>
    public bool InView(int index) => index >= _first && index < _first + Fits;

    /// <summary>The first row in view.</summary>
    public int First => _first;

    /// <summary>How many rows the list's area has room for now.</summary>
    public int Fits => Math.Max(1, (int)((GetComponent<RectTransform>()?.Rect.Height ?? Pitch) / Pitch));

    public void ScrollBy(int rows)
    {
        _first = Math.Clamp(_first + rows, 0, Math.Max(0, Rows.Length - Fits));
        Lay();
    }

    protected override void OnActivated()
    {
        _shownFirst = -1;
        _followed = null;
        Lay();
    }

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (input.Scroll != 0f && input.Pointer is { } p && GetComponent<RectTransform>() is { } rt && rt.Rect.Contains(p) && !Runtime.Host.Ui.InputCaptured)
        {
            ScrollBy(input.Scroll > 0f ? -1 : 1);
        }

        // A row that takes the focus comes into view (once: the wheel may then turn the list away from it).
        if (Runtime.Host.Ui.Focused is { } focused && focused != _followed)
        {
            var index = Array.FindIndex(Rows, r => r == focused.SceneObject || focused.SceneObject.Parent == r);
            if (index >= 0 && index < _first)
            {
                _first = index;
            }
            else if (index >= _first + Fits)
            {
                _first = index - Fits + 1;
            }
        }

        _followed = Runtime.Host.Ui.Focused;

        Lay();
    }

    private void Lay()
    {
        var fits = Fits;
        _first = Math.Clamp(_first, 0, Math.Max(0, Rows.Length - fits));
        if (_first == _shownFirst && fits == _shownCount)
        {
            return;
        }

        _shownFirst = _first;
        _shownCount = fits;
        for (var i = 0; i < Rows.Length; i++)
        {
            if (Rows[i].GetComponent<RectTransform>() is { } rt)
            {
                var shown = i >= _first && i < _first + fits;
                rt.Position = new Vector2(rt.Position.X, shown ? (Pitch / 2f) + ((i - _first) * Pitch) : Parked);
            }
        }

        Up?.SetActive(_first > 0);
        Down?.SetActive(_first + fits < Rows.Length);
    }
}
