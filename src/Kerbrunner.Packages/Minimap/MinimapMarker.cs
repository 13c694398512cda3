using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Packages.Minimap;

/// <summary>
/// A marker the map draws at its object's position while it is visible: a dot of its colour, or
/// its own icon (tinted by the colour, white leaves it as drawn), at <see cref="Scale"/> times the
/// map's dot size. Markers that become live later draw over earlier ones.
/// </summary>
public sealed class MinimapMarker : Component
{
    private static readonly List<MinimapMarker> LiveList = new();

    static MinimapMarker() => Statics.Register(static () => LiveList.Clear());

    /// <summary>Every live marker, removed or not; the map draws those that are <see cref="Visible"/>.</summary>
    public static IReadOnlyList<MinimapMarker> Live => LiveList;

    public Color Color { get; set; } = Color.Yellow;

    /// <summary>Drawn in place of the map's dot when set.</summary>
    public Texture? Icon { get; set; }

    /// <summary>Size against the map's dot size.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Removed markers are no longer drawn, whatever happens to their object.</summary>
    public bool Removed { get; private set; }

    /// <summary>Takes the marker off the map at once.</summary>
    public void Remove() => Removed = true;

    /// <summary>Drawn while live and not removed.</summary>
    public bool Visible => IsLive && !Removed;

    protected override void OnActivated() => LiveList.Add(this);

    protected override void OnDeactivated() => LiveList.Remove(this);
}
