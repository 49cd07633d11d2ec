using System.Numerics;
using Raylib_cs;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Color = Quorvel.Engine.Maths.Color;

namespace Quorvel.Desktop;

/// <summary>
/// The sky behind a camera's picture: a gradient from the horizon to the zenith (and down to
/// the ground colour), a soft glow around the sun, and the fog colour along the horizon when
/// the scene has fog. Drawn after the opaque meshes as one rectangle at the far plane, so only
/// the pixels that no mesh covers pay for it; each pixel finds its own view direction.
/// </summary>
internal sealed unsafe class SkyShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        // The corners come in clip space; depth 1 puts the sky behind everything.
        void main() { gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); }
        """;

    private const string Fragment = """
        #version 330
        uniform vec4 viewport;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 groundColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform int fogOn;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float h = dir.y;
            vec3 col;
            if (h >= 0.0) col = mix(skyHorizon, skyTop, pow(h, 0.55));
            else col = mix(skyHorizon, groundColor, clamp(pow(-h, 0.4) * 1.1, 0.0, 1.0));
            float sun = max(dot(dir, -sunDir), 0.0);
            col += sunColor * (pow(sun, 600.0) * 1.2 + pow(sun, 12.0) * 0.18);
            if (fogOn != 0) col = mix(col, fogColor, exp(-abs(h) * 6.0));
            finalColor = vec4(col, 1.0);
        }
        """;

    public Shader Shader { get; }
    private readonly int _viewport, _right, _up, _forward, _tanHalf, _top, _horizon, _ground, _sunDir, _sunColor, _fogOn, _fogColor;

    public SkyShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the sky shader did not compile (OpenGL 3.3 is needed)");
        _viewport = Loc("viewport");
        _right = Loc("camRight");
        _up = Loc("camUp");
        _forward = Loc("camForward");
        _tanHalf = Loc("tanHalf");
        _top = Loc("skyTop");
        _horizon = Loc("skyHorizon");
        _ground = Loc("groundColor");
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _fogOn = Loc("fogOn");
        _fogColor = Loc("fogColor");
    }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>Draws the sky over the current viewport where the depth buffer is still clear.</summary>
    public void Draw()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetShader(Shader.Id, Shader.Locs);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Sets what the next sky drawn shows. The viewport is in framebuffer pixels, origin bottom left.</summary>
    public void Set(ViewCamera cam, Vector4 viewport, float aspect, Vector3 sunDir, Color sun, RenderSettings look)
    {
        var t = cam.Transform;
        Raylib.SetShaderValue(Shader, _viewport, viewport, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _right, t.Right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _up, t.Up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _forward, t.Forward, ShaderUniformDataType.Vec3);
        float th = cam.Orthographic ? 0f : MathF.Tan(cam.FieldOfView * 0.5f * Quat.Deg2Rad);
        Raylib.SetShaderValue(Shader, _tanHalf, new Vector2(th * aspect, th), ShaderUniformDataType.Vec2);
        Col(_top, look.SkyTop);
        Col(_horizon, look.SkyHorizon);
        Col(_ground, look.Ground);
        Raylib.SetShaderValue(Shader, _sunDir, sunDir, ShaderUniformDataType.Vec3);
        Col(_sunColor, sun);
        Raylib.SetShaderValue(Shader, _fogOn, look.Fog ? 1 : 0, ShaderUniformDataType.Int);
        Col(_fogColor, look.FogColor);
    }

    private void Col(int loc, Color c) => Raylib.SetShaderValue(Shader, loc, new Vector3(c.R, c.G, c.B), ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
