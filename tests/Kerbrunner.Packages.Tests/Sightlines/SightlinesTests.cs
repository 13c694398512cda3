/*
 * Runs a small street scene in a host and checks which occluders ClearView fades between the
 * camera and its subject. Street builds the scene and runs two frames, so the first assertions see
 * a settled state. The test then moves the subject and the walker, runs a few more frames after
 * each change, and reads the materials again. Switching the camera object off must undo the fading
 * as well.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Packages.Sightlines;

namespace Kerbrunner.Packages.Tests.Sightlines;

public class SightlinesTests
{
    /// <summary>
    /// A camera at the origin looking along +z at a subject 10 m off; a tree half-way, a lamp post
    /// 3 m aside, and a walker behind the subject.
    /// </summary>
    private static GameHost Street()
    {
        var host = new GameHost(new HostOptions
        {
            Scenes = new ISceneSource[]
            {
                new SceneSource("street", b =>
                {
                    var subject = b.Object("Subject");
                    subject.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
                    var camera = b.Object("Camera");
                    camera.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
                    b.Add<ClearView>(camera, c => c.Subjects = [(subject, 1f)]);
                    Occluder(b, "Tree", new Vector3(0.2f, 0f, 5f), false, new SightPiece(0.3f, 0f, 3f), new SightPiece(1.5f, 2.5f, 6f));
                    Occluder(b, "Lamp", new Vector3(3f, 0f, 5f), false, new SightPiece(0.15f, 0f, 5f));
                    Occluder(b, "Walker", new Vector3(0f, 0f, 14f), true, new SightPiece(0.35f, 0f, 1.8f));
                }),
            },
            Clock = new DrivenClock(1.0 / 60.0),
        });
        host.Start(0);
        host.RunFrames(2);
        return host;
    }

    private static void Occluder(SceneBuilder b, string name, Vector3 at, bool moves, params SightPiece[] pieces)
    {
        // The occluder sits on the parent and the renderer on a child named Look, so the fade has
        // to reach a renderer below the occluder. Look finds the material by that same child name.
        var o = b.Object(name);
        o.Transform.LocalPosition = at;
        b.Add<MeshRenderer>(b.Object("Look", o), r => r.Material = new Material(name, Color.White));
        b.Add<SightOccluder>(o, s =>
        {
            s.Pieces = pieces;
            // Only the walker is created with this flag set, and it is the only occluder the test
            // moves.
            s.Moves = moves;
        });
    }

    /// <summary>
    /// The material is fetched from the renderer at each call, so every assertion sees the one in
    /// use at that moment.
    /// </summary>
    private static Material Look(GameHost host, string name) => host.World.FindPath($"{name}/Look")!.GetComponent<MeshRenderer>()!.Material!;

    [Fact]
    public void Only_what_stands_in_the_line_of_sight_fades_and_it_looks_as_before_once_out_of_it_or_the_camera_goes_off()
    {
        using var host = Street();
        Assert.True(Look(host, "Tree").Transparent);
        Assert.Equal(Packages.Sightlines.Sightlines.FadedAlpha, Look(host, "Tree").Color.A, 3);
        Assert.False(Look(host, "Lamp").Transparent);
        Assert.False(Look(host, "Walker").Transparent);

        // The walker steps into the line, the tree is left behind as the subject moves aside.
        host.World.FindPath("Walker")!.Transform.LocalPosition = new Vector3(0.3f, 0f, 8f);
        // The line now runs diagonally to (-8, 8). It passes about 3.7 m from the tree and 5.9 m
        // from the walker, so neither may be faded.
        host.World.FindPath("Subject")!.Transform.LocalPosition = new Vector3(-8f, 0f, 8f);
        host.RunFrames(3);
        Assert.False(Look(host, "Tree").Transparent);
        Assert.Equal(1f, Look(host, "Tree").Color.A);
        Assert.False(Look(host, "Walker").Transparent);

        // At the walker's depth, z = 8, the line to (0.6, 12) is at x = 0.4, only 0.1 m from the
        // walker at 0.3.
        host.World.FindPath("Subject")!.Transform.LocalPosition = new Vector3(0.6f, 0f, 12f);
        host.RunFrames(2);
        Assert.True(Look(host, "Walker").Transparent);

        host.World.FindPath("Camera")!.SetActive(false);
        host.RunFrame();
        Assert.False(Look(host, "Walker").Transparent);
        // The count covers every faded occluder, so it also shows that nothing besides the walker
        // was left faded.
        Assert.Equal(0, Packages.Sightlines.Sightlines.FadedCount);
    }
}
