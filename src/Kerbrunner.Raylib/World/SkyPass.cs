using System.Numerics;
using Kerbrunner.Engine;
using Raylib_cs;

namespace Kerbrunner.Raylib;

/// <summary>
/// Paints the sky behind the world: each pixel's view ray picks its colour from the gradient,
/// the disc of the sun or moon and its glow, stars at night, and the fog near the horizon.
/// </summary>
internal sealed class SkyPass : IDisposable
{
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
    private readonly Dictionary<string, int> _locations = new();

    public SkyPass()
    {
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(null!, FragmentSource);
        foreach (var name in new[] { "resolution", "camRight", "camUp", "camForward", "tanHalf", "zenith", "horizon", "ground", "sunColor", "sunDir", "sunCos", "moon", "overcast", "fog" })
        {
            _locations[name] = Raylib_cs.Raylib.GetShaderLocation(_shader, name);
        }
    }

    public void Draw(SkyMaterial sky, in CameraView view, RenderSettings settings, int width, int height)
    {
        Set("resolution", new Vector2(width, height));
        Set("camRight", view.Right);
        Set("camUp", view.Up);
        Set("camForward", view.Forward);
        Set("tanHalf", new Vector2(view.TanHalfX, view.TanHalfY));
        Set("zenith", sky.Zenith.Rgb());
        Set("horizon", sky.Horizon.Rgb());
        Set("ground", sky.Ground.Rgb());
        Set("sunColor", sky.SunColor.Rgb());
        var toSun = sky.SunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(sky.SunDirection) : Vector3.UnitY;
        Set("sunDir", toSun);
        var radius = Math.Clamp(sky.SunSize, 0.05f, 60f) * 0.5f * MathF.PI / 180f;
        Set("sunCos", MathF.Cos(radius));
        Set("moon", sky.IsMoon ? 1f : 0f);
        Set("overcast", sky.Overcast ? 1f : 0f);
        Set("fog", settings.Fog ? new Vector4(settings.FogColor.Rgb(), 0.85f) : Vector4.Zero);
        Raylib_cs.Raylib.BeginShaderMode(_shader);
        Raylib_cs.Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        Raylib_cs.Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(_shader);

    private void Set<T>(string name, T value) where T : unmanaged
    {
        var type = value switch
        {
            float => ShaderUniformDataType.Float,
            Vector2 => ShaderUniformDataType.Vec2,
            Vector3 => ShaderUniformDataType.Vec3,
            _ => ShaderUniformDataType.Vec4,
        };
        Raylib_cs.Raylib.SetShaderValue(_shader, _locations[name], value, type);
    }
}
