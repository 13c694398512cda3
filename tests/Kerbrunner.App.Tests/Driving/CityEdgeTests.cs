/*
 * Sends one vehicle at each wall from both sides, at four speeds and three angles, and records how
 * near its centre comes to the wall's face. One scene serves all 96 runs, with MoveTo placing the
 * vehicle afresh for each, and the failures are reported together at the end.
 */
using System.Globalization;
using System.Numerics;
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Content;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Game.State;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.App.Tests.Driving;

/// <summary>The wall round the city holds every vehicle, from inside and from the fields outside, in the real gameplay scene.</summary>
public sealed class CityEdgeTests
{
    private static readonly string[] Walls = ["South Wall", "North Wall", "West Wall", "East Wall"];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_wall_holds_the_vehicle_pushed_into_it_from_either_side_at_any_speed_and_angle(int vehicle)
    {
        using var run = GameRun.Driving((PrefKeys.BusToPlayInGame, vehicle));
        var body = VehicleController.Driven!.Body!;
        // Side-on to a wall, the centre stays half a width from the face, which is taken as the
        // closest it may come.
        var halfWidth = body.GetComponent<BoxCollider>()!.Size.X / 2f;
        var centre = GameScenes.City.Center;
        var through = new List<string>();
        foreach (var name in Walls)
        {
            var wall = run.Host.World.FindByName(name)!.GetComponent<BoxCollider>()!.WorldShape();
            // The longer extent tells which way the wall runs; swapping the components gives the
            // direction across it.
            var along = wall.HalfExtents.X > wall.HalfExtents.Y ? Vector2.UnitX : Vector2.UnitY;
            var across = new Vector2(along.Y, along.X);
            // Taken from half extents, so this is the distance from the wall's centre line to
            // either face.
            var thickness = MathF.Min(wall.HalfExtents.X, wall.HalfExtents.Y);
            // The sign turns the direction towards the city centre, whichever side the wall is on.
            var inward = MathF.Sign(Vector2.Dot(centre - wall.Center, across)) * across;
            foreach (var side in new[] { 1f, -1f })
            {
                // Side 1 drives out from the city, -1 in from the fields.
                var normal = inward * side;
                foreach (var kmh in new[] { 5f, 30f, 60f, 100f })
                {
                    foreach (var angle in new[] { 0f, 40f, 70f })
                    {
                        var toWall = -normal;
                        var (s, c) = MathF.SinCos(angle * MathF.PI / 180f);
                        // 0° is head-on; at 70° about a third of the speed goes into the wall and
                        // the rest along it.
                        var direction = (toWall * c) + (along * s);
                        var start = wall.Center + (normal * (thickness + 5f)) - (along * 10f);
                        body.MoveTo(new Vector3(start.X, 0f, start.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Y)));
                        var closest = float.MaxValue;
                        for (var frame = 0; frame < 90; frame++)
                        {
                            // Set again before each frame, so the vehicle keeps pushing after
                            // contact instead of coming to rest.
                            body.Velocity = body.Transform.Forward * (kmh / 3.6f);
                            run.Host.RunFrames(1);
                            var p = new Vector2(body.Transform.Position.X, body.Transform.Position.Z);
                            // Measured from the face on the starting side; a negative value means
                            // the centre is inside the wall or beyond.
                            closest = MathF.Min(closest, Vector2.Dot(p - wall.Center, normal) - thickness);
                        }

                        // Allows 0.1 m of overlap: a vehicle 1.8 m wide is reported below 0.8 m.
                        if (closest < halfWidth - 0.1f)
                        {
                            through.Add(string.Create(CultureInfo.InvariantCulture, $"{name} from {(side > 0 ? "inside" : "outside")} at {kmh} km/h, {angle}°: centre {closest:0.00} m from its face"));
                        }
                    }
                }
            }
        }

        Assert.True(through.Count == 0, string.Join("\n", through));
    }
}
