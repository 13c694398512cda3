using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Packages.Vehicles;

/// <summary>
/// One indicator lamp (on the car's body or on the dashboard). Each frame while its vehicle's
/// indicators include its side (hazards include both), it is lit during the first half of the
/// blink and dark during the second, and tells <see cref="LampReport"/> which. A lamp whose side is
/// not blinking stays dark and says nothing.
/// </summary>
public sealed class IndicatorLamp : Component
{
    private Material? _ownMaterial;

    static IndicatorLamp() => Statics.Register(static () => LampReport = null);

    /// <summary>Hears, each frame a lamp blinks, true for lit and false for dark (the game sets it).</summary>
    public static Action<bool>? LampReport { get; set; }

    public IndicatorSide Side { get; set; }

    /// <summary>The vehicle whose blink the lamp shows; when unset, the vehicle being driven.</summary>
    public VehicleController? Vehicle { get; set; }

    /// <summary>A dashboard image to light, or null.</summary>
    public Image? Image { get; set; }

    /// <summary>A lamp lens on the car's body to light, or null; it gets a material of its own.</summary>
    public MeshRenderer? Renderer { get; set; }

    public Color LitColor { get; set; } = new(1f, 0.62f, 0.1f, 1f);

    public Color DarkColor { get; set; } = new(0.3f, 0.2f, 0.08f, 1f);

    /// <summary>Whether the lamp showed lit this frame.</summary>
    public bool IsLit { get; private set; }

    protected override void OnLateUpdate()
    {
        // A lamp of the HUD follows whichever vehicle is driven.
        var vehicle = Vehicle is { IsAlive: true } v ? v : VehicleController.Driven;
        var blinking = vehicle is not null && Includes(vehicle.Indicators, Side);
        var lit = blinking && vehicle!.IndicatorLit;
        Show(lit);
        if (blinking)
        {
            LampReport?.Invoke(lit);
        }
    }

    protected override void OnDeactivated() => Show(false);

    /// <summary>Whether an indicator state blinks a side.</summary>
    public static bool Includes(IndicatorState state, IndicatorSide side) => state switch
    {
        IndicatorState.All => true,
        IndicatorState.Left => side == IndicatorSide.Left,
        IndicatorState.Right => side == IndicatorSide.Right,
        _ => false,
    };

    private void Show(bool lit)
    {
        IsLit = lit;
        var color = lit ? LitColor : DarkColor;
        if (Image is not null)
        {
            Image.Color = color;
        }

        if (Renderer is not null)
        {
            // Lamps share their material with the body panel they sit on: light a copy, not the panel.
            if (_ownMaterial is null || Renderer.Material != _ownMaterial)
            {
                var shared = Renderer.Material;
                _ownMaterial = new Material((shared?.Name ?? "lamp") + " (indicator)", shared?.Color ?? DarkColor) { Texture = shared?.Texture };
                Renderer.Material = _ownMaterial;
            }

            _ownMaterial.Color = color;
            _ownMaterial.Emissive = lit ? LitColor : Color.Black;
        }
    }

    protected override void OnCloned() => _ownMaterial = null;
}
