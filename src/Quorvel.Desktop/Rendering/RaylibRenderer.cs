using System.Numerics;
using Raylib_cs;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Color = Quorvel.Engine.Maths.Color;
using Material = Quorvel.Engine.Rendering.Material;
using Mesh = Quorvel.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Quorvel.Desktop;

/// <summary>
/// Draws the active scene into the window. First the sun's shadow map; then for each camera (by
/// depth) the static batches and every other visible opaque mesh, the sky behind them, the
/// transparent meshes back to front and the particles; after the cameras the interface, the
/// GUI pass and the activity spinner. Runs inside the core's frame, between the window's begin
/// and end of drawing. Meshes and textures upload on first use (see <see cref="GpuResources"/>).
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private readonly StaticBatcher _batcher;
    private readonly Func<bool> _spinnerVisible;
    private readonly GpuResources _gpu = new();
    private readonly WorldShader _world;
    private readonly SkyShader _sky;
    private readonly FontSet _fonts;
    private readonly UiDrawer _ui;
    private readonly ShadowPass? _shadows;
    private RlMaterial _material;

    private readonly List<ViewCamera> _cameras = new(4);
    private readonly List<MeshDrawer> _drawers = new(256);
    private readonly List<DrawItem> _opaque = new(256);
    private readonly List<DrawItem> _transparent = new(64);
    private readonly List<ParticleEmitter> _emitters = new(16);
    private readonly List<MeshDrawer> _silhouettes = new(16);
    private readonly RenderScaler _scaler = new();
    private readonly WallSight _sight = new();
    private readonly DynamicResolution _dynamic;
    // The character's outline through walls: a flat, unlit, see-through colour.
    private readonly Material _outline = new("silhouette") { Color = new Color(0.45f, 0.85f, 1f, 0.6f), Unlit = true, Transparent = true };
    private bool _shadowsOn = true;
    private bool _silhouetteOn = true;
    private Texture2D _dot;
    private Scene? _lastScene;
    private SunLight? _sun;

    private struct DrawItem
    {
        public float Distance;
        public Mesh Mesh;
        public Material Material;
        public Matrix4x4 Model;
    }

    // Made once: a sort given a comparer object would make a new delegate on every call.
    private static readonly Comparison<DrawItem> FrontToBack = static (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<DrawItem> BackToFront = static (a, b) => b.Distance.CompareTo(a.Distance);

    public RaylibRenderer(StaticBatcher batcher, FontSet fonts, Func<bool> spinnerVisible)
    {
        _batcher = batcher;
        _fonts = fonts;
        _spinnerVisible = spinnerVisible;
        _ui = new UiDrawer(_gpu, new TextDrawer(fonts));
        _world = new WorldShader();
        _sky = new SkyShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _world.Shader;
        _dot = SoftDot();
        RendererName = GlCalls.RendererName();
        Software = GlCalls.IsSoftware(RendererName);
        _dynamic = new DynamicResolution(Software);
        try
        {
            // A software renderer draws the world at part of the window's pixels: a smaller map's softer edge does not show there.
            _shadows = new ShadowPass(_gpu, Software ? ShadowMap.SoftwareSize : ShadowMap.FullSize);
        }
        catch (InvalidOperationException)
        {
            // Without a depth framebuffer the world is drawn without shadows.
            _shadows = null;
        }
    }

    /// <summary>The picture of particles without a texture of their own: a round, soft-edged dot.</summary>
    private static Texture2D SoftDot()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(int)(255 * a * a * (3f - 2f * a));
            }
        var tex = MipChain.Upload(pixels, size, size);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>Static geometry is merged in tiles of this side, so that what is out of view is left out.</summary>
    public const float TileSize = 16f;

    /// <summary>A draw costs about as much as a few hundred vertices; tiles of fewer are merged into larger ones.</summary>
    public const int MinBatchVertices = 1000;

    /// <summary>Draw calls of the last frame's world passes, for the benchmarks.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The OpenGL renderer's name, and whether it is a software rasteriser.</summary>
    public string RendererName { get; }
    public bool Software { get; }

    /// <summary>
    /// After each frame: how long it kept the program busy (without the wait for the next frame),
    /// the frame-rate target (0: none) and whether the present waits for the screen. The
    /// dynamic scale follows it; with vertical sync on a graphics card a frame's time says
    /// nothing of the room left, so there the world stays at the player's scale.
    /// </summary>
    public void FrameDone(double busySeconds, int targetFps, bool vsync)
    {
        if (vsync && !Software) return;
        _dynamic.Update(busySeconds, targetFps > 0 ? targetFps : 60);
    }

    /// <summary>The share of the window's pixels the world was last drawn at (1: all of them).</summary>
    public float WorldScale => _scaler.Active ? _scaler.Scale : 1f;

    /// <summary>The time of each pass, when the benchmarks ask for it.</summary>
    public FrameProfile Profile { get; } = new();

    /// <summary>The interface drawer, for what the window draws over the game (the replay theatre's controls).</summary>
    internal UiDrawer Interface => _ui;

    public void Draw(EngineCore core)
    {
        Profile.BeginDraw();
        var scene = core.Scene;
        if (!ReferenceEquals(scene, _lastScene))
        {
            // A new scene: what the old one uploaded goes; survivors upload again on demand.
            _gpu.ReleaseAll();
            _lastScene = scene;
        }
        _gpu.BeginFrame();
        _batcher.Update(scene);
        DrawCalls = 0;
        Collect(scene);
        MainView = ViewCamera.Main(scene) ?? (_cameras.Count > 0 ? _cameras[0] : null);

        int fw = Raylib.GetRenderWidth(), fh = Raylib.GetRenderHeight();
        var choices = Choices(core);
        _shadowsOn = choices.Shadows;
        _silhouetteOn = choices.Silhouette && GlCalls.HasDepthFunc;
        bool shadows = _shadowsOn && DrawShadowMap(scene, fw, fh);
        Profile.EndShadow();
        _world.SetShadow(shadows, shadows ? _shadows!.Map.ViewProjection : default);
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadows ? _shadows!.Map.DepthTexture : default;

        // The world at the player's fixed render scale, or else at the dynamic one; the interface below at the window's own size.
        float scale = choices.RenderScale < 100 || FixedScale != null ? choices.RenderScale / 100f : _dynamic.Scale;
        var (ww, wh) = _scaler.Begin(fw, fh, scale);
        // The terrain's detail, chosen after this frame's updates, follows the pixels drawn.
        core.Screen.WorldScale = _scaler.Active ? (float)wh / fh : 1f;
        if (_cameras.Count == 0 || _scaler.Active) Raylib.ClearBackground(new Raylib_cs.Color(12, 14, 20, 255));
        foreach (var cam in _cameras) DrawCamera(cam, scene, ww, wh);
        _scaler.End(fw, fh);
        Profile.EndMain();

        _ui.DrawInterface(core.Ui);
        _ui.DrawGui(core.Gui);
        // A dialog that asks the player something (the games service's sign-in) stands in front of the spinner.
        if (_spinnerVisible() && !core.Ui.ModalOpen) DrawSpinner(core.Clock.RealTime, fw, fh);
        Profile.EndInterface();
    }

    /// <summary>The camera the last frame was seen from (the main one, or else the first), which the shadow map follows.</summary>
    internal ViewCamera? MainView { get; private set; }

    /// <summary>A render scale given for this run (<c>--render-scale</c>), in percent; it stands over the settings' one.</summary>
    public int? FixedScale { get; set; }

    /// <summary>What the player chose for the picture, as the game set it in the core.</summary>
    private (bool Shadows, bool Silhouette, int RenderScale) Choices(EngineCore core)
    {
        var picture = core.Picture;
        return (picture.Shadows, picture.Silhouette, FixedScale ?? picture.RenderScale);
    }

    /// <summary>One pass over the entities: cameras (sorted by depth), the sun, the drawers not batched.</summary>
    private void Collect(Scene scene)
    {
        _cameras.Clear();
        _drawers.Clear();
        _silhouettes.Clear();
        _emitters.Clear();
        _sun = null;
        ParticleEmitter.CollectVisible(scene, _emitters);
        var entities = scene.AllEntities;
        for (int i = 0; i < entities.Count; i++)
        {
            var e = entities[i];
            if (e.IsDestroyed || !e.ActiveInHierarchy) continue;
            var comps = e.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                switch (comps[c])
                {
                    case MeshDrawer d when d.Enabled && !d.Batched && d.Mesh != null && d.Material != null:
                        _drawers.Add(d);
                        if (d.Silhouette) _silhouettes.Add(d);
                        break;
                    case ViewCamera cam when cam.Enabled:
                        _cameras.Add(cam);
                        break;
                    case SunLight sun when sun.Enabled && _sun == null:
                        _sun = sun;
                        break;
                }
            }
        }
        // Few cameras: a stable insertion sort by depth.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > cam.Depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = cam;
        }
    }

    private void DrawCamera(ViewCamera cam, Scene scene, int fw, int fh)
    {
        var vr = cam.ViewportRect;
        int vx = (int)MathF.Round(Math.Clamp(vr.X, 0f, 1f) * fw);
        int vy = (int)MathF.Round(Math.Clamp(vr.Y, 0f, 1f) * fh);
        int vw = (int)MathF.Round(Math.Clamp(vr.X + vr.Width, 0f, 1f) * fw) - vx;
        int vh = (int)MathF.Round(Math.Clamp(vr.Y + vr.Height, 0f, 1f) * fh) - vy;
        if (vw <= 0 || vh <= 0) return;
        float aspect = (float)vw / vh;
        var look = scene.Render;
        var sunDir = _sun != null ? _sun.Transform.Forward : new Vector3(0.3f, -1f, 0.4f);
        sunDir = Vector3.Normalize(sunDir);
        var sunColor = _sun != null ? Scale(_sun.Color, _sun.Intensity) : Color.Black;

        // The camera's rectangle, in the framebuffer's own pixels (origin bottom left): the world
        // may take only part of a larger texture.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        var clear = cam.ClearColor;
        Rlgl.ClearColor(GpuResources.ToByte(clear.R), GpuResources.ToByte(clear.G), GpuResources.ToByte(clear.B), 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DrawRenderBatchActive();

        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var view = RenderMath.View(cam);
        var projection = RenderMath.Projection(cam, aspect);
        Rlgl.SetMatrixProjection(RenderMath.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RenderMath.ToRaylib(view));
        var frustum = new Frustum(view * projection);
        Rlgl.EnableDepthTest();

        var eye = cam.Transform.Position;
        _world.SetView(eye, sunDir, sunColor, look);
        _opaque.Clear();
        _transparent.Clear();
        // What the maze's walls hide from a camera among them is left out.
        _sight.Look(cam.Orthographic ? null : look.Walls, eye);
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!Visible(frustum, b.Mesh, Matrix4x4.Identity) || _sight.Hides(b.Mesh.Bounds)) continue;
            Queue(b.Material.Transparent ? _transparent : _opaque, b.Mesh, b.Material, Matrix4x4.Identity, eye);
        }
        bool outline = _silhouetteOn && _silhouettes.Count > 0;
        for (int i = 0; i < _drawers.Count; i++)
        {
            var d = _drawers[i];
            // With the outline on, the character is drawn after it, over the outline where nothing hides it.
            if (outline && d.Silhouette) continue;
            var model = d.Transform.LocalToWorld;
            if (!Visible(frustum, d.Mesh!, model) || (_sight.Active && _sight.Hides(d.Mesh!.Bounds.Transformed(model)))) continue;
            Queue(d.Material!.Transparent ? _transparent : _opaque, d.Mesh!, d.Material, model, eye);
        }
        // Near things first: what they hide then fails the depth test before it is shaded.
        _opaque.Sort(FrontToBack);
        for (int i = 0; i < _opaque.Count; i++)
        {
            var item = _opaque[i];
            DrawMesh(item.Mesh, item.Material, item.Model);
        }
        if (outline) DrawSilhouettes(frustum);
        if (cam.DrawSky)
        {
            _sky.Set(cam, new Vector4(vx, vy, vw, vh), aspect, sunDir, sunColor, look);
            _sky.Draw();
        }
        if (_transparent.Count > 0)
        {
            _transparent.Sort(BackToFront);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++)
            {
                var item = _transparent[i];
                DrawMesh(item.Mesh, item.Material, item.Model);
            }
            Rlgl.EnableDepthMask();
        }
        if (_emitters.Count > 0) DrawParticles(cam);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, fw, fh);
        Rlgl.DisableScissorTest();
    }

    /// <summary>The GPU copies of textures and meshes, in bytes, for the benchmarks.</summary>
    internal (long Textures, long Meshes) GpuBytes => (_gpu.TextureBytes, _gpu.MeshBytes);

    /// <summary>The scene the last frame drew; what an earlier scene uploaded is freed by then.</summary>
    internal Scene? DrawnScene => _lastScene;

    /// <summary>Makes the next frame draw the whole shadow map again, as after a scene load.</summary>
    internal void InvalidateShadows() => _shadows?.Invalidate();

    /// <summary>How often the whole shadow map has been drawn.</summary>
    internal int FullShadowDraws => _shadows?.FullDraws ?? 0;

    /// <summary>Brings the sun's shadow map up to date around where the main camera looks; false when there is nothing to shade.</summary>
    private bool DrawShadowMap(Scene scene, int fw, int fh)
    {
        if (_shadows == null || _sun == null || _sun.Intensity <= 0f || _cameras.Count == 0) return false;
        var t = MainView!.Transform;
        var focus = t.Position + t.Forward * (ShadowPass.Reach * 0.7f);
        _shadows.Update(scene, _batcher, _sun.Transform.Forward, focus, _drawers, fw, fh);
        DrawCalls += _shadows.DrawCalls;
        return true;
    }

    private static bool Visible(in Frustum frustum, Mesh mesh, in Matrix4x4 model)
    {
        var (centre, radius) = Frustum.Sphere(mesh.Bounds, model);
        return frustum.MayContain(centre, radius);
    }

    private static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static void Queue(List<DrawItem> list, Mesh mesh, Material material, in Matrix4x4 model, Vector3 eye)
    {
        var centre = Vector3.Transform(mesh.Bounds.Center, model);
        list.Add(new DrawItem { Distance = Vector3.DistanceSquared(centre, eye), Mesh = mesh, Material = material, Model = model });
    }

    private void DrawMesh(Mesh mesh, Material material, in Matrix4x4 model)
    {
        var chunks = _gpu.Mesh(mesh);
        if (chunks.Length == 0) return;
        _material.Shader = _world.SetMaterial(material);
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = material.Texture != null ? _gpu.Texture(material.Texture) : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        map->Color = Raylib_cs.Color.White;
        var m = RenderMath.ToRaylib(model);
        for (int i = 0; i < chunks.Length; i++)
        {
            Raylib.DrawMesh(chunks[i], _material, m);
            DrawCalls++;
        }
    }

    /// <summary>
    /// The marked meshes (the character), after the rest of the opaque world: first in the outline
    /// colour only where they lie behind what is drawn (the depth test turned round, no depth
    /// written), then as they are, which covers the outline wherever nothing hides them.
    /// </summary>
    private void DrawSilhouettes(in Frustum frustum)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        GlCalls.DepthFunc(GlCalls.DepthGreater);
        for (int i = 0; i < _silhouettes.Count; i++)
        {
            var d = _silhouettes[i];
            var model = d.Transform.LocalToWorld;
            if (Visible(frustum, d.Mesh!, model)) DrawMesh(d.Mesh!, _outline, model);
        }
        Rlgl.DrawRenderBatchActive();
        GlCalls.DepthFunc(GlCalls.DepthLequal);
        Rlgl.EnableDepthMask();
        for (int i = 0; i < _silhouettes.Count; i++)
        {
            var d = _silhouettes[i];
            var model = d.Transform.LocalToWorld;
            if (Visible(frustum, d.Mesh!, model)) DrawMesh(d.Mesh!, d.Material!, model);
        }
    }

    /// <summary>Every live particle as a quad facing the camera, after the meshes, without writing depth.</summary>
    private void DrawParticles(ViewCamera cam)
    {
        var t = cam.Transform;
        var right = t.Right;
        var up = t.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _emitters.Count; i++)
        {
            var emitter = _emitters[i];
            var material = emitter.Material;
            var tint = material?.Color ?? Color.White;
            uint texture = material?.Texture != null ? _gpu.Texture(material.Texture).Id : _dot.Id;
            if (emitter.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            var particles = emitter.Particles;
            for (int k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                var c = p.Color * tint;
                if (c.A <= 0.001f) continue;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(GpuResources.ToByte(c.R), GpuResources.ToByte(c.G), GpuResources.ToByte(c.B), GpuResources.ToByte(c.A));
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                Corner(p.Position - r - u, 0, 1);
                Corner(p.Position + r - u, 1, 1);
                Corner(p.Position + r + u, 1, 0);
                Corner(p.Position - r + u, 0, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            if (emitter.Additive) Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void DrawSpinner(float time, int fw, int fh)
    {
        Raylib.DrawRectangle(0, 0, fw, fh, new Raylib_cs.Color(0, 0, 0, 90));
        var centre = new Vector2(fw * 0.5f, fh * 0.5f);
        float radius = MathF.Max(18f, MathF.Min(fw, fh) * 0.045f);
        float start = time * 360f % 360f;
        Raylib.DrawRing(centre, radius * 0.72f, radius, 0, 360, 48, new Raylib_cs.Color(255, 255, 255, 50));
        Raylib.DrawRing(centre, radius * 0.72f, radius, start, start + 100f, 24, new Raylib_cs.Color(255, 255, 255, 230));
    }

    public void Dispose()
    {
        _gpu.Dispose();
        _world.Dispose();
        _sky.Dispose();
        Raylib.UnloadTexture(_dot);
        // The material's shader and font belong to their owners; free only the map array.
        Raylib.MemFree(_material.Maps);
        _shadows?.Dispose();
        _scaler.Dispose();
    }
}
