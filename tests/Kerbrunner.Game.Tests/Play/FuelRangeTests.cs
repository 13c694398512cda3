/*
 * Checks how FuelRange turns observed positions and tank readings into a cost per metre and a
 * remaining distance. Observe is fed one reading per frame; PerMetre starts at a fixed guess and
 * follows the measurements once enough distance has been covered. Jumps in position or fuel must
 * leave the learnt cost alone.
 */
using System.Numerics;
using Kerbrunner.Game.Play.Guidance;

namespace Kerbrunner.Game.Tests.Play;

/// <summary>The fuel a metre costs is learnt from driving, and only from driving.</summary>
public class FuelRangeTests
{
    /// <summary>200 m driven a metre a frame, burning <paramref name="perMetre"/> percent a metre, from a full tank.</summary>
    private static (FuelRange Range, Vector2 At, float Fuel) Driven(float perMetre)
    {
        var range = new FuelRange();
        // 201 readings make 200 steps of one metre, because the first one only gives the starting
        // point.
        for (var i = 0; i <= 200; i++)
        {
            range.Observe(new Vector2(i, 0f), 100f - (i * perMetre));
        }

        return (range, new Vector2(200f, 0f), 100f - (200f * perMetre));
    }

    [Fact]
    public void The_guess_holds_until_the_level_has_been_driven_far_enough_then_the_measure_with_a_margin()
    {
        var range = new FuelRange();
        range.Observe(Vector2.Zero, 100f);
        range.Observe(new Vector2(1f, 0f), 99f);
        Assert.Equal(FuelRange.GuessPerMetre, range.PerMetre);

        var (driven, _, _) = Driven(0.04f);
        // The measured 0.04 is raised by a tenth to 0.044, so the promised range errs on the short
        // side.
        Assert.Equal(0.04f * 1.1f, driven.PerMetre, 4);
        Assert.Equal((50f - 5f - FuelRange.Reserve) / driven.PerMetre, driven.Metres(50f), 1);
        // The result stops at zero instead of going negative when the tank is nearly empty.
        Assert.Equal(0f, driven.Metres(6f));
    }

    [Theory]
    [InlineData(500f, 0f, "the taxi set on a marker far away")]
    [InlineData(0f, 60f, "the tank set low")]
    [InlineData(0f, -40f, "a fill")]
    public void A_jump_of_the_taxi_or_of_the_tank_is_not_driving(float moved, float drop, string what)
    {
        // At 0.04 percent a metre the tank stands at 92 here. The rows then move the taxi 500 m,
        // drop the tank to 32 or raise it to 132, each within one reading.
        var (range, at, fuel) = Driven(0.04f);
        var before = range.PerMetre;
        range.Observe(at + new Vector2(0f, moved), fuel - drop);
        Assert.True(MathF.Abs(range.PerMetre - before) < 1e-5f, $"{what} changed the cost of a metre to {range.PerMetre}");
    }
}
