using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Packages.Vehicles;

/// <summary>
/// The on-screen steering wheel: grabbed with the pointer inside its round face (where a press
/// lands on it, not on a panel over it) and turned by dragging around its centre; let go, it
/// springs back to straight ahead. Keys or a stick can turn it too (<see cref="Drive"/>). Turning
/// clockwise on screen steers right, and its picture turns as it does.
/// </summary>
public sealed class SteeringWheelControl : Component
{
    private bool _dragging;
    private float _lastPointerAngle;
    private float? _driveTarget;
    private bool _driveIsAnalog;

    /// <summary>Degrees the wheel turns each way from straight ahead.</summary>
    public float MaxAngle { get; set; } = 180f;

    /// <summary>Degrees per second the wheel springs back when let go.</summary>
    public float ReturnSpeed { get; set; } = 540f;

    /// <summary>Degrees per second keys turn the wheel.</summary>
    public float KeyTurnSpeed { get; set; } = 400f;

    /// <summary>Degrees from straight ahead, clockwise positive.</summary>
    public float Angle { get; private set; }

    /// <summary>Steering from -1 (full left) to 1 (full right).</summary>
    public float Value => MaxAngle > 0f ? Math.Clamp(Angle / MaxAngle, -1f, 1f) : 0f;

    public bool IsDragged => _dragging;

    /// <summary>
    /// Turns the wheel toward a steering value this frame instead of letting it spring back: keys
    /// turn it at <see cref="KeyTurnSpeed"/>, an analog stick (<paramref name="analog"/>) sets it.
    /// The pointer wins while it holds the wheel.
    /// </summary>
    public void Drive(float target, bool analog = false)
    {
        _driveTarget = Math.Clamp(target, -1f, 1f);
        _driveIsAnalog = analog;
    }

    protected override void OnLateUpdate()
    {
        var input = Runtime.Input;
        var rect = GetComponent<RectTransform>()?.Rect;
        if (rect is { } r && input.PointerPressed && input.Pointer is { } down && OnFace(r, down, out var startAngle)
            && Runtime.Host.Ui.PointerLandsOn(Runtime.Host.World, SceneObject, down))
        {
            _dragging = true;
            _lastPointerAngle = startAngle;
        }

        if (_dragging)
        {
            if (!input.PointerDown || rect is null)
            {
                _dragging = false;
            }
            else if (input.Pointer is { } p && AngleAround(rect.Value, p, out var a))
            {
                var delta = MathF.IEEERemainder(a - _lastPointerAngle, 360f);
                Angle = Math.Clamp(Angle + delta, -MaxAngle, MaxAngle);
                _lastPointerAngle = a;
            }
        }

        if (!_dragging)
        {
            var dt = Time.UnscaledDeltaTime;
            if (_driveTarget is { } target)
            {
                Angle = _driveIsAnalog ? target * MaxAngle : MoveTowards(Angle, target * MaxAngle, KeyTurnSpeed * dt);
            }
            else
            {
                Angle = MoveTowards(Angle, 0f, ReturnSpeed * dt);
            }
        }

        _driveTarget = null;
        ShowAngle();
    }

    protected override void OnDeactivated()
    {
        _dragging = false;
        Angle = 0f;
        ShowAngle();
    }

    /// <summary>The wheel's picture turns with it, whoever turns it: the pointer, keys, a stick or the autopilot.</summary>
    private void ShowAngle()
    {
        if (GetComponent<Image>() is { } image)
        {
            image.Rotation = Angle;
        }
    }

    private static bool OnFace(UiRect rect, Vector2 p, out float angle)
    {
        var radius = MathF.Min(rect.Width, rect.Height) / 2f;
        angle = 0f;
        return Vector2.Distance(p, rect.Center) <= radius && AngleAround(rect, p, out angle);
    }

    /// <summary>The pointer's angle around the centre in degrees (y runs down, so clockwise grows); none too near the hub.</summary>
    private static bool AngleAround(UiRect rect, Vector2 p, out float angle)
    {
        var d = p - rect.Center;
        var hub = MathF.Min(rect.Width, rect.Height) * 0.08f;
        angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        return d.LengthSquared() > hub * hub;
    }

    private static float MoveTowards(float from, float to, float step)
        => MathF.Abs(to - from) <= step ? to : from + (MathF.Sign(to - from) * step);
}
