using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Engine.Navigation;

/// <summary>
/// Walks (or drives) its object toward a destination at a speed, turning to face where it goes.
/// A path provider, when set, gives waypoints around obstacles; without one the agent goes
/// straight. A disabled agent stands still.
/// </summary>
public sealed class NavAgent : Component
{
    private List<Vector3> _path = new();
    private int _next;

    public NavAgent() => Enabled = false;

    public float Speed { get; set; } = 1.4f;

    /// <summary>Degrees per second the agent turns toward its way.</summary>
    public float TurnSpeed { get; set; } = 360f;

    /// <summary>Close enough to the destination to stop.</summary>
    public float StoppingDistance { get; set; } = 0.1f;

    /// <summary>Where the agent is headed, or null.</summary>
    public Vector3? Destination { get; private set; }

    /// <summary>True while it has somewhere to go.</summary>
    public bool IsMoving => Destination is not null && Enabled && IsLive;

    /// <summary>Finds waypoints from one point to another (the content's walk graph), or null to go straight.</summary>
    public static Func<Vector3, Vector3, IReadOnlyList<Vector3>?>? PathProvider { get; set; }

    static NavAgent() => Statics.Register(static () => PathProvider = null);

    public void SetDestination(Vector3 destination)
    {
        Destination = destination;
        _path.Clear();
        _next = 0;
        var route = PathProvider?.Invoke(Transform.Position, destination);
        if (route is not null)
        {
            _path.AddRange(route);
        }

        _path.Add(destination);
    }

    public void Stop()
    {
        Destination = null;
        _path.Clear();
    }

    protected override void OnUpdate()
    {
        if (Destination is null || _next >= _path.Count)
        {
            return;
        }

        var position = Transform.Position;
        var target = _path[_next];
        var to = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
        var distance = to.Length();
        var step = Speed * Time.DeltaTime;
        var last = _next == _path.Count - 1;
        if (distance <= (last ? StoppingDistance : 0.05f) || distance <= step)
        {
            Transform.Position = new Vector3(target.X, position.Y, target.Z);
            _next++;
            if (_next >= _path.Count)
            {
                Destination = null;
            }

            return;
        }

        var dir = to / distance;
        Transform.Position = position + (dir * step);
        var heading = MathF.Atan2(dir.X, dir.Z) * EulerMath.Rad2Deg;
        var current = Transform.EulerAngles.Y;
        var delta = ((heading - current + 540f) % 360f) - 180f;
        var maxTurn = TurnSpeed * Time.DeltaTime;
        var turn = Math.Clamp(delta, -maxTurn, maxTurn);
        Transform.EulerAngles = new Vector3(0f, current + turn, 0f);
    }

    protected override void OnCloned() => _path = new List<Vector3>();
}
