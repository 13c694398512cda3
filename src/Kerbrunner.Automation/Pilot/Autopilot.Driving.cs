using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Packages.Roads;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Automation.Pilot;

/// <summary>The autopilot at the wheel, frame by frame: out of a jam first, then along the way to the trigger at the speed the bends and the traffic allow.</summary>
public sealed partial class Autopilot
{
    private void Drive(GameManager gm, SceneObject taxi, VehicleController car)
    {
        var dt = Time.DeltaTime;
        var at = Plane(taxi.Transform.Position);
        var forward = Vector2.Normalize(Plane(taxi.Transform.Forward));
        _forward = forward;
        Measure(at);
        var input = gm.canvas?.GetComponent<OnScreenInput>();
        if (input is null)
        {
            return;
        }

        var speed = car.ForwardSpeed;
        if (taxi.GetComponent<BoxCollider>() is { } body)
        {
            _halfLength = body.Size.Z / 2f;
        }

        if (_backingUntil >= 0 && Backing(input, car, at, forward, speed))
        {
            return;
        }

        if (_backingUntil >= 0)
        {
            _backingUntil = -1;
            _backingOff = null;
            _plannedFor = null;
        }

        if (_restUntil > Time.Seconds)
        {
            // Given up pushing against something: feet off the pedals for a moment.
            Pedals(input, accelerate: false, brake: MathF.Abs(speed) > 0.3f);
            return;
        }

        if (_kerbUntil > Time.Seconds)
        {
            // Boxed in by cars the taxi holds, with the kerb on the other side: a little way over
            // the kerb at a walking pace, as a driver would, then a fresh way from there. Whatever
            // it meets, the body's own collision stops it.
            Steer(input, car, _kerbUntil - Time.Seconds > 1.2 ? 0.5f : 0f);
            Pedals(input, accelerate: speed < 2f, brake: speed > 2.5f);
            return;
        }

        if (_kerbUntil >= 0)
        {
            _kerbUntil = -1;
            _plannedFor = null;
        }

        var target = NextTrigger(gm);
        if (target is null)
        {
            LetGo();
            return;
        }

        if (_plannedFor != target || _way.Count < 2)
        {
            Plan(gm, target, at, forward);
        }

        _way.Locate(at);
        if (_way.Offset > 8f || (_way.Remaining < 0.5f && Vector2.Distance(at, Plane(target.Transform.Position)) > 6f))
        {
            // Off the way (pushed, or past the trigger): a new way from here.
            Plan(gm, target, at, forward);
            _way.Locate(at);
        }

        // Steer at a point ahead on the way (pure pursuit), through the wheel's angle at this speed.
        var v = MathF.Max(speed, 0f);
        var look = Math.Clamp(2.5f + (0.55f * v), 4f, 11f);
        var aim = _way.PointAt(_way.Progress + look) - at;
        var steer = 0f;
        if (aim.LengthSquared() > 0.01f)
        {
            var right = GroundPlane.RightOf(forward);
            var alpha = MathF.Atan2(Vector2.Dot(aim, right), Vector2.Dot(aim, forward));
            var curvature = 2f * MathF.Sin(alpha) / aim.Length();
            var model = car.Model;
            var wheel = MathF.Atan(curvature * model.Wheelbase);
            var lockAngle = model.SteeringLock * (MathF.PI / 180f) / (1f + (MathF.Abs(speed) / 18f));
            steer = Math.Clamp(wheel / lockAngle, -1f, 1f);
        }

        Steer(input, car, steer);

        // The speed the bends allow, then what is in the way.
        var pace = PaceLimits.Of(Pace);
        var wanted = MathF.Min(pace.Limit(_way, v), JunctionLimit(pace));
        var pathLimit = wanted;
        var blocked = Traffic(at, forward, v, ref wanted);
        blocked |= KeepingOff(at, ref wanted);
        if (_creepUntil > Time.Seconds)
        {
            // Edging out of a jam at a walking pace: only what the taxi's own body would touch
            // stops it, and a junction it must let someone through first.
            wanted = SweepClear(at, forward, 1.5f + v) && !(_crossingNow && _toStop < 1.5f + v) ? MathF.Min(pathLimit, 2.5f) : 0f;
            blocked = false;
        }

        if (_station is not null && Vector2.Distance(at, _station.PumpCenter) < 25f)
        {
            // Gently onto the forecourt: the pump stops the taxi where it meets it.
            wanted = MathF.Min(wanted, 5f);
        }

        Unstick(speed, wanted, blocked, dt);

        // Close to a stop the brake comes in early: coasting alone would roll on into the car ahead.
        Pedals(input, accelerate: speed < wanted - 0.4f, brake: speed > 0.6f && speed > wanted + (wanted < 3f ? 0.3f : 1f));
    }

    /// <summary>The speed a pace allows for the junctions on the way: eased down to before each stop line, and held there until through.</summary>
    private float JunctionLimit(PaceLimits pace)
    {
        if (float.IsPositiveInfinity(pace.JunctionSpeed))
        {
            return float.PositiveInfinity;
        }

        var front = _way.Progress + TaxiHalfLength;
        var limit = float.PositiveInfinity;
        foreach (var (_, along) in _turns)
        {
            var toStop = along - front;
            if (toStop < -PaceLimits.JunctionReach || toStop > 60f)
            {
                continue;
            }

            limit = MathF.Min(limit, MathF.Sqrt((pace.JunctionSpeed * pace.JunctionSpeed) + (2f * pace.Braking * MathF.Max(0f, toStop))));
        }

        return limit;
    }
}
