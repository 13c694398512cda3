using System.Numerics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Engine.Tests.Rendering;

public class CameraViewTests
{
    private static readonly Quaternion TurnedRight = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0.3f, 0f);

    [Fact]
    public void The_view_keeps_the_cameras_right_on_the_right_and_looks_down_minus_z()
    {
        var view = new CameraView(new Vector3(5, 2, -3), TurnedRight, 60f, 16f / 9f, 0.3f, 100f);
        var m = view.ViewMatrix;

        Assert.Equal(new Vector3(0, 0, -4), Round(Vector3.Transform(view.Position + (view.Forward * 4), m)));
        Assert.Equal(new Vector3(2, 0, 0), Round(Vector3.Transform(view.Position + (view.Right * 2), m)));
        Assert.Equal(new Vector3(0, 3, 0), Round(Vector3.Transform(view.Position + (view.Up * 3), m)));

        // Turned right by a quarter turn, the camera's forward is world +X.
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(view.Forward with { Y = 0 }), Vector3.UnitX), 4);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, 1f, false)]   // behind
    [InlineData(0f, 0f, -0.5f, 1f, true)]   // behind, but reaching past the near plane
    [InlineData(0f, 0f, 150f, 1f, false)]   // beyond the far plane
    [InlineData(30f, 0f, 10f, 1f, false)]   // far off to the right
    [InlineData(11f, 0f, 10f, 1f, true)]    // centre just past the right edge, the sphere still reaching in
    [InlineData(0f, 12f, 10f, 1f, false)]   // above the top
    [InlineData(0f, 12f, 10f, 8f, true)]    // above, but large
    public void A_sphere_is_culled_only_when_wholly_outside_the_frustum(float x, float y, float z, float radius, bool seen)
    {
        var view = new CameraView(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.3f, 100f);
        Assert.Equal(seen, view.SeesSphere(new Vector3(x, y, z), radius));
    }

    [Theory]
    [InlineData(0f, 0f, 50f, 0, true)]
    [InlineData(0f, 0f, -5f, 0, false)]
    [InlineData(0f, 0f, 150f, 8, false)]
    [InlineData(0f, 0f, 150f, 0, true)]
    [InlineData(90f, 0f, 100f, 0, true)]
    [InlineData(90f, 0f, 40f, 0, false)]
    public void A_camera_sees_what_is_in_its_view_and_within_its_layer_s_drawing_distance(float x, float y, float z, int layer, bool seen)
    {
        using var host = TestHost.Started(b => b.Add<Camera>(b.Object("Eye"), c =>
        {
            c.FieldOfView = 60f;
            c.LayerCullDistances[8] = 100f;
        }));

        // 16:9: the picture's edge is at x = z · tan 30° · 16 / 9, about 1.03 z.
        Assert.Equal(seen, Camera.Main!.Sees(new Vector3(x, y, z), 1f, layer));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
