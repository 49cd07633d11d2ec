/*
 * Compiles the one GLSL program used for meshes and particles and writes its uniforms from engine
 * values. The constructor builds the program and looks up each location once; after that SetView
 * and SetShadow fill the values shared by one camera's view, and SetMaterial or SetParticle fills
 * those of the next draw. Uniforms keep their last value until written again, so the matching
 * setters have to run before a draw that needs other values. The model matrices and textures are
 * not set here: raylib binds them by their standard names when it draws.
 */
using System.Numerics;
using Quorvel.Engine;
using Raylib_cs;
using Color = Quorvel.Engine.Color;
using Material = Quorvel.Engine.Material;

namespace Quorvel.Desktop;

/// <summary>
/// The shader of every mesh: texture × colour × vertex colour, lit by one sun and a
/// hemispheric ambient, with exponential fog. Unlit materials skip light and fog.
/// Lighting runs in our world space; only the view matrix carries the mirror.
/// </summary>
internal sealed class WorldShader : IDisposable
{
    /// <summary>
    /// Texture scale applies before the offset, and the flip comes last: v 0.5 with scale 2 and
    /// offset 0.25 gives 1.25, then -0.25. Flipping earlier would make the offset move the picture
    /// the other way. The normal uses w = 0 so that translation cannot change it. The 0.05 push
    /// along the normal is in world units and keeps a surface from shadowing itself.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLight;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec2 uv = vertexTexCoord * texScale + texOffset;
            // Our pictures are stored top row first while v grows upwards.
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            // Where the point, moved a little off its surface, lies in the sun's map: linear in
            // the position, so it is worked out per vertex and interpolated.
            fragLight = lightVP * vec4(fragPosition + fragNormal * 0.05, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// SunLight may return 1 for faces turned away, because their diffuse is already 0. The depth
    /// bias grows from 0.0008 facing the sun to nearly 0.0023 at a grazing angle, where
    /// self-shadowing is worst. Shadows fade over the outer 0.08 of the map: at edge 0.04 they have
    /// half their strength. The ambient mix comes to 0.7 plus 0.3 of the sky and ground blend, so a
    /// black blend still leaves 70%. The multiplications raise h1 to the 48th power. Fog changes
    /// only rgb, so alpha stays that of texture, tint and vertex colour.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLight;
        uniform sampler2D texture0;
        uniform sampler2DShadow texture1;
        uniform int shadowOn;
        uniform vec4 tint;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;

        // 1 where the sun reaches the point, 0 in full shadow; smooth across a texel, fading out at the map's edge.
        float SunLight(float facing)
        {
            if (shadowOn == 0 || facing <= 0.0) return 1.0;
            vec3 c = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            float edge = min(min(c.x, 1.0 - c.x), min(c.y, 1.0 - c.y));
            if (edge <= 0.0 || c.z >= 1.0) return 1.0;
            float bias = 0.0008 + 0.0015 * (1.0 - facing);
            // The sampler tests the four nearest texels and blends them by where the point falls between them.
            float lit = texture(texture1, vec3(c.xy, c.z - bias));
            return mix(1.0, lit, smoothstep(0.0, 0.08, edge));
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * tint * fragColor;
            vec3 rgb = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                vec3 toSun = -sunDir;
                float facing = dot(n, toSun);
                float diffuse = max(facing, 0.0) * SunLight(facing);
                // Ambient leans towards the sky above and the ground below.
                float up = n.y * 0.5 + 0.5;
                vec3 amb = ambient * mix(mix(groundColor, skyColor, up) * 0.6 + 0.4, vec3(1.0), 0.5);
                vec3 toEye = normalize(viewPos - fragPosition);
                vec3 halfway = normalize(toSun + toEye);
                // Whole powers by multiplying: the same numbers for a fraction of pow's cost.
                float shine = 0.0;
                if (diffuse > 0.0)
                {
                    float h1 = max(dot(n, halfway), 0.0);
                    float h3 = h1 * h1 * h1;
                    float h6 = h3 * h3;
                    float h12 = h6 * h6;
                    float h24 = h12 * h12;
                    shine = h24 * h24 * 0.18;
                }
                float edge = 1.0 - max(dot(n, toEye), 0.0);
                float rim = edge * edge * edge * 0.08;
                rgb = rgb * (amb + sunColor * diffuse) + sunColor * shine + skyColor * rim + emission;
                if (fogOn != 0)
                {
                    float d = length(viewPos - fragPosition) * fogDensity;
                    float visible = clamp(exp(-d * d), 0.0, 1.0);
                    rgb = mix(fogColor, rgb, visible);
                }
            }
            else rgb += emission;
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>
    /// Owned by this object: callers draw with it but leave unloading to Dispose.
    /// </summary>
    public Shader Shader { get; }
    /// <summary>
    /// Locations belong to this one linked program, so they are looked up once and stay valid until
    /// it is unloaded.
    /// </summary>
    private readonly int _lightVP, _shadowOn;
    private readonly int _tint, _emission, _unlit, _texOffset, _texScale, _viewPos, _sunDir, _sunColor, _ambient, _sky, _ground, _fogOn, _fogColor, _fogDensity;

    /// <summary>
    /// Needs an open raylib window, since compiling uses the current OpenGL context.
    /// </summary>
    public WorldShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the world shader did not compile (OpenGL 3.3 is needed)");
        _lightVP = Loc("lightVP");
        _shadowOn = Loc("shadowOn");
        _tint = Loc("tint");
        _emission = Loc("emission");
        _unlit = Loc("unlit");
        _texOffset = Loc("texOffset");
        _texScale = Loc("texScale");
        _viewPos = Loc("viewPos");
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _ambient = Loc("ambient");
        _sky = Loc("skyColor");
        _ground = Loc("groundColor");
        _fogOn = Loc("fogOn");
        _fogColor = Loc("fogColor");
        _fogDensity = Loc("fogDensity");
    }

