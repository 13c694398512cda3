using Kerbrunner.Content.Ui;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.UI;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Content.Gameplay;

/// <summary>
/// The dashboard's buttons as a column beside the on-screen pedals, or, while those have stepped
/// aside (<see cref="TouchControlsPresence"/>), as a compact row in the corner, each with its key.
/// The switch waits for the pointer to be let go, so the click that brings the pedals back still
/// lands on the button it began on.
/// </summary>
public sealed class CompactDashboard : Component
{
    private readonly List<(RectTransform Rect, Place Full, Place Compact)> _spots = new();

    public TouchControlsPresence? Presence { get; set; }

    /// <summary>The row is showing.</summary>
    public bool IsCompact { get; private set; }

    /// <summary>A part of the dashboard and where it goes in the row; where it is now is its place in the column.</summary>
    public void Add(RectTransform rect, Place compact)
        => _spots.Add((rect, new Place(rect.AnchorMin, rect.Position, rect.Size), compact));

    protected override void OnActivated() => Apply(Wanted(), force: true);

    protected override void OnUpdate()
    {
        if (!Runtime.Input.PointerDown)
        {
            Apply(Wanted(), force: false);
        }
    }

    private bool Wanted() => Presence is { IsAlive: true, Shown: false };

    private void Apply(bool compact, bool force)
    {
        if (compact == IsCompact && !force)
        {
            return;
        }

        IsCompact = compact;
        foreach (var (rect, full, small) in _spots)
        {
            var place = compact ? small : full;
            rect.AnchorMin = rect.AnchorMax = place.Anchor;
            rect.Position = place.Offset;
            rect.Size = place.Size;
        }
    }
}
