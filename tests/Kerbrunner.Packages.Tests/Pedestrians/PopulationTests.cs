/*
 * Runs a population of walkers on a small loop of pavements and crossings and checks how they
 * move, wait for the player, get replaced and are seen by physics. Loop makes the graph and Start
 * puts a generator on it, with an optional player as its target; the tests then step the host and
 * read the walkers. A driven clock and a fixed seed make each run repeat exactly. The last test
 * uses a host of its own for the explosion effect.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Packages.Pedestrians;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Packages.Tests.Pedestrians;

public class PopulationTests
{
    /// <summary>
    /// Two pavements either side of a road along x = 0 from z = 0 to 80, joined by a crossing
    /// at each end: a loop of 180 m that every walker must cross the road to go round.
    /// </summary>
    private static WalkGraph Loop()
    {
        var b = new WalkGraphBuilder();
        var w0 = b.AddNode(new Vector2(-5.5f, 0f));
        var w1 = b.AddNode(new Vector2(-5.5f, 80f));
        var e1 = b.AddNode(new Vector2(5.5f, 80f));
        var e0 = b.AddNode(new Vector2(5.5f, 0f));
        b.AddEdge(w0, w1, WalkEdgeKind.Pavement);
        // Crossings are numbered in the order they are added, so this one at z = 80 is number 0,
        // which the waiting test relies on.
        b.AddCrossing(w1, e1, new Crossing(new Vector2(0f, 80f), Vector2.UnitX, 8f, 3f, 0));
        b.AddEdge(e1, e0, WalkEdgeKind.Pavement);
        // The direction vector points the way the edge runs, here from east to west, so its sign
        // is the reverse of the first crossing's.
        b.AddCrossing(e0, w0, new Crossing(new Vector2(0f, 0f), -Vector2.UnitX, 8f, 3f, 0));
        return b.Build();
    }

    private static (GameHost Host, PopulationGenerator People) Start(int count, Vector3? player = null)
    {
        var host = new GameHost(new HostOptions
        {
            Scenes = new ISceneSource[]
            {
                new SceneSource("people", b =>
                {
                    // Stays null when no player is asked for, and the generator then runs without
                    // a target.
                    SceneObject? target = null;
                    if (player is { } at)
                    {
                        target = b.Object("Player");
                        target.Transform.LocalPosition = at;
                    }

                    b.Add<PopulationGenerator>(b.Object("Population"), p =>
                    {
                        p.Walks = Loop();
                        p.Count = count;
                        p.Target = target;
                        // These distances are far larger than the loop, so no walker is removed or
                        // moved for being too far from the target while a test runs.
                        p.Radius = 500f;
                        p.SpawnMinDistance = 0f;
                        p.SpawnMaxDistance = 500f;
                        p.DespawnDistance = 1000f;
                    });
                }),
            },
            Clock = new DrivenClock(1.0 / 60.0),
            Seed = 3,
        });
        host.Start(0);
        host.RunFrame();
        return (host, host.World.FindPath("Population")!.GetComponent<PopulationGenerator>()!);
    }

    /// <summary>
    /// Drops the height and measures to the nearest point of the graph, so bobbing does not count
    /// as leaving the pavement.
    /// </summary>
    private static float OffGraph(WalkGraph g, Vector3 p) => g.Nearest(GroundPlane.ToPlane(p)).Offset;

    [Fact]
    public void People_walk_the_graph_round_its_crossings_with_a_bob()
    {
        var (host, population) = Start(12);
        using var _ = host;
        var g = population.Walks!;
        var start = population.People.Select(p => p.Transform.Position).ToArray();
        var crossings = 0;
        var bobs = new HashSet<float>();
        // 3600 frames at 1/60 s are one minute of walking.
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            host.RunFrame();
            foreach (var person in population.People)
            {
                Assert.True(OffGraph(g, person.Transform.Position) < 0.8f, $"{person.SceneObject.Name} left the pavement at {person.Transform.Position}");
                // Adds one for each person in each frame on a crossing, so it is a sign that
                // crossings are used, not a number of trips.
                crossings += g.EdgeKind(person.Edge) == WalkEdgeKind.Crossing ? 1 : 0;
                // Heights rounded to the millimetre; a figure that did not bob would leave very
                // few different values.
                bobs.Add(MathF.Round(person.Figure!.Transform.LocalPosition.Y, 3));
            }
        }

        Assert.True(crossings > 0, "people crossed the road");
        Assert.True(bobs.Count > 5, "the figures bob as they walk");
        Assert.All(population.People.Select((p, i) => Vector3.Distance(p.Transform.Position, start[i])), d => Assert.True(d > 1f));
    }

    [Fact]
    public void A_walker_waits_at_the_kerb_while_the_player_is_at_the_crossing()
    {
        // The player stands in the middle of the crossing at z = 80, and the single walker meets
        // that crossing on its way round.
        var (host, population) = Start(1, player: new Vector3(0f, 0f, 80f));
        using var _ = host;
        var person = population.People[0];
        var g = population.Walks!;
        var waited = false;
        // Allows up to 200 s for the walker to arrive, and stops as soon as it waits.
        for (var frame = 0; frame < 60 * 200 && !waited; frame++)
        {
            host.RunFrame();
            if (person.Waiting)
            {
                waited = true;
                // Compared to the whole metre, so a walker a little short of the kerb still
                // passes.
                Assert.Equal(80f, person.Transform.Position.Z, 0);
            }

            // Being assigned the crossing edge is allowed while progress is zero; only a step
            // along it fails.
            Assert.False(g.CrossingOf(person.Edge) == 0 && person.Progress > 0f, "stepped onto the crossing by the player");
        }

        Assert.True(waited);
        // Far from the crossing, yet about 430 m at most from the loop, so the walker stays within
        // the radius of 500 and is not replaced.
        host.World.FindPath("Player")!.Transform.Position = new Vector3(300f, 0f, 300f);
        host.RunSeconds(8);
        Assert.False(person.Waiting);
        // After 8 s the walker may still be on the crossing or already beyond it, and either one
        // proves that it went.
        Assert.True(g.CrossingOf(person.Edge) != 0 || person.Progress > 0f, "crossed once the way was clear");
    }

    [Fact]
    public void Removed_people_are_replaced_and_generating_again_spreads_everyone_anew()
    {
        var (host, population) = Start(10);
        using var _ = host;
        // Both references are kept from before the removal, since the list may hold someone else
        // at that index afterwards.
        var victim = population.People[3];
        var marker = victim.SceneObject;
        SceneObject.Destroy(marker);
        host.RunFrame();
        Assert.False(marker.IsAlive);
        Assert.DoesNotContain(victim, Pedestrian.Live);
        host.RunSeconds(1);
        Assert.Equal(10, population.People.Count(p => p.IsAlive && p.IsLive));
        // Live is reached through the type and not through this world, so the count also depends
        // on no other world's walkers being in it.
        Assert.Equal(10, Pedestrian.Live.Count);

        var before = population.People.Select(p => p.Transform.Position).ToArray();
        var generations = population.Generations;
        population.GenerateAll();
        Assert.Equal(generations + 1, population.Generations);
        // Asks for 8 of 10, which leaves room for a walker that happens to land on its old place.
        // No frame runs in between, so the new spread is made within the call.
        Assert.True(population.People.Select((p, i) => p.Transform.Position != before[i]).Count(moved => moved) >= 8);
    }

    [Fact]
    public void People_carry_a_kinematic_body_and_a_trigger_so_volumes_see_them()
    {
        var (host, population) = Start(1);
        using var _ = host;
        var o = population.People[0].SceneObject;
        Assert.True(o.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(o.GetComponent<SphereCollider>()!.IsTrigger);
    }

    [Fact]
    public void An_explosion_bursts_from_its_copy_and_removes_itself()
    {
        using var host = new GameHost(new HostOptions
        {
            Scenes = new ISceneSource[] { new SceneSource("fx", b => ExplosionEffect.CreateTemplate(b)) },
            Clock = new DrivenClock(1.0 / 60.0),
        });
        host.Start(0);
        var template = host.World.FindPath("Explosion")!;
        var copy = SceneObject.Instantiate(template, new Vector3(5f, 0f, 5f), Quaternion.Identity);
        // The template stays switched off, so the copy is switched on here to start the burst.
        copy.SetActive(true);
        host.RunSeconds(0.3);
        // The burst starts 1 m above the copy's origin, and one piece more than half a metre from
        // there is enough to show it flying apart.
        Assert.Contains(copy.Children, bit => Vector3.Distance(bit.Transform.Position, new Vector3(5f, 1f, 5f)) > 0.5f);
        host.RunSeconds(1.5);
        // After 1.8 s in all the copy has destroyed itself, while the template must survive for
        // later copies.
        Assert.False(copy.IsAlive);
        Assert.True(template.IsAlive);
        Assert.False(template.ActiveSelf);
    }
}
