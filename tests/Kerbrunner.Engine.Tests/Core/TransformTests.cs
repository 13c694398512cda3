/*
 * Fixes the conventions of rotation and parenting: angles in degrees, a heading about y, and world
 * poses worked out through the parent. The first test tries the angle conversions alone; the
 * others move live objects in a started host.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;

namespace Kerbrunner.Engine.Tests.Core;

public class TransformTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(10, 200, 30)]
    [InlineData(350, 45, 5)]
    [InlineData(30, 271, 359)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var back = EulerMath.ToEuler(q);
        var again = EulerMath.FromEuler(back);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.9999f, $"{back}");
        // The heading comes back in the range it was given in: 271 reads as 271, not as -89.
        Assert.Equal(y, back.Y, 2);
    }

    [Fact]
    public void A_heading_of_90_degrees_faces_plus_x()
    {
        using var host = TestHost.Started();
        var o = SceneObject.Create("car");
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        var f = o.Transform.Forward;
        Assert.Equal(1f, f.X, 4);
        Assert.Equal(0f, f.Z, 4);
    }

    [Fact]
    public void A_child_follows_its_parent_and_keeps_its_world_pose_when_moved_under_another()
    {
        using var host = TestHost.Started();
        var parent = SceneObject.Create("car");
        var door = SceneObject.Create("door", parent);
        door.Transform.LocalPosition = new Vector3(1, 0, 0);

        parent.Transform.Position = new Vector3(10, 0, 5);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);

        // A quarter turn takes the door's local +x to world -z, so from the parent's (10, 0, 5) it
        // lands at (10, 0, 4).
        var p = door.Transform.Position;
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(4f, p.Z, 4);

        door.SetParent(null);
        Assert.Equal(10f, door.Transform.Position.X, 4);
        Assert.Equal(90f, door.Transform.EulerAngles.Y, 3);
    }
}