    /// <summary>
    /// Gives -1 for a name the linked program does not use, and OpenGL ignores writes to -1. A
    /// misspelled or optimised-away uniform therefore shows up as a wrong picture, not as an error.
    /// </summary>
    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>The values shared by every mesh one camera draws.</summary>
    public void SetView(Vector3 viewPos, Vector3 sunDir, Color sun, RenderSettings look)
    {
        Vec3(_viewPos, viewPos);
        // The direction the light travels; the shader negates it to point at the sun. It is not
        // normalised there, so it must have length 1 or the diffuse light scales with it.
        Vec3(_sunDir, sunDir);
        // There is no separate intensity uniform, so any brightness must already be multiplied
        // into the colour.
        Vec3(_sunColor, new Vector3(sun.R, sun.G, sun.B));
        Col(_ambient, look.Ambient);
        Col(_sky, look.SkyTop);
        Col(_ground, look.Ground);
        Raylib.SetShaderValue(Shader, _fogOn, look.Fog ? 1 : 0, ShaderUniformDataType.Int);
        Col(_fogColor, look.FogColor);
        // Visibility is exp(-(distance × density)²): at density 0.02, a point 50 units away keeps
        // about 37% of its own colour.
        Raylib.SetShaderValue(Shader, _fogDensity, look.FogDensity, ShaderUniformDataType.Float);
    }

    /// <summary>Turns shadows on with the sun's clip space (our row-vector form), or off.</summary>
    public void SetShadow(bool on, in Matrix4x4 sunViewProjection)
    {
        Raylib.SetShaderValue(Shader, _shadowOn, on ? 1 : 0, ShaderUniformDataType.Int);
        // With shadows off the old matrix can stay, because the shader returns before it uses the
        // light position.
        if (on) Raylib.SetShaderValueMatrix(Shader, _lightVP, RenderMath.ToRaylib(sunViewProjection));
    }

    /// <summary>
    /// Writes the same five uniforms as SetParticle, so nothing carries over when meshes and
    /// particles alternate. A per-draw uniform added to one must be added to the other.
    /// </summary>
    public void SetMaterial(Material m)
    {
        var c = m.Color;
        Raylib.SetShaderValue(Shader, _tint, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        Col(_emission, m.Emission);
        Raylib.SetShaderValue(Shader, _unlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _texOffset, m.TextureOffset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _texScale, m.TextureScale, ShaderUniformDataType.Vec2);
    }

    /// <summary>Colour and switches for camera-facing particles: unlit, untextured offsets.</summary>
    public void SetParticle(Color c)
    {
        Raylib.SetShaderValue(Shader, _tint, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        // The unlit branch still adds emission, so the last material's glow has to be cleared.
        Col(_emission, Color.Black);
        Raylib.SetShaderValue(Shader, _unlit, 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _texOffset, Vector2.Zero, ShaderUniformDataType.Vec2);
        // A scale of one keeps the mesh's own texture coordinates; zero would collapse them to a
        // single point.
        Raylib.SetShaderValue(Shader, _texScale, Vector2.One, ShaderUniformDataType.Vec2);
    }

    private void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    /// <summary>
    /// Drops alpha: these uniforms are vec3, and only the tint carries opacity.
    /// </summary>
    private void Col(int loc, Color c) => Vec3(loc, new Vector3(c.R, c.G, c.B));

    /// <summary>
    /// Must run while the OpenGL context still exists, and after the last draw with this shader.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
