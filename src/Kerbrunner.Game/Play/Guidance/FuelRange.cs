using System.Numerics;
using Kerbrunner.Game.Vehicle;

namespace Kerbrunner.Game.Play.Guidance;

/// <summary>
/// How far the tank will take the taxi. Fuel burns by the second of accelerating, so what a metre
/// costs depends on how the player drives: it is measured over the level as it is driven (fuel
/// burnt over metres moved, a little on the safe side), with a fair guess until the taxi has
/// gone far enough to tell. A few percent are kept in hand above the stop at 5 %.
/// </summary>
public sealed class FuelRange
{
    /// <summary>Fuel a metre of town driving burns before the level has shown what it really burns, in percent.</summary>
    public const float GuessPerMetre = 0.05f;

    /// <summary>Fuel kept in hand above the stop, in percent.</summary>
    public const float Reserve = 3f;

    /// <summary>Metres to drive before the measured cost is trusted.</summary>
    private const float MeasuredAfter = 150f;

    /// <summary>More fuel gone in one frame than the engine burns in a second is not driving (the tank was set).</summary>
    private const float MostBurntInAFrame = 1f;

    private float _metres;
    private float _burnt;
    private Vector2 _last;
    private float _lastFuel = -1f;

    /// <summary>Fuel a metre costs, in percent.</summary>
    public float PerMetre => _metres > MeasuredAfter ? MathF.Max(_burnt / _metres * 1.1f, 0.02f) : GuessPerMetre;

    /// <summary>Notes where the taxi is and what is in the tank; a jump (the taxi set on a marker, the tank set) is not driving.</summary>
    public void Observe(Vector2 at, float fuel)
    {
        if (_lastFuel >= 0f)
        {
            var moved = Vector2.Distance(at, _last);
            if (moved < 5f)
            {
                _metres += moved;
            }

            if (fuel < _lastFuel && _lastFuel - fuel < MostBurntInAFrame)
            {
                _burnt += _lastFuel - fuel;
            }
        }

        _last = at;
        _lastFuel = fuel;
    }

    /// <summary>Metres the tank allows with <paramref name="fuel"/> percent in it.</summary>
    public float Metres(float fuel) => MathF.Max(0f, fuel - carRigidBody.StopsAt - Reserve) / PerMetre;
}
