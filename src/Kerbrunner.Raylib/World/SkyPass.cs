using System.Numerics;
using Kerbrunner.Engine.Rendering;
using Raylib_cs;

namespace Kerbrunner.Raylib.World;

/// <summary>
/// Paints the sky behind the world: each pixel's view ray picks its colour from the gradient,
/// the disc of the sun or moon and its glow, stars at night, and the fog near the horizon.
/// It is drawn after the opaque world, at the far end of the depth range, so that only the
/// pixels the world left uncovered pay for the sky's colour.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    /// <summary>
    /// The screen's rectangle, given in pixels, put just short of the far end of the depth range
    /// (where the cleared depth is): it passes the depth test only where nothing was drawn. The
    /// margin is two steps of a 24-bit depth buffer, which only geometry in the last few
    /// centimetres before the far plane would lose to.
    /// </summary>
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform vec2 resolution;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec2 ndc = vec2(vertexPosition.x / resolution.x * 2.0 - 1.0, 1.0 - vertexPosition.y / resolution.y * 2.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = vec4(ndc, 1.0 - 1.0 / 4194304.0, 1.0);
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 resolution;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 sunColor;
        uniform vec3 sunDir;
        uniform float sunCos;
        uniform float moon;
        uniform float overcast;
        uniform vec4 fog;
        out vec4 finalColor;
        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + ndc.x * tanHalf.x * camRight + ndc.y * tanHalf.y * camUp);
            float y = dir.y;
            vec3 col = y >= 0.0 ? mix(horizon, zenith, pow(y, 0.55)) : mix(horizon, ground, pow(min(-y * 4.0, 1.0), 0.6));
            float c = dot(dir, sunDir);
            if (overcast > 0.5)
            {
                col += sunColor * 0.18 * smoothstep(0.85, 1.0, c);
            }
            else
            {
                float edge = max(1.0 - sunCos, 1e-5);
                float disc = smoothstep(sunCos - edge * 0.15, sunCos + edge * 0.15, c);
                if (moon > 0.5)
                {
                    vec3 g = floor(dir * 420.0);
                    float star = step(0.9975, hash(g)) * smoothstep(0.0, 0.15, y);
                    col += vec3(star * 0.8);
                    // The lit part of the moon: its disc less a second disc a little to one side.
                    vec3 side = normalize(cross(sunDir, vec3(0.0, 1.0, 0.0)) + vec3(1e-4));
                    float shade = smoothstep(sunCos - edge * 0.15, sunCos + edge * 0.15, dot(dir, normalize(sunDir + side * sqrt(edge) * 0.9)));
                    col += sunColor * 0.25 * pow(max(c, 0.0), 400.0);
                    col = mix(col, sunColor, disc * (1.0 - shade * 0.85));
                }
                else
                {
                    col += sunColor * (0.45 * pow(max(c, 0.0), 180.0) + 0.18 * pow(max(c, 0.0), 12.0));
                    col = mix(col, sunColor, disc);
                }
            }
            col = mix(col, fog.rgb, fog.a * (1.0 - smoothstep(0.0, 0.3, abs(y))));
            finalColor = vec4(col, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _resolution;
    private readonly int _camRight;
    private readonly int _camUp;
    private readonly int _camForward;
    private readonly int _tanHalf;
    private readonly int _zenith;
    private readonly int _horizon;
    private readonly int _ground;
    private readonly int _sunColor;
    private readonly int _sunDir;
    private readonly int _sunCos;
    private readonly int _moon;
    private readonly int _overcast;
    private readonly int _fog;

    public SkyPass()
    {
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        int Location(string name) => Raylib_cs.Raylib.GetShaderLocation(_shader, name);
        (_resolution, _camRight, _camUp, _camForward, _tanHalf) = (Location("resolution"), Location("camRight"), Location("camUp"), Location("camForward"), Location("tanHalf"));
        (_zenith, _horizon, _ground, _sunColor, _sunDir) = (Location("zenith"), Location("horizon"), Location("ground"), Location("sunColor"), Location("sunDir"));
        (_sunCos, _moon, _overcast, _fog) = (Location("sunCos"), Location("moon"), Location("overcast"), Location("fog"));
    }

    /// <summary>The values the sky's pixels are worked out from, for this camera and sky.</summary>
    public static SkyUniforms Uniforms(SkyMaterial sky, in CameraView view, RenderSettings settings, int width, int height)
    {
        var toSun = sky.SunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(sky.SunDirection) : Vector3.UnitY;
        var radius = Math.Clamp(sky.SunSize, 0.05f, 60f) * 0.5f * MathF.PI / 180f;
        return new SkyUniforms(
            new Vector2(width, height),
            view.Right,
            view.Up,
            view.Forward,
            new Vector2(view.TanHalfX, view.TanHalfY),
            sky.Zenith.Rgb(),
            sky.Horizon.Rgb(),
            sky.Ground.Rgb(),
            sky.SunColor.Rgb(),
            toSun,
            MathF.Cos(radius),
            sky.IsMoon ? 1f : 0f,
            sky.Overcast ? 1f : 0f,
            settings.Fog ? new Vector4(settings.FogColor.Rgb(), 0.85f) : Vector4.Zero);
    }

    /// <summary>Paints the sky where the world drew nothing; call it inside the world's 3D pass, after the opaque objects.</summary>
    public void Draw(in SkyUniforms u)
    {
        Set(_resolution, u.Resolution);
        Set(_camRight, u.CamRight);
        Set(_camUp, u.CamUp);
        Set(_camForward, u.CamForward);
        Set(_tanHalf, u.TanHalf);
        Set(_zenith, u.Zenith);
        Set(_horizon, u.Horizon);
        Set(_ground, u.Ground);
        Set(_sunColor, u.SunColor);
        Set(_sunDir, u.SunDirection);
        Set(_sunCos, u.SunCos);
        Set(_moon, u.Moon);
        Set(_overcast, u.Overcast);
        Set(_fog, u.Fog);
        // The rectangle's winding is the flat one, not the world's mirrored one.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib_cs.Raylib.BeginShaderMode(_shader);
        Raylib_cs.Raylib.DrawRectangle(0, 0, (int)u.Resolution.X, (int)u.Resolution.Y, Raylib_cs.Color.White);
        Raylib_cs.Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(_shader);

    private void Set(int location, float v) => Raylib_cs.Raylib.SetShaderValue(_shader, location, v, ShaderUniformDataType.Float);

    private void Set(int location, Vector2 v) => Raylib_cs.Raylib.SetShaderValue(_shader, location, v, ShaderUniformDataType.Vec2);

    private void Set(int location, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(_shader, location, v, ShaderUniformDataType.Vec3);

    private void Set(int location, Vector4 v) => Raylib_cs.Raylib.SetShaderValue(_shader, location, v, ShaderUniformDataType.Vec4);
}
