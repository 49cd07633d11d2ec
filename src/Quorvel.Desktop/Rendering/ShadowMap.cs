using System.Numerics;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The sun's shadow map: a depth picture of the opaque meshes seen from the sun, over a square
/// around where the main camera looks. The world shader compares each pixel's depth with it.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Size = 2048;
    /// <summary>Half the side of the square the map covers, in world units.</summary>
    public const float HalfExtent = 26f;
    /// <summary>How far towards the sun (and away) casters are caught.</summary>
    public const float Depth = 80f;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string Fragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly RenderTexture2D _target;

    public ShadowMap()
    {
        DepthShader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(DepthShader)) throw new InvalidOperationException("the shadow shader did not compile");
        uint fbo = Rlgl.LoadFramebuffer();
        var depth = new Texture2D { Id = Rlgl.LoadTextureDepth(Size, Size, false), Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        Rlgl.FramebufferAttach(fbo, depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depth.Id);
            Raylib.UnloadShader(DepthShader);
            throw new InvalidOperationException("the shadow map's framebuffer is incomplete");
        }
        Rlgl.TextureParameters(depth.Id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(depth.Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        _target = new RenderTexture2D { Id = fbo, Texture = new Texture2D { Id = 0, Width = Size, Height = Size, Mipmaps = 1 }, Depth = depth };
    }

    public Shader DepthShader { get; }
    public Texture2D DepthTexture => _target.Depth;
    /// <summary>World to the sun's clip space, as the last <see cref="Begin"/> set it (our row-vector form).</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>Starts drawing casters into the map, for a sun along <paramref name="sunDirection"/> and a view around <paramref name="focus"/>.</summary>
    public void Begin(Vector3 sunDirection, Vector3 focus)
    {
        ViewProjection = RenderMath.SunViewProjection(sunDirection, focus, HalfExtent, Size, Depth);
        Raylib.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RenderMath.ToRaylib(ViewProjection));
        Rlgl.EnableDepthTest();
        // Both sides cast: open meshes such as planes have only one.
        Rlgl.DisableBackfaceCulling();
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Depth.Id);
        Raylib.UnloadShader(DepthShader);
    }
}
