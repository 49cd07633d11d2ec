using System.Numerics;
using Raylib_cs;
using Quorvel.Engine.Rendering;
using Color = Quorvel.Engine.Maths.Color;
using Material = Quorvel.Engine.Rendering.Material;

namespace Quorvel.Desktop;

/// <summary>
/// The shader of every mesh: texture × colour × vertex colour, lit by one sun and a
/// hemispheric ambient, with exponential fog. Unlit materials skip light and fog.
/// Lighting runs in our world space; only the view matrix carries the mirror.
/// It is compiled once for each of unlit, lit and lit with shadows, so that no pixel tests a
/// switch: a software renderer shades several pixels at once and would work through both sides
/// of such a test. A scene without fog has a fog density of 0, which leaves the colour as it is. What varies linearly over a triangle (the way to the eye, the point in the
/// sun's map, the ambient of a flat face) is worked out per vertex and interpolated.
/// </summary>
internal sealed class WorldShader : IDisposable
{
    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform mat4 lightVP;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        #ifdef LIT
        out vec3 fragNormal;
        out vec3 fragToEye;
        out vec3 fragAmbient;
        #endif
        #ifdef SHADOW
        out vec4 fragLight;
        #endif
        void main()
        {
            vec2 uv = vertexTexCoord * texScale + texOffset;
            // Our pictures are stored top row first while v grows upwards.
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            #ifdef LIT
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragNormal = n;
            fragToEye = viewPos - position;
            // Ambient leans towards the sky above and the ground below.
            float up = n.y * 0.5 + 0.5;
            fragAmbient = ambient * mix(mix(groundColor, skyColor, up) * 0.6 + 0.4, vec3(1.0), 0.5);
            #endif
            #ifdef SHADOW
            // Where the point, moved a little off its surface, lies in the sun's map (an
            // orthographic projection, so linear in the position): x, y and depth in 0..1, and in
            // w how far it is from the map's edge, for the fade there.
            vec4 light = lightVP * vec4(position + n * 0.05, 1.0);
            vec3 c = light.xyz / light.w * 0.5 + 0.5;
            fragLight = vec4(c, min(min(c.x, 1.0 - c.x), min(c.y, 1.0 - c.y)));
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        #ifdef LIT
        in vec3 fragNormal;
        in vec3 fragToEye;
        in vec3 fragAmbient;
        #endif
        #ifdef SHADOW
        in vec4 fragLight;
        uniform sampler2DShadow texture1;
        #endif
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform vec3 emission;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * tint * fragColor;
            vec3 rgb = base.rgb;
            #ifdef LIT
            vec3 n = normalize(fragNormal);
            vec3 toSun = -sunDir;
            float facing = dot(n, toSun);
            float diffuse = max(facing, 0.0);
            #ifdef SHADOW
            // The sampler tests the four nearest texels and blends them by where the point falls
            // between them; the map's edge fades to full light, and so does what lies past its far end.
            float bias = 0.0008 + 0.0015 * (1.0 - facing);
            float lit = texture(texture1, vec3(fragLight.xy, fragLight.z - bias));
            diffuse *= mix(1.0, lit, smoothstep(0.0, 0.08, fragLight.w) * (1.0 - step(1.0, fragLight.z)));
            #endif
            vec3 toEye = normalize(fragToEye);
            vec3 halfway = normalize(toSun + toEye);
            // Whole powers by multiplying: the same numbers for a fraction of pow's cost. Only
            // where the sun reaches.
            float h1 = max(dot(n, halfway), 0.0);
            float h3 = h1 * h1 * h1;
            float h6 = h3 * h3;
            float h12 = h6 * h6;
            float h24 = h12 * h12;
            float shine = h24 * h24 * 0.18 * step(1e-6, diffuse);
            float edge = 1.0 - max(dot(n, toEye), 0.0);
            float rim = edge * edge * edge * 0.08;
            rgb = rgb * (fragAmbient + sunColor * diffuse) + sunColor * shine + skyColor * rim + emission;
            float d2 = dot(fragToEye, fragToEye) * (fogDensity * fogDensity);
            rgb = mix(fogColor, rgb, exp(-d2));
            #else
            rgb += emission;
            #endif
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>One compiled combination and where its uniforms are.</summary>
    private sealed class Variant
    {
        public Shader Shader;
        public int LightVP, Tint, Emission, TexOffset, TexScale, ViewPos, SunDir, SunColor, Ambient, Sky, Ground, FogColor, FogDensity;
        public int ViewStamp = -1, ShadowStamp = -1;
    }

    // 0 unlit, 1 lit, 2 lit with shadows.
    private readonly Variant?[] _variants = new Variant?[3];
    private int _viewStamp, _shadowStamp;
    private bool _fog, _shadow;
    private Vector3 _eye, _sunDir;
    private Color _sun;
    private RenderSettings _look = new();
    private Matrix4x4 _lightVP;

    public WorldShader()
    {
        // The small unlit one is compiled now, so that a driver without OpenGL 3.3 is found at the
        // start; the others when a mesh first needs them, so a start compiles only what it draws.
        Shader = Get(0).Shader;
    }

    /// <summary>The unlit variant; each draw uses the one <see cref="SetMaterial"/> returns.</summary>
    public Shader Shader { get; }

    private Variant Get(int index)
    {
        if (_variants[index] is { } v) return v;
        string defines = "#version 330\n" + (index > 0 ? "#define LIT\n" : "") + (index > 1 ? "#define SHADOW\n" : "");
        var shader = Raylib.LoadShaderFromMemory(defines + Vertex, defines + Fragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("the world shader did not compile (OpenGL 3.3 is needed)");
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        v = new Variant
        {
            Shader = shader,
            LightVP = Loc("lightVP"), Tint = Loc("tint"), Emission = Loc("emission"),
            TexOffset = Loc("texOffset"), TexScale = Loc("texScale"), ViewPos = Loc("viewPos"),
            SunDir = Loc("sunDir"), SunColor = Loc("sunColor"), Ambient = Loc("ambient"),
            Sky = Loc("skyColor"), Ground = Loc("groundColor"), FogColor = Loc("fogColor"), FogDensity = Loc("fogDensity"),
        };
        _variants[index] = v;
        return v;
    }

    /// <summary>The values shared by every mesh one camera draws.</summary>
    public void SetView(Vector3 viewPos, Vector3 sunDir, Color sun, RenderSettings look)
    {
        _eye = viewPos;
        _sunDir = sunDir;
        _sun = sun;
        _look = look;
        _fog = look.Fog;
        _viewStamp++;
    }

    /// <summary>Turns shadows on with the sun's clip space (our row-vector form), or off.</summary>
    public void SetShadow(bool on, in Matrix4x4 sunViewProjection)
    {
        _shadow = on;
        _lightVP = sunViewProjection;
        _shadowStamp++;
    }

    /// <summary>Chooses the variant for <paramref name="m"/> and sets its uniforms; returns the shader to draw with.</summary>
    public Shader SetMaterial(Material m)
    {
        var v = Get(m.Unlit ? 0 : _shadow ? 2 : 1);
        var shader = v.Shader;
        if (v.ViewStamp != _viewStamp)
        {
            v.ViewStamp = _viewStamp;
            Vec3(shader, v.ViewPos, _eye);
            Vec3(shader, v.SunDir, _sunDir);
            Col(shader, v.SunColor, _sun);
            Col(shader, v.Ambient, _look.Ambient);
            Col(shader, v.Sky, _look.SkyTop);
            Col(shader, v.Ground, _look.Ground);
            Col(shader, v.FogColor, _look.FogColor);
            Raylib.SetShaderValue(shader, v.FogDensity, _fog ? _look.FogDensity : 0f, ShaderUniformDataType.Float);
        }
        if (v.ShadowStamp != _shadowStamp)
        {
            v.ShadowStamp = _shadowStamp;
            if (v.LightVP >= 0) Raylib.SetShaderValueMatrix(shader, v.LightVP, RenderMath.ToRaylib(_lightVP));
        }
        var c = m.Color;
        Raylib.SetShaderValue(shader, v.Tint, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        Col(shader, v.Emission, m.Emission);
        Raylib.SetShaderValue(shader, v.TexOffset, m.TextureOffset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, v.TexScale, m.TextureScale, ShaderUniformDataType.Vec2);
        return shader;
    }

    private static void Vec3(Shader shader, int loc, Vector3 value)
    {
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec3);
    }

    private static void Col(Shader shader, int loc, Color c) => Vec3(shader, loc, new Vector3(c.R, c.G, c.B));

    public void Dispose()
    {
        foreach (var v in _variants)
            if (v != null) Raylib.UnloadShader(v.Shader);
    }
}
