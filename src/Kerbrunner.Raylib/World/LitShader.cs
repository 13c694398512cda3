using System.Numerics;
using Raylib_cs;

namespace Kerbrunner.Raylib.World;

/// <summary>
/// The one shader of lit geometry: instanced world matrices, a sun, up to eight point or spot
/// lights, ambient light, emission, fog, and an unlit switch for signs and lamps.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxLights = 8;

    /// <summary>
    /// Normals go through the instance's rotation and the inverse of its scale, which stays right
    /// for stretched boxes without inverting a matrix per vertex.
    /// </summary>
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            vec3 inverseScale2 = vec3(1.0 / max(dot(m[0], m[0]), 1e-8), 1.0 / max(dot(m[1], m[1]), 1e-8), 1.0 / max(dot(m[2], m[2]), 1e-8));
            fragNormal = m * (vertexNormal * inverseScale2);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform float unlit;
        uniform float textured;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform int lightCount;
        uniform vec4 lightPos[8];
        uniform vec4 lightColor[8];
        uniform vec4 lightDir[8];
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            // Most surfaces have no picture: a software rasteriser pays for every texture read.
            vec4 base = colDiffuse * fragColor;
            if (textured > 0.5)
            {
                base *= texture(texture0, fragTexCoord);
            }
            vec3 color = base.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0);
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 d = lightPos[i].xyz - fragPosition;
                    float dist2 = dot(d, d);
                    // Most of a city is out of most lamps' reach: skipping them saves the most time.
                    if (dist2 < lightPos[i].w * lightPos[i].w)
                    {
                        float dist = sqrt(dist2);
                        vec3 l = d / max(dist, 1e-4);
                        float fall = 1.0 - dist / lightPos[i].w;
                        float att = fall * fall;
                        if (lightColor[i].w > 0.5)
                        {
                            att *= smoothstep(lightDir[i].w, mix(lightDir[i].w, 1.0, 0.15), dot(-l, lightDir[i].xyz));
                        }
                        light += lightColor[i].rgb * max(dot(n, l), 0.0) * att;
                    }
                }
                color *= light;
            }
            color += emissive;
            if (fogColor.a > 0.5)
            {
                float f = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor.rgb, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    private readonly int _emissive;
    private readonly int _unlit;
    private readonly int _textured;
    private readonly int _viewPos;
    private readonly int _ambient;
    private readonly int _sunDir;
    private readonly int _sunColor;
    private readonly int _lightCount;
    private readonly int _lightPos;
    private readonly int _lightColor;
    private readonly int _lightDir;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly Vector4[] _pos = new Vector4[MaxLights];
    private readonly Vector4[] _color = new Vector4[MaxLights];
    private readonly Vector4[] _dir = new Vector4[MaxLights];
    private Vector3 _lastEmissive = new(float.NaN);
    private float _lastUnlit = float.NaN;
    private float _lastTextured = float.NaN;

    public unsafe LitShader()
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib_cs.Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the lit shader did not compile on this GL driver (GLSL 330 is needed)");
        }

        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _emissive = Location("emissive");
        _unlit = Location("unlit");
        _textured = Location("textured");
        _viewPos = Location("viewPos");
        _ambient = Location("ambient");
        _sunDir = Location("sunDir");
        _sunColor = Location("sunColor");
        _lightCount = Location("lightCount");
        _lightPos = Location("lightPos");
        _lightColor = Location("lightColor");
        _lightDir = Location("lightDir");
        _fogColor = Location("fogColor");
        _fogRange = Location("fogRange");
    }

    public Shader Shader { get; }

    /// <summary>The lights and fog of the frame, set once before the first draw.</summary>
    public void SetFrame(in FrameLighting f)
    {
        Set(_viewPos, f.ViewPosition);
        Set(_ambient, f.Ambient);
        Set(_sunDir, f.SunDirection);
        Set(_sunColor, f.SunColor);
        var n = Math.Min(f.LightCount, MaxLights);
        for (var i = 0; i < n; i++)
        {
            _pos[i] = f.Lights[i].PositionRange;
            _color[i] = f.Lights[i].ColorKind;
            _dir[i] = f.Lights[i].DirectionCone;
        }

        Raylib_cs.Raylib.SetShaderValue(Shader, _lightCount, n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            Raylib_cs.Raylib.SetShaderValueV(Shader, _lightPos, _pos, ShaderUniformDataType.Vec4, n);
            Raylib_cs.Raylib.SetShaderValueV(Shader, _lightColor, _color, ShaderUniformDataType.Vec4, n);
            Raylib_cs.Raylib.SetShaderValueV(Shader, _lightDir, _dir, ShaderUniformDataType.Vec4, n);
        }

        Raylib_cs.Raylib.SetShaderValue(Shader, _fogColor, f.Fog, ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(Shader, _fogRange, f.FogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>The surface's own light, whether lights count and whether it has a picture; each skipped when it is as last set.</summary>
    public void SetSurface(Vector3 emissive, bool unlit, bool textured)
    {
        if (emissive != _lastEmissive)
        {
            Set(_emissive, emissive);
            _lastEmissive = emissive;
        }

        var u = unlit ? 1f : 0f;
        if (u != _lastUnlit)
        {
            Raylib_cs.Raylib.SetShaderValue(Shader, _unlit, u, ShaderUniformDataType.Float);
            _lastUnlit = u;
        }

        var t = textured ? 1f : 0f;
        if (t != _lastTextured)
        {
            Raylib_cs.Raylib.SetShaderValue(Shader, _textured, t, ShaderUniformDataType.Float);
            _lastTextured = t;
        }
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);

    private int Location(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

    private void Set(int location, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(Shader, location, v, ShaderUniformDataType.Vec3);
}
