using System.Numerics;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The sun's shadow map: a 16-bit depth picture of the opaque meshes seen from the sun, over a
/// square of <see cref="HalfExtent"/> around a centre. Its sampler compares depths and blends the
/// four nearest texels, which gives the shadows their soft edge one texel wide. The world shader
/// compares each pixel's depth with it. The square is the same at every size of the map; a
/// smaller map (<see cref="SoftwareSize"/>, for a software renderer, which draws the world at a
/// part of the window's pixels) has larger texels, so a softer edge, and takes less than half the memory.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>The map's side on a graphics card.</summary>
    public const int FullSize = 3072;
    /// <summary>The map's side on a software renderer.</summary>
    public const int SoftwareSize = 2048;
    /// <summary>Half the side of the square the map covers, in world units.</summary>
    public const float HalfExtent = 39f;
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

    private readonly uint _fbo;
    private readonly uint _depth;

    public ShadowMap(int size = FullSize)
    {
        Size = size;
        DepthShader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(DepthShader)) throw new InvalidOperationException("the shadow shader did not compile");
        _depth = GlCalls.ComparingDepthTexture(Size);
        if (_depth == 0)
        {
            Raylib.UnloadShader(DepthShader);
            throw new InvalidOperationException("no depth texture for the shadow map");
        }
        _fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_fbo))
        {
            Rlgl.UnloadFramebuffer(_fbo);
            GlCalls.DeleteTexture(_depth);
            Raylib.UnloadShader(DepthShader);
            throw new InvalidOperationException("the shadow map's framebuffer is incomplete");
        }
    }

    /// <summary>The map's side in texels.</summary>
    public int Size { get; }
    /// <summary>World units per texel: it sets how soft a shadow's edge is.</summary>
    public float Texel => 2f * HalfExtent / Size;

    public Shader DepthShader { get; }
    public Texture2D DepthTexture => new() { Id = _depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    /// <summary>World to the sun's clip space, as the last <see cref="Place"/> set it (our row-vector form).</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>Aims the map: a sun along <paramref name="sunDirection"/>, the square around <paramref name="centre"/>.</summary>
    public void Place(Vector3 sunDirection, Vector3 centre) =>
        ViewProjection = RenderMath.SunViewProjection(sunDirection, centre, HalfExtent, Size, Depth);

    /// <summary>The texels a world box covers, widened by a texel for the soft edge; empty when outside the map.</summary>
    public TexelRect Footprint(in Quorvel.Engine.Maths.Bounds box)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var p = Vector4.Transform(new Vector4(corner, 1f), ViewProjection);
            float x = (p.X / p.W * 0.5f + 0.5f) * Size, y = (p.Y / p.W * 0.5f + 0.5f) * Size;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        return TexelRect.Clipped((int)MathF.Floor(minX) - 2, (int)MathF.Floor(minY) - 2, (int)MathF.Ceiling(maxX) + 2, (int)MathF.Ceiling(maxY) + 2, Size);
    }

    /// <summary>Starts drawing casters into the map; with a rectangle, only its texels are cleared and drawn.</summary>
    public void Begin(TexelRect? only = null)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        if (only is { } r)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(r.X0, r.Y0, r.Width, r.Height);
        }
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RenderMath.ToRaylib(ViewProjection));
        Rlgl.EnableDepthTest();
        // Both sides cast: open meshes such as planes have only one.
        Rlgl.DisableBackfaceCulling();
    }

    public void End(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.DisableFramebuffer();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_fbo);
        GlCalls.DeleteTexture(_depth);
        Raylib.UnloadShader(DepthShader);
    }
}
