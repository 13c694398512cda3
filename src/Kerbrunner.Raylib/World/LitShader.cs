using System.Numerics;
using Raylib_cs;

namespace Kerbrunner.Raylib.World;

/// <summary>
/// The one shader of lit geometry: instanced world matrices, a sun, up to eight point or spot
/// lights, ambient light, emission, fog, an unlit switch for signs and lamps, the rim light of
/// outlined surfaces and the fade of near snowflakes. It comes in two builds: without the sun's
/// shadows, and with them read from a <see cref="ShadowMap"/> (the medium and high qualities),
/// so the cheap look pays nothing for what it does not draw.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxLights = 8;

    /// <summary>
    /// The instance matrix has a place of its own, the same in every shader that draws the
    /// world's meshes (this one and the shadow map's): raylib leaves the attribute switched on in
    /// each mesh's vertex array, so two shaders must agree where it is.
    /// </summary>
    public const int InstanceLocation = 8;

    /// <summary>
    /// Normals go through the instance's rotation and the inverse of its scale, which stays right
    /// for stretched boxes without inverting a matrix per vertex.
    /// </summary>
    public const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        #ifdef SHADOWS
        uniform mat4 lightVP;
        uniform vec4 shadowParams;
        out vec3 fragShadow;
        #endif
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            vec3 inverseScale2 = vec3(1.0 / max(dot(m[0], m[0]), 1e-8), 1.0 / max(dot(m[1], m[1]), 1e-8), 1.0 / max(dot(m[2], m[2]), 1e-8));
            fragNormal = m * (vertexNormal * inverseScale2);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            #ifdef SHADOWS
            // Looked up a texel and a half out along the normal: a surface never shades itself.
            vec3 lifted = world.xyz + normalize(fragNormal) * shadowParams.y;
            fragShadow = (lightVP * vec4(lifted, 1.0)).xyz * 0.5 + 0.5;
            #endif
            gl_Position = mvp * world;
        }
        """;

    public const string FragmentSource = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform float unlit;
        uniform float textured;
        uniform vec3 rim;
        uniform float fadeNear;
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
        #ifdef SHADOWS
        in vec3 fragShadow;
        uniform sampler2D texture1;
        uniform vec4 shadowParams;
        uniform float shadowFar;

        // 1 where the sun reaches, 0 in full shadow: depth comparisons blended between the
        // map's texels (so an edge is a ramp, not steps), over a square of taps for the soft edge.
        float lit(vec2 uv, float depth)
        {
            vec2 texel = uv * shadowParams.x - 0.5;
            vec2 f = fract(texel);
            vec2 base = (floor(texel) + 0.5) / shadowParams.x;
            vec2 step1 = vec2(1.0 / shadowParams.x, 0.0);
            float a = step(depth, texture(texture1, base).r);
            float b = step(depth, texture(texture1, base + step1.xy).r);
            float c = step(depth, texture(texture1, base + step1.yx).r);
            float d = step(depth, texture(texture1, base + step1.xx).r);
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        }

        float sunShadow()
        {
            if (any(lessThan(fragShadow, vec3(0.0))) || any(greaterThan(fragShadow, vec3(1.0))))
            {
                return 1.0;
            }
            float depth = fragShadow.z - shadowParams.z;
            float sum = 0.0;
            int reach = int(shadowParams.w);
            for (int y = -reach; y <= reach; y++)
            {
                for (int x = -reach; x <= reach; x++)
                {
                    sum += lit(fragShadow.xy + vec2(x, y) / shadowParams.x, depth);
                }
            }
            float n = float(2 * reach + 1);
            // The map ends short of the view's far end: its shadows give way to sunlight before it.
            float fade = smoothstep(shadowFar * 0.8, shadowFar, length(viewPos - fragPosition));
            return mix(sum / (n * n), 1.0, fade);
        }
        #endif
        void main()
        {
            // Most surfaces have no picture: a software rasteriser pays for every texture read.
            vec4 base = colDiffuse * fragColor;
            if (textured > 0.5)
            {
                base *= texture(texture0, fragTexCoord);
            }
            vec3 color = base.rgb;
            vec3 n = normalize(fragNormal);
            if (unlit < 0.5)
            {
                float sun = max(dot(n, -sunDir), 0.0);
                #ifdef SHADOWS
                if (sun > 0.0)
                {
                    sun *= sunShadow();
                }
                #endif
                vec3 light = ambient + sunColor * sun;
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
                        float facing = max(dot(n, l), 0.0);
                        if (lightColor[i].w > 0.5)
                        {
                            att *= smoothstep(lightDir[i].w, mix(lightDir[i].w, 1.0, 0.15), dot(-l, lightDir[i].xyz));
                            // A beam meets the road at a glancing angle: it still lights a long
                            // patch ahead, as headlights do, rather than fading with the angle.
                            facing = sqrt(facing);
                        }
                        light += lightColor[i].rgb * facing * att;
                    }
                }
                color *= light;
            }
            if (rim.r + rim.g + rim.b > 0.0)
            {
                // A line of light about two pixels wide along the borders of each face, and a
                // glow where the surface turns away from the viewer: the shape reads against a
                // road as dark as the paint.
                vec2 border = min(fragTexCoord, 1.0 - fragTexCoord) / max(fwidth(fragTexCoord), vec2(1e-5));
                float line = 1.0 - smoothstep(0.8, 2.2, min(border.x, border.y));
                float turned = 1.0 - abs(dot(n, normalize(viewPos - fragPosition)));
                color += rim * max(line, turned * turned * 0.8);
            }
            color += emissive;
            float alpha = base.a;
            if (fadeNear > 0.0)
            {
                alpha *= smoothstep(fadeNear * 0.33, fadeNear, length(viewPos - fragPosition));
            }
            if (fogColor.a > 0.5)
            {
                float f = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor.rgb, f);
            }
            finalColor = vec4(color, alpha);
        }
        """;

    private const string Version = "#version 330\n";
    private const string WithShadows = "#define SHADOWS\n";

    private readonly int _emissive;
    private readonly int _unlit;
    private readonly int _textured;
    private readonly int _rim;
    private readonly int _fadeNear;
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
    private readonly int _lightVp;
    private readonly int _shadowParams;
    private readonly int _shadowFar;
    private readonly Vector4[] _pos = new Vector4[MaxLights];
    private readonly Vector4[] _color = new Vector4[MaxLights];
    private readonly Vector4[] _dir = new Vector4[MaxLights];
    private readonly ShaderLight[] _frameLights = new ShaderLight[MaxLights];
    private int _frameLightCount;
    private uint _lastLights;
    private Vector3 _lastEmissive = new(float.NaN);
    private float _lastUnlit = float.NaN;
    private float _lastTextured = float.NaN;
    private Vector3 _lastRim = new(float.NaN);
    private float _lastFadeNear = float.NaN;

    /// <param name="shadowed">Whether this build reads the sun's shadow map (<see cref="SetShadow"/>).</param>
    public unsafe LitShader(bool shadowed = false)
    {
        Shadowed = shadowed;
        var defines = Version + (shadowed ? WithShadows : string.Empty);
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(defines + VertexSource, defines + FragmentSource);
        if (!Raylib_cs.Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the lit shader did not compile on this GL driver (GLSL 330 is needed)");
        }

        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = InstanceLocation;
        _emissive = Location("emissive");
        _unlit = Location("unlit");
        _textured = Location("textured");
        _rim = Location("rim");
        _fadeNear = Location("fadeNear");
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
        _lightVp = Location("lightVP");
        _shadowParams = Location("shadowParams");
        _shadowFar = Location("shadowFar");
    }

    public Shader Shader { get; }

    public bool Shadowed { get; }

    /// <summary>The lights and fog of the frame, set once before the first draw; every light is on until <see cref="SetLights"/>.</summary>
    public void SetFrame(in FrameLighting f)
    {
        Set(_viewPos, f.ViewPosition);
        Set(_ambient, f.Ambient);
        Set(_sunDir, f.SunDirection);
        Set(_sunColor, f.SunColor);
        _frameLightCount = Math.Min(f.LightCount, MaxLights);
        Array.Copy(f.Lights, _frameLights, _frameLightCount);
        _lastLights = 0u;
        SetLights(AllLights);
        Raylib_cs.Raylib.SetShaderValue(Shader, _fogColor, f.Fog, ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(Shader, _fogRange, f.FogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Every light of the frame, for <see cref="SetLights"/>.</summary>
    public const uint AllLights = uint.MaxValue;

    /// <summary>
    /// The frame's lights the next draws loop over (bit i for light i of the frame): the per-pixel
    /// loop runs over those alone. Nothing is sent when the set is as last sent.
    /// </summary>
    public void SetLights(uint lights)
    {
        // The bit above the last light marks the set as sent, so an empty set is sent once too.
        var n = _frameLightCount;
        var key = (lights & ((1u << n) - 1u)) | (1u << n);
        if (key == _lastLights)
        {
            return;
        }

        _lastLights = key;
        var k = 0;
        for (var i = 0; i < n; i++)
        {
            if ((lights & (1u << i)) != 0)
            {
                _pos[k] = _frameLights[i].PositionRange;
                _color[k] = _frameLights[i].ColorKind;
                _dir[k] = _frameLights[i].DirectionCone;
                k++;
            }
        }

        Raylib_cs.Raylib.SetShaderValue(Shader, _lightCount, k, ShaderUniformDataType.Int);
        if (k > 0)
        {
            Raylib_cs.Raylib.SetShaderValueV(Shader, _lightPos, _pos, ShaderUniformDataType.Vec4, k);
            Raylib_cs.Raylib.SetShaderValueV(Shader, _lightColor, _color, ShaderUniformDataType.Vec4, k);
            Raylib_cs.Raylib.SetShaderValueV(Shader, _lightDir, _dir, ShaderUniformDataType.Vec4, k);
        }
    }

    /// <summary>Where the frame's shadow map lies (the shadowed build only), set once before the first draw.</summary>
    public void SetShadow(in ShadowFit fit, in ShadowLook look)
    {
        if (!Shadowed)
        {
            return;
        }

        Raylib_cs.Raylib.SetShaderValueMatrix(Shader, _lightVp, Matrix4x4.Transpose(fit.ViewProjection));
        // Depth runs 0 to 1 over the box's depth: the bias is five centimetres of it.
        var texelWorld = fit.Radius * 2f / look.MapSize;
        var parameters = new Vector4(look.MapSize, texelWorld * 1.5f, 0.05f / fit.Depth, look.Reach);
        Raylib_cs.Raylib.SetShaderValue(Shader, _shadowParams, parameters, ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(Shader, _shadowFar, look.Distance, ShaderUniformDataType.Float);
    }

    /// <summary>The surface's own light, whether lights count, whether it has a picture, its rim light and near fade; each skipped when it is as last set.</summary>
    public void SetSurface(in SurfaceLook surface) => SetSurface(surface.Emissive, surface.Unlit, surface.Textured, surface.Rim, surface.FadeNear);

    /// <inheritdoc cref="SetSurface(in SurfaceLook)"/>
    public void SetSurface(Vector3 emissive, bool unlit, bool textured, Vector3 rim = default, float fadeNear = 0f)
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

        if (rim != _lastRim)
        {
            Set(_rim, rim);
            _lastRim = rim;
        }

        if (fadeNear != _lastFadeNear)
        {
            Raylib_cs.Raylib.SetShaderValue(Shader, _fadeNear, fadeNear, ShaderUniformDataType.Float);
            _lastFadeNear = fadeNear;
        }
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);

    private int Location(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

    private void Set(int location, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(Shader, location, v, ShaderUniformDataType.Vec3);
}
