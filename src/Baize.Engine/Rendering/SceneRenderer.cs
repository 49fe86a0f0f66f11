/*
 * Turns the contents of a scene's RenderRegistry into GL draw calls, one camera at a time. Render
 * swaps in its own batch and calls RenderCamera, which first fills the per-camera fields (frustum,
 * camera axes, lights) that culling, level choice and billboarding then read. DrawMesh is the path
 * for meshes: it gets GPU copies from EnsureMesh and EnsureTexture, a shader variant from Program,
 * and draws at once. Shadows, lines, trails and particles instead queue quads in the batch, so the
 * batch has to be flushed before a viewport, matrix, blend or depth change that must not affect
 * them. GPU copies hang on the engine's meshes and textures through GpuHandle until Dispose
 * releases them.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Baize.Engine.Scene;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Baize.Engine.Rendering;

/// <summary>
/// Draws a scene with raylib: every active camera in depth order (clear, opaque meshes, contact
/// shadows, transparent meshes, then lines, trails and particles), then the scene's screen overlays,
/// all through one render batch of many vertex buffers.
/// Meshes and textures go to the GPU at their first draw. Needs an open window; one per window.
/// The left-handed world is drawn through a mirrored view, so the front faces' winding flips and the
/// renderer culls GL's front faces while drawing 3D.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// The values rlgl's cull face setting takes: the side named here is the one thrown away, not
    /// the one kept.
    /// </summary>
    private const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// Stored in the mesh's GpuHandle as well as in _meshes; Owner leads back to the mesh so that
    /// Dispose can clear that handle.
    /// </summary>
    private sealed class GpuMesh { public RlMesh Mesh; public Mesh? Owner; }
    private sealed class GpuTexture { public RlTexture Texture; public Texture? Owner; }

    /// <summary>One compiled variant of the lit shader and its uniform locations.</summary>
    private sealed class LitProgram
    {
        public Shader Shader;
        /// <summary>
        /// A uniform that a variant does not use has location -1, and setting it has no effect, so
        /// the same calls serve all variants.
        /// </summary>
        public int Color, Emission, Surface, Uv, ViewPos, AmbSky, AmbGround, Refl, LightPos, LightColor;
        /// <summary>
        /// The pass whose camera and light values this program holds. Passes count from 1, so -1
        /// makes the first use upload them.
        /// </summary>
        public int CameraStamp = -1;
    }

    /// <summary>
    /// Matte variants by light count come first, then the shiny ones, then a single unlit slot. If
    /// MaxLights were 4, that would be 11 slots: matte 0 to 4, shiny 5 to 9, unlit 10.
    /// </summary>
    private readonly LitProgram?[] _programs = new LitProgram?[2 * (Light.MaxLights + 1) + 1];
    private LitProgram _current = null!;
    /// <summary>
    /// _cameraStamp numbers the camera passes across frames; comparing it with a program's stamp
    /// tells whether that program's camera values are out of date.
    /// </summary>
    private int _cameraStamp, _lightCount;
    private Vector3 _ambSky, _ambGround, _refl;
    /// <summary>
    /// One raylib material reused for all meshes: Use swaps its shader and DrawMesh its first
    /// texture before each draw.
    /// </summary>
    private Raylib_cs.Material _material;
    private RlTexture _white;
    private readonly Texture _circleShadow, _rectShadow, _particleDot;
    private readonly List<GpuMesh> _meshes = new();
    private readonly List<GpuTexture> _textures = new();
    private readonly List<MeshRenderer> _transparent = new();
    /// <summary>
    /// Sort keys and their renderers in parallel, so one Array.Sort orders both without a comparer.
    /// Only the first n entries mean anything during a pass.
    /// </summary>
    private float[] _opaqueKeys = new float[64];
    private MeshRenderer[] _opaque = new MeshRenderer[64];
    /// <summary>
    /// W tells the kinds apart: 0 for a directional light, whose XYZ is a direction, and 1 for the
    /// others, whose XYZ is a position.
    /// </summary>
    private readonly Vector4[] _lightPos = new Vector4[Light.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[Light.MaxLights];
    /// <summary>
    /// _keyLight pushes the contact shadows sideways; the slanted default serves until a
    /// directional light sets it.
    /// </summary>
    private Vector3 _camPos, _camForward, _camRight, _camUp, _keyLight = new(0.3f, -1f, 0.2f);
    private bool _camOrtho;
    /// <summary>
    /// Made once, so that sorting allocates no delegate per camera. It reads _camPos at the time of
    /// the comparison, hence RenderCamera has to set that field before it sorts.
    /// </summary>
    private readonly Comparison<MeshRenderer> _backToFront;
    private bool _disposed;
    // A render batch of many buffers for the 3D passes: each flush fills a different vertex buffer, so that
    // the lines, shadows and particles drawn between meshes never wait for the GPU to let go of the last one.
    private readonly RenderBatch* _batch;

    public SceneRenderer()
    {
        // rlgl remembers the blend mode across windows of one process; a new window's context starts
        // with plain alpha blending, so the record is set to that before the mode is chosen.
        Rlgl.SetBlendMode(BlendMode.Additive);
        // rlgl ignores a request for the mode it already has on record, so the detour through
        // Additive makes sure that this call really reaches GL.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        BlendOver();
        // The batch lives in native memory because rlgl keeps the pointer while the batch is
        // active, and the garbage collector must not move it. Dispose frees it. It gets 48 buffers
        // of 2048 quads each.
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(48, 2048);
        // The unlit program is compiled up front, so _current is set before anything reads it and
        // a shader that fails shows at start-up.
        _current = Program(0, false, true);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _current.Shader;
        var img = Raylib.GenImageColor(2, 2, RlColor.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);

        _circleShadow = new Texture("BlobShadow", 64, 64) { Wrap = TextureWrapMode.Clamp, Filter = TextureFilterMode.Bilinear };
        var p = new TexturePainter(_circleShadow); p.Fill(Color.White.WithAlpha(0)); p.SoftSpot(32, 32, 31, Color.White, 0.25f);
        _rectShadow = new Texture("BlobShadowRect", 64, 64) { Wrap = TextureWrapMode.Clamp, Filter = TextureFilterMode.Bilinear };
        PaintSoftRect(_rectShadow);
        _particleDot = new Texture("ParticleDot", 32, 32) { Wrap = TextureWrapMode.Clamp, Filter = TextureFilterMode.Bilinear };
        p = new TexturePainter(_particleDot); p.Fill(Color.White.WithAlpha(0)); p.SoftSpot(16, 16, 15.5f, Color.White, 0.1f);
        // Comparing b with a puts the farthest first. Squared distances give the same order as
        // real ones and save the roots.
        _backToFront = (a, b) =>
            Vector3.DistanceSquared(b.Transform.Position, _camPos).CompareTo(Vector3.DistanceSquared(a.Transform.Position, _camPos));
    }

    private static void PaintSoftRect(Texture t)
    {
        // The edge ramp takes 30 % of each side, 19.2 texels of 64. Half a texel is added to
        // measure from texel centres, which keeps opposite edges equal: x = 0 and x = 63 both give
        // 0.5 / 19.2, about 0.026.
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float fx = MathF.Min(x + 0.5f, t.Width - x - 0.5f) / (t.Width * 0.3f);
                float fy = MathF.Min(y + 0.5f, t.Height - y - 0.5f) / (t.Height * 0.3f);
                // The nearer edge alone decides, so the middle is flat at 1 and the ramps meet
                // along the corner diagonals.
                float a = Math.Clamp(MathF.Min(fx, fy), 0f, 1f);
                // The smoothstep curve: 0 stays 0, 0.5 stays 0.5 and 1 stays 1, but the slope is
                // flat at both ends, so no crease shows where the ramp starts or stops.
                t.SetPixel(x, y, Color.White.WithAlpha(a * a * (3 - 2 * a)));
            }
    }

    // OpenGL blend factors and equation, for the colour and the alpha channel separately.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// See-through drawing: colour blends source over frame by the source's alpha; the frame's alpha
    /// only rises (1 * source + (1 - source) * frame), so an opaque frame stays opaque. Plain alpha
    /// blending lowered it under every glow, shadow and backdrop, and a desktop that composites windows
    /// by their alpha then showed what lies behind the window there.
    /// </summary>
    internal static void BlendOver()
    {
        // The factors go first, because choosing the mode is what hands them to GL.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Meshes and textures uploaded so far (a measure for the benchmark).</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>Draws the scene's cameras and then its overlays into the current frame.</summary>
    public void Render(SceneGraph scene, Vector2 screen)
    {
        // Whatever was drawn since the last frame may have left another blend mode.
        BlendOver();
        var reg = RenderRegistry.For(scene);
        // Each camera overwrites both matrices; the saved pair brings back the 2D set-up that the
        // overlays and later drawing expect.
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        // Covers the parts of the window that no camera's rectangle reaches.
        Raylib.ClearBackground(RlColor.Black);
        // Geometry queued earlier goes out through the batch it was queued in before this
        // renderer's own takes over.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetRenderBatchActive(_batch);
        // The registry keeps cameras sorted by rising Depth, so a higher one draws over a lower
        // one.
        for (int i = 0; i < reg.Cameras.Count; i++)
        {
            var cam = reg.Cameras[i];
            if (!cam.IsActiveAndEnabled) continue;
            RenderCamera(scene, reg, cam, screen);
        }
        // The quads still queued belong to the last camera and need its state, so they are flushed
        // before the viewport and matrices are reset.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        Rlgl.DisableScissorTest();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullBack);
        // GetService may return null, as a scene without overlays need not have the service.
        var overlays = scene.GetService<ScreenOverlays>();
        if (overlays != null)
            for (int i = 0; i < overlays.Items.Count; i++) overlays.Items[i].DrawOverlay(screen);
        // The interface draws through the many-buffer batch too: its flushes (masks, texture changes)
        // would otherwise refill the one default buffer while the rasteriser still reads it, and wait.
        Rlgl.DrawRenderBatchActive();
        // Null puts rlgl back on its default batch. Without it, drawing after Render would go on
        // filling this one, and Dispose would free a batch still in use.
        Rlgl.SetRenderBatchActive(null);
    }

    private void RenderCamera(SceneGraph scene, RenderRegistry reg, Camera cam, Vector2 screen)
    {
        // The rectangle is in screen units measured from the top left.
        var (px, py, pw, ph) = cam.PixelRect(screen);
        // The framebuffer can have more pixels than the screen has units: 1600 over 800 gives a
        // scale of 2. The floor of 1 avoids dividing by a zero-sized screen.
        float sx = Rlgl.GetFramebufferWidth() / MathF.Max(1, screen.X), sy = Rlgl.GetFramebufferHeight() / MathF.Max(1, screen.Y);
        int vx = (int)(px * sx), vw = (int)(pw * sx), vh = (int)(ph * sy);
        // GL counts rows from the bottom. With a framebuffer 1080 high, a rectangle at py = 0 with
        // a height of 540 starts at row 540, the upper half.
        int vy = Rlgl.GetFramebufferHeight() - (int)(py * sy) - vh;
        // Queued vertices are placed by the viewport in force at the flush, so earlier ones have
        // to leave before it changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        // A GL clear ignores the viewport but respects the scissor box, which keeps Clear from
        // wiping other cameras' pictures.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        // Has to run before the matrices and depth state are set below, since the sky gradient
        // replaces both matrices and switches off depth test and culling.
        Clear(cam);

        SetFrustum(cam, pw / ph);
        _viewPixels = vh;
        _camPos = cam.Transform.Position; _camForward = cam.Transform.Forward;
        _camRight = cam.Transform.Right; _camUp = cam.Transform.Up; _camOrtho = cam.Orthographic;
        // System.Numerics builds matrices for row vectors while raylib uses column vectors, hence
        // the transpose here and for each model matrix.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.GlProjectionMatrix(pw / ph)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.GlViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        // Starts a new camera stamp, so it must come before the first DrawMesh of the pass.
        SetSceneUniforms(scene, reg);

        // Opaque meshes front to back (big backdrops last), so that hidden pixels fail the depth test before shading.
        _transparent.Clear();
        var meshes = reg.Meshes;
        // Growing to twice the need makes this rare. The old contents are not copied, as each pass
        // refills the arrays.
        if (_opaqueKeys.Length < meshes.Count) { _opaqueKeys = new float[meshes.Count * 2]; _opaque = new MeshRenderer[meshes.Count * 2]; }
        int n = 0;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            var mat = r.DrawMaterial;
            if (r.Mesh == null || mat == null || !cam.RendersLayer(r.Layer)) continue;
            // Transparent meshes are only collected here; their view test follows after the
            // shadows.
            if (mat.Queue == RenderQueue.Transparent) { _transparent.Add(r); continue; }
            var (min, max) = r.Mesh.Bounds;
            var m = r.Transform.LocalToWorldMatrix;
            var centre = Vector3.Transform((min + max) * 0.5f, m);
            // Half the diagonal of the bounds times the largest scale encloses the mesh in any
            // rotation: a unit cube scaled by 2 gets a radius of about 1.73.
            float radius = (max - min).Length() * 0.5f * MaxScale(m);
            if (!InView(centre, radius)) continue;
            // Adding the radius sorts by the far side. A crate at distance 10 with radius 1 gets
            // 11, while a dome of radius 500 around the camera gets 500 and is drawn behind it,
            // although its centre is nearer.
            _opaqueKeys[n] = (_camOrtho ? Vector3.Dot(centre - _camPos, _camForward) : Vector3.Distance(centre, _camPos)) + radius;
            _opaque[n++] = r;
        }
        Array.Sort(_opaqueKeys, _opaque, 0, n);
        for (int i = 0; i < n; i++)
        {
            var r = _opaque[i];
            var m = r.Transform.LocalToWorldMatrix;
            DrawMesh(Detail(r.Mesh!, m), r.DrawMaterial!, m);
            // Emptied so that the array does not keep destroyed renderers and their meshes alive
            // between frames.
            _opaque[i] = null!;
        }

        Rlgl.DrawRenderBatchActive();
        // From here on things are tested against the opaque depth but write none, so see-through
        // layers cannot cut holes into each other.
        Rlgl.DisableDepthMask();
        // Shadow quads lie flat on the ground and should show whichever way their corners wind.
        Rlgl.DisableBackfaceCulling();
        DrawShadows(reg, cam);

        // Runs backwards, so that RemoveAt only shifts entries that were already checked.
        for (int i = _transparent.Count - 1; i >= 0; i--)
        {
            var r = _transparent[i];
            var (min, max) = r.Mesh!.Bounds;
            var m = r.Transform.LocalToWorldMatrix;
            if (!InView(Vector3.Transform((min + max) * 0.5f, m), (max - min).Length() * 0.5f * MaxScale(m))) _transparent.RemoveAt(i);
        }
        if (_transparent.Count > 1) _transparent.Sort(_backToFront);
        // DrawMesh expects culling on with front faces dropped, and puts that state back after
        // exceptions.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        foreach (var r in _transparent)
        {
            var m = r.Transform.LocalToWorldMatrix;
            DrawMesh(Detail(r.Mesh!, m), r.DrawMaterial!, m);
        }
        Rlgl.DisableBackfaceCulling();

        var effects = reg.Effects;
        // Effects are filtered by layer only, without a view test, and drawn in the order they
        // registered.
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (!cam.RendersLayer(e.Layer)) continue;
            switch (e)
            {
                case LineRenderer l: DrawLine(l); break;
                case TrailRenderer t: DrawTrail(t); break;
                case ParticleEffect p: DrawParticles(p); break;
            }
        }
        // The last effect's quads are still queued and need its blend mode and the closed depth
        // mask, so they go out first.
        Rlgl.DrawRenderBatchActive();
        BlendOver();
        // The depth mask also governs clearing: left off, the next camera's Clear would not reset
        // the depth buffer.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        _transparent.Clear();
    }

    // ---- culling: a bounding sphere against the camera's view volume ----

    private Matrix4x4 _worldToCam;
    /// <summary>
    /// With perspective, the view at depth z reaches z * _halfW to each side; a vertical angle of
    /// 60 degrees gives a _halfH of tan 30, about 0.577.
    /// </summary>
    private float _halfW, _halfH, _near, _far; // orthographic half sizes, or tangents of the half angles
    private bool _cullOrtho;

    /// <summary>
    /// Has to run for each camera before InView or Detail, which read these fields instead of
    /// taking the camera.
    /// </summary>
    private void SetFrustum(Camera cam, float aspect)
    {
        _worldToCam = cam.WorldToCameraMatrix;
        _cullOrtho = cam.Orthographic;
        _near = cam.NearClip; _far = cam.FarClip;
        _halfH = cam.HalfHeightOfView(aspect); _halfW = _halfH * aspect;
    }

    private int _viewPixels;

    /// <summary>
    /// The mesh or the stand-in of it that fits its size on screen: the largest side of its bounds, in
    /// pixels of the viewport's height, at the depth of the bounds' centre.
    /// </summary>
    private Mesh Detail(Mesh mesh, Matrix4x4 model)
    {
        if (mesh.Lods.Count == 0) return mesh;
        var (min, max) = mesh.Bounds;
        float extent = mesh.LargestSide * MaxScale(model);
        // Size does not change with distance in an orthographic view, so a depth of 1 leaves the
        // formula below neutral.
        float depth = _cullOrtho ? 1f : Vector3.Transform(Vector3.Transform((min + max) * 0.5f, model), _worldToCam).Z;
        // With the centre level with the eye or behind it, the projected size means nothing, so
        // the full mesh is used.
        if (depth <= 1e-4f) return mesh;
        // 2 * _halfH * depth is the height of the view at that depth. An extent of 1 at depth 10
        // with a _halfH of 0.5 fills a tenth of it, which is 100 pixels in a viewport 1000 high.
        return mesh.ForScreenSize(extent / (2f * _halfH * depth) * _viewPixels);
    }

    /// <summary>
    /// The length of the longest local axis after the transform: the first three rows hold the
    /// axes, and the translation in the fourth is left out. Comparing squares needs only one root.
    /// </summary>
    private static float MaxScale(Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13, MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

    /// <summary>
    /// False means the sphere lies wholly outside one of the planes. Near the corners of the view a
    /// sphere just outside can still pass, which costs a draw but loses nothing visible. Depth
    /// grows along +Z in camera space.
    /// </summary>
    private bool InView(Vector3 worldCentre, float radius)
    {
        var c = Vector3.Transform(worldCentre, _worldToCam);
        if (c.Z < _near - radius || c.Z > _far + radius) return false;
        if (_cullOrtho) return MathF.Abs(c.X) <= _halfW + radius && MathF.Abs(c.Y) <= _halfH + radius;
        // Distance from the centre to each side plane through the eye.
        float nx = 1f / MathF.Sqrt(1f + _halfW * _halfW), ny = 1f / MathF.Sqrt(1f + _halfH * _halfH);
        // By symmetry the absolute value tests the left and right planes at once, and nx turns the
        // sideways gap into a true distance to the plane. With _halfW = 1, a centre at x = 3, z =
        // 2 is (3 - 2) * 0.707 away: radius 0.5 is culled, radius 1 is kept.
        if ((MathF.Abs(c.X) - c.Z * _halfW) * nx > radius) return false;
        if ((MathF.Abs(c.Y) - c.Z * _halfH) * ny > radius) return false;
        return true;
    }

    private void Clear(Camera cam)
    {
        // A flag without a case clears nothing, so the camera draws over the existing colour and
        // depth.
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
            {
                var (r, g, b, a) = cam.BackgroundColor.ToBytes();
                Rlgl.ClearColor(r, g, b, a);
                Rlgl.ClearScreenBuffers();
                break;
            }
            case CameraClearFlags.Skybox:
            {
                // Needed for the depth; the colour is covered by the gradient right after.
                Rlgl.ClearScreenBuffers();
                // A unit square with y pointing down, so corners from 0 to 1 fill the viewport at
                // any size.
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, 1, 1, 0, -1, 1)));
                Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                // With the depth test off GL writes no depth either, so the sky stays behind
                // everything drawn later.
                Rlgl.DisableDepthTest();
                Rlgl.DisableBackfaceCulling();
                var (tr, tg, tb, _) = cam.SkyTop.ToBytes();
                var (br, bg, bb, _) = cam.BackgroundColor.ToBytes();
                Rlgl.SetTexture(_white.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(tr, tg, tb, 255); Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(0, 0, 0);
                Rlgl.Color4ub(br, bg, bb, 255); Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(0, 1, 0);
                Rlgl.Color4ub(br, bg, bb, 255); Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, 0);
                Rlgl.Color4ub(tr, tg, tb, 255); Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, 0, 0);
                Rlgl.End();
                Rlgl.SetTexture(0);
                // The batch uses the matrices in force at the flush, and RenderCamera replaces
                // them next.
                Rlgl.DrawRenderBatchActive();
                break;
            }
            case CameraClearFlags.Depth:
                // ClearScreenBuffers wipes colour and depth together; masking the colour leaves
                // just the depth cleared.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private LitProgram Program(int lights, bool shiny, bool unlit)
    {
        // Unlit ignores the other two arguments and shares the last slot, which the constructor
        // fills. With a MaxLights of 4, three lights and a shiny surface give 5 + 3 = 8.
        int index = unlit ? _programs.Length - 1 : (shiny ? Light.MaxLights + 1 : 0) + lights;
        var p = _programs[index];
        if (p != null) return p;
        var sh = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment(lights, shiny, unlit));
        if (!Raylib.IsShaderValid(sh)) throw new InvalidOperationException($"The lit surface shader ({lights} lights, {(unlit ? "unlit" : shiny ? "shiny" : "matte")}) did not compile (see the log above).");
        p = new LitProgram
        {
            Shader = sh,
            Color = Raylib.GetShaderLocation(sh, "uColor"), Emission = Raylib.GetShaderLocation(sh, "uEmission"),
            Surface = Raylib.GetShaderLocation(sh, "uSurface"), Uv = Raylib.GetShaderLocation(sh, "uvTransform"),
            ViewPos = Raylib.GetShaderLocation(sh, "viewPos"), AmbSky = Raylib.GetShaderLocation(sh, "ambientSky"),
            AmbGround = Raylib.GetShaderLocation(sh, "ambientGround"), Refl = Raylib.GetShaderLocation(sh, "reflectionColor"),
            LightPos = Raylib.GetShaderLocation(sh, "lightPos"), LightColor = Raylib.GetShaderLocation(sh, "lightColor"),
        };
        _programs[index] = p;
        return p;
    }

    /// <summary>Gathers this camera's lights and ambient; each program gets them when first used in the pass.</summary>
    private void SetSceneUniforms(SceneGraph scene, RenderRegistry reg)
    {
        var rs = RenderSettings.For(scene);
        _ambSky = ToVec3(rs.AmbientSky); _ambGround = ToVec3(rs.AmbientGround); _refl = ToVec3(rs.ReflectionColor);
        int n = 0;
        bool key = false;
        foreach (var l in reg.Lights)
        {
            // Lights beyond the limit are left out in registry order, not by distance or
            // brightness.
            if (n == Light.MaxLights) break;
            if (!l.IsActiveAndEnabled) continue;
            var c = l.Color;
            if (l.Type == LightType.Directional)
            {
                var d = Vector3.Normalize(l.Direction);
                _lightPos[n] = new Vector4(d, 0);
                // The first enabled directional light steers the contact shadows.
                if (!key) { _keyLight = d; key = true; }
            }
            else _lightPos[n] = new Vector4(l.Transform.Position, 1);
            // The floor keeps the division below finite for a range of 0. W carries the inverse
            // square: range 10 becomes 0.01.
            float range = MathF.Max(0.01f, l.Range);
            _lightColor[n] = new Vector4(c.R * l.Intensity, c.G * l.Intensity, c.B * l.Intensity, 1f / (range * range));
            n++;
        }
        _lightCount = n;
        // Marks the values in each program as stale without touching the GPU; Use uploads them
        // when a mesh needs that program.
        _cameraStamp++;
    }

    private void Use(LitProgram p)
    {
        // Set before anything else, because SetVec3 writes to the shader of _current.
        _current = p;
        _material.Shader = p.Shader;
        // A GL program keeps its uniforms while others are in use, so returning to it within the
        // same pass needs no new upload.
        if (p.CameraStamp == _cameraStamp) return;
        p.CameraStamp = _cameraStamp;
        SetVec3(p.ViewPos, _camPos);
        SetVec3(p.AmbSky, _ambSky);
        SetVec3(p.AmbGround, _ambGround);
        SetVec3(p.Refl, _refl);
        // Sends the whole array whatever the light count; the pin holds it still while native code
        // reads it.
        fixed (Vector4* lp = _lightPos) Raylib.SetShaderValueV(p.Shader, p.LightPos, lp, ShaderUniformDataType.Vec4, Light.MaxLights);
        fixed (Vector4* lc = _lightColor) Raylib.SetShaderValueV(p.Shader, p.LightColor, lc, ShaderUniformDataType.Vec4, Light.MaxLights);
    }

    private static Vector3 ToVec3(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// The address of a parameter is on the stack, so it needs no pinning.
    /// </summary>
    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_current.Shader, loc, &v, ShaderUniformDataType.Vec3);
    private void SetVec4(int loc, Vector4 v) => Raylib.SetShaderValue(_current.Shader, loc, &v, ShaderUniformDataType.Vec4);

    private void DrawMesh(Mesh mesh, Material mat, Matrix4x4 model)
    {
        var gpu = EnsureMesh(mesh);
        var tex = mat.MainTexture != null ? EnsureTexture(mat.MainTexture) : _white;
        var p = Program(_lightCount, mat.Specular > 0f || mat.Reflectivity > 0f, mat.Unlit);
        // The second test catches a new pass that begins with the program the last one ended on.
        if (p != _current || p.CameraStamp != _cameraStamp) Use(p);
        var c = mat.FinalColor;
        SetVec4(p.Color, new Vector4(c.R, c.G, c.B, c.A));
        var e = mat.Emission;
        SetVec3(p.Emission, new Vector3(e.R, e.G, e.B));
        // Packed as specular, shininess (at least 1), reflectivity and a flag for double-sided
        // surfaces.
        SetVec4(p.Surface, new Vector4(mat.Specular, MathF.Max(1f, mat.Shininess), mat.Reflectivity, mat.DoubleSided ? 1f : 0f));
        SetVec4(p.Uv, new Vector4(mat.TextureOffset.X, mat.TextureOffset.Y, mat.TextureScale.X, mat.TextureScale.Y));
        _material.Maps[0].Texture = tex;
        // The tint travels in uColor, so the map colour stays neutral.
        _material.Maps[0].Color = RlColor.White;
        // A negative determinant, as from a scale of (-1, 1, 1), turns the winding round, so the
        // other side has to be culled or the mesh would show its inside.
        bool mirrored = model.GetDeterminant() < 0;
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullBack);
        Raylib.DrawMesh(gpu.Mesh, _material, Matrix4x4.Transpose(model));
        // Undoes just what was changed above, so the next mesh finds the usual state.
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullFront);
    }

    /// <summary>
    /// A mesh that already has a handle is returned as it is, without reading its arrays again.
    /// </summary>
    private GpuMesh EnsureMesh(Mesh mesh)
    {
        if (mesh.GpuHandle is GpuMesh g) return g;
        int n = mesh.VertexCount;
        var rm = new RlMesh { VertexCount = n, TriangleCount = mesh.TriangleCount };
        // Taken from raylib's allocator because UnloadMesh frees these arrays with raylib's own.
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.Triangles.Length * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            var v = mesh.Vertices[i]; var nn = mesh.Normals[i]; var uv = mesh.UV[i];
            rm.Vertices[i * 3] = v.X; rm.Vertices[i * 3 + 1] = v.Y; rm.Vertices[i * 3 + 2] = v.Z;
            rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
            rm.TexCoords[i * 2] = uv.X; rm.TexCoords[i * 2 + 1] = uv.Y;
        }
        // Without colours the pointer stays null, and raylib supplies white for the attribute.
        if (mesh.Colors != null)
        {
            rm.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                var (r, g2, b, a) = mesh.Colors[i].ToBytes();
                rm.Colors[i * 4] = r; rm.Colors[i * 4 + 1] = g2; rm.Colors[i * 4 + 2] = b; rm.Colors[i * 4 + 3] = a;
            }
        }
        // Indices must fit 0 to 65535, the range of raylib's 16-bit index buffer.
        for (int i = 0; i < mesh.Triangles.Length; i++) rm.Indices[i] = (ushort)mesh.Triangles[i];
        Raylib.UploadMesh(ref rm, false);
        var gm = new GpuMesh { Mesh = rm, Owner = mesh };
        mesh.GpuHandle = gm;
        _meshes.Add(gm);
        return gm;
    }

    /// <summary>The texture on the GPU; a filtered one with its levels made on the CPU (<see cref="Texture.MipChain"/>).</summary>
    private static RlTexture Upload(Texture t)
    {
        if (t.Filter != TextureFilterMode.Trilinear)
        {
            // The image borrows the managed pixels only while they are pinned, so it must not go
            // to UnloadImage.
            fixed (byte* p = t.Pixels)
            {
                var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                return Raylib.LoadTextureFromImage(img);
            }
        }
        // raylib expects the levels in one block, one after another from the largest down.
        var (data, levels) = t.MipChain();
        RlTexture tex;
        fixed (byte* p = data)
        {
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        // The GPU holds the levels now; keeping a second copy would only cost memory.
        t.ReleaseMipChain();
        return tex;
    }

    /// <summary>
    /// Filter and wrap belong to the GL texture object, so this has to follow each Upload,
    /// including one that replaces an older texture.
    /// </summary>
    private static void ApplySampling(RlTexture tex, Texture t)
    {
        Raylib.SetTextureFilter(tex, t.Filter switch
        {
            TextureFilterMode.Point => Raylib_cs.TextureFilter.Point,
            TextureFilterMode.Bilinear => Raylib_cs.TextureFilter.Bilinear,
            _ => Raylib_cs.TextureFilter.Trilinear,
        });
        Raylib.SetTextureWrap(tex, t.Wrap == TextureWrapMode.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
    }

    private RlTexture EnsureTexture(Texture t)
    {
        if (t.GpuHandle is GpuTexture g)
        {
            // Differing versions mean the pixels changed since the last upload.
            if (t.GpuVersion != t.Version)
            {
                if (t.Filter == TextureFilterMode.Trilinear)
                {
                    // Every level again from the new pixels: the renderer's own level making is slow.
                    Raylib.UnloadTexture(g.Texture);
                    // The new texture has another id, but it goes into the same GpuTexture, so
                    // _textures and the handle stay right. Callers should use the returned value
                    // and not keep an older one.
                    g.Texture = Upload(t);
                    ApplySampling(g.Texture, t);
                }
                else
                {
                    // Overwrites the existing texture in place, so its id and sampling stay.
                    fixed (byte* p = t.Pixels) Raylib.UpdateTexture(g.Texture, p);
                }
                t.GpuVersion = t.Version;
            }
            return g.Texture;
        }
        var tex = Upload(t);
        ApplySampling(tex, t);
        var gt = new GpuTexture { Texture = tex, Owner = t };
        t.GpuHandle = gt; t.GpuVersion = t.Version;
        _textures.Add(gt);
        return tex;
    }

    // ---- contact shadows ----

    private void DrawShadows(RenderRegistry reg, Camera cam)
    {
        var shadows = reg.Shadows;
        if (shadows.Count == 0) return;
        var lightFlat = new Vector2(_keyLight.X, _keyLight.Z);
        // Light points downwards, so -Y is positive. The floor of 0.2 limits how far a low sun can
        // push a shadow.
        float ly = MathF.Max(0.2f, -_keyLight.Y);
        // One pass per shape, so each texture is bound once instead of changing between shadows.
        for (int pass = 0; pass < 2; pass++)
        {
            var shape = pass == 0 ? BlobShape.Rectangle : BlobShape.Circle;
            var tex = EnsureTexture(pass == 0 ? _rectShadow : _circleShadow);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < shadows.Count; i++)
            {
                var s = shadows[i];
                if (s.Shape != shape || !cam.RendersLayer(s.Layer)) continue;
                var pos = s.Transform.Position;
                float h = pos.Y - s.GroundHeight;
                // Allows an object to sink slightly into the ground, and drops the shadow above
                // FadeHeight.
                if (h < -0.05f || h > s.FadeHeight) continue;
                // Falls from 1 on the ground to 0.3 at FadeHeight; halfway up it is 0.65.
                float fade = 1f - Math.Clamp(h / s.FadeHeight, 0f, 1f) * 0.7f;
                // Follows the light ray down to the ground: with light (0.3, -1, 0.2) and h = 2
                // the shadow moves by (0.6, 0.4), times LightOffset.
                var off = lightFlat / ly * MathF.Max(0, h) * s.LightOffset;
                float cx = pos.X + off.X, cz = pos.Z + off.Y, y = s.GroundHeight + 0.012f;
                var scale = s.Transform.LossyScale;
                float hx = s.Size.X * 0.5f * MathF.Abs(scale.X), hz = s.Size.Y * 0.5f * MathF.Abs(scale.Z);
                // Rectangles turn with their object about the vertical axis.
                var right = s.Shape == BlobShape.Rectangle ? Vector3.Normalize(new Vector3(s.Transform.Right.X, 0, s.Transform.Right.Z) + new Vector3(1e-6f, 0, 0)) : Vector3.UnitX;
                // The right vector turned a quarter about the vertical: (1, 0, 0) gives (0, 0, 1).
                // The tiny X added above keeps Normalize from a zero vector when the object's
                // right side points straight up.
                var fwd = new Vector3(-right.Z, 0, right.X);
                // The quad is black and the texture's alpha gives the soft shape, so this byte
                // sets only the strength: opacity 0.5 at fade 0.65 gives 82.
                byte a = (byte)Math.Clamp(s.Opacity * fade * 255f, 0, 255);
                Rlgl.Color4ub(0, 0, 0, a);
                var c = new Vector3(cx, y, cz);
                Quad(c - right * hx - fwd * hz, c + right * hx - fwd * hz, c + right * hx + fwd * hz, c - right * hx + fwd * hz);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // Sent now, while culling is still off; RenderCamera turns it on again for the transparent
        // meshes.
        Rlgl.DrawRenderBatchActive();
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    // ---- lines, trails, particles ----

    private Vector3 ToCamera(Vector3 p) => _camOrtho ? -_camForward : Vector3.Normalize(_camPos - p);

    private void BeginEffect(Material? mat, bool additive)
    {
        // Fetched before Begin, since a first use uploads the texture and that should not happen
        // amid open quads.
        var tex = mat?.MainTexture != null ? EnsureTexture(mat.MainTexture) : _white;
        // Quads of the previous effect go out under their own blend mode.
        Rlgl.DrawRenderBatchActive();
        if (additive) Rlgl.SetBlendMode(BlendMode.Additive); else BlendOver();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
    }

    private static void EndEffect()
    {
        // Only closes the quads; they stay queued until the next flush.
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void ColorV(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
    }

    private void DrawLine(LineRenderer l)
    {
        int n = l.PositionCount;
        if (n < 2) return;
        var mat = l.DrawMaterial;
        var tint = mat?.FinalColor ?? Color.White;
        var offset = mat?.TextureOffset ?? Vector2.Zero;
        var scale = mat?.TextureScale ?? Vector2.One;
        float total = l.Length;
        // Both early returns come before BeginEffect, so no Begin is left without its End. This
        // one also protects the divisions by total.
        if (total < 1e-6f) return;
        BeginEffect(mat, false);
        float run = 0;
        for (int i = 0; i < n - 1; i++)
        {
            var p0 = l.GetWorldPosition(i); var p1 = l.GetWorldPosition(i + 1);
            float seg = Vector3.Distance(p0, p1);
            if (seg < 1e-6f) continue;
            // Shares of the whole length rather than of the point count, so width, colour and
            // texture run evenly over unequal segments.
            float t0 = run / total, t1 = (run + seg) / total;
            // Half the width to each side: from 0.2 to 0 at t0 = 0.5 gives 0.05. Neighbouring
            // segments ask Side for the same point and get the same vector, so the ribbon has no
            // gaps at its bends.
            var s0 = Side(l, i, n) * (Mathf.LerpUnclamped(l.StartWidth, l.EndWidth, t0) * 0.5f);
            var s1 = Side(l, i + 1, n) * (Mathf.LerpUnclamped(l.StartWidth, l.EndWidth, t1) * 0.5f);
            var c0 = Color.Lerp(l.StartColor, l.EndColor, t0) * tint;
            var c1 = Color.Lerp(l.StartColor, l.EndColor, t1) * tint;
            float u0 = t0 * scale.X + offset.X, u1 = t1 * scale.X + offset.X, v0 = offset.Y, v1 = scale.Y + offset.Y;
            ColorV(c0); Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(p0.X + s0.X, p0.Y + s0.Y, p0.Z + s0.Z);
            ColorV(c0); Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(p0.X - s0.X, p0.Y - s0.Y, p0.Z - s0.Z);
            ColorV(c1); Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(p1.X - s1.X, p1.Y - s1.Y, p1.Z - s1.Z);
            ColorV(c1); Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(p1.X + s1.X, p1.Y + s1.Y, p1.Z + s1.Z);
            run += seg;
        }
        EndEffect();
    }

    private Vector3 Side(LineRenderer l, int i, int n)
    {
        var p = l.GetWorldPosition(i);
        // The direction at a point runs from its predecessor to its successor; the clamps make the
        // end points use their one neighbour.
        var a = l.GetWorldPosition(Math.Max(0, i - 1)); var b = l.GetWorldPosition(Math.Min(n - 1, i + 1));
        var t = b - a;
        // Neighbours on the same spot give no direction, and normalising zero would give NaN, so
        // any fixed axis will do.
        if (t.LengthSquared() < 1e-12f) t = Vector3.UnitX;
        var s = Vector3.Cross(Vector3.Normalize(t), ToCamera(p));
        // A line pointing straight at the camera has no side; a fixed one avoids NaN here too.
        return s.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(s);
    }

    private void DrawTrail(TrailRenderer t)
    {
        int n = t.Count;
        if (n < 1) return;
        var mat = t.DrawMaterial;
        var tint = mat?.FinalColor ?? Color.White;
        float now = (float)t.Scene.Clock.Time;
        var head = t.Transform.Position;
        BeginEffect(mat, false);
        // From the newest point (the object) back to the oldest.
        var pA = head; float ageA = 0;
        for (int i = n - 1; i >= 0; i--)
        {
            var pB = t.PointAt(i);
            // Age as a share of the trail's lifetime, 0 when new and 1 when it runs out; the floor
            // avoids dividing by a zero Time.
            float ageB = (now - (float)t.TimeAt(i)) / MathF.Max(1e-4f, t.Time);
            var dir = pB - pA;
            if (dir.LengthSquared() > 1e-10f)
            {
                var side = Vector3.Cross(Vector3.Normalize(dir), ToCamera(pA));
                if (side.LengthSquared() > 1e-12f) side = Vector3.Normalize(side);
                var sA = side * (Mathf.Lerp(t.StartWidth, t.EndWidth, ageA) * 0.5f);
                var sB = side * (Mathf.Lerp(t.StartWidth, t.EndWidth, ageB) * 0.5f);
                var cA = Color.Lerp(t.StartColor, t.EndColor, ageA) * tint;
                var cB = Color.Lerp(t.StartColor, t.EndColor, ageB) * tint;
                ColorV(cA); Rlgl.TexCoord2f(ageA, 0); Rlgl.Vertex3f(pA.X + sA.X, pA.Y + sA.Y, pA.Z + sA.Z);
                ColorV(cA); Rlgl.TexCoord2f(ageA, 1); Rlgl.Vertex3f(pA.X - sA.X, pA.Y - sA.Y, pA.Z - sA.Z);
                ColorV(cB); Rlgl.TexCoord2f(ageB, 1); Rlgl.Vertex3f(pB.X - sB.X, pB.Y - sB.Y, pB.Z - sB.Z);
                ColorV(cB); Rlgl.TexCoord2f(ageB, 0); Rlgl.Vertex3f(pB.X + sB.X, pB.Y + sB.Y, pB.Z + sB.Z);
            }
            // Moves on even when the segment was too short to draw, so the next one starts at the
            // right point and age.
            pA = pB; ageA = ageB;
        }
        EndEffect();
    }

    private void DrawParticles(ParticleEffect e)
    {
        if (e.Alive == 0) return;
        var mat = e.DrawMaterial;
        var tint = mat?.FinalColor ?? Color.White;
        // Falls back to a soft dot instead of the plain white of BeginEffect, so untextured
        // particles look round.
        var tex = mat?.MainTexture != null ? EnsureTexture(mat.MainTexture) : EnsureTexture(_particleDot);
        Rlgl.DrawRenderBatchActive();
        if (e.Additive) Rlgl.SetBlendMode(BlendMode.Additive); else BlendOver();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < e.Alive; i++)
        {
            // Living particles fill the first Alive places of the pool; the reference avoids
            // copying each one.
            ref var p = ref e.Pool[i];
            float t = p.Age / p.Life;
            float size = Mathf.LerpUnclamped(e.StartSize, e.EndSize, t) * e.Scale * 0.5f;
            var c = Color.Lerp(e.StartColor, e.EndColor, t) * tint;
            // Turns the camera's right and up axes by the particle's rotation, so the quad faces
            // the camera while it spins. At 0 they are the plain axes; at a quarter turn r points
            // up and u to the left.
            float cs = MathF.Cos(p.Rotation) * size, sn = MathF.Sin(p.Rotation) * size;
            var r = _camRight * cs + _camUp * sn;
            var u = -_camRight * sn + _camUp * cs;
            ColorV(c);
            var q = p.Position;
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(q.X - r.X + u.X, q.Y - r.Y + u.Y, q.Z - r.Z + u.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(q.X - r.X - u.X, q.Y - r.Y - u.Y, q.Z - r.Z - u.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(q.X + r.X - u.X, q.Y + r.Y - u.Y, q.Z + r.Z - u.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(q.X + r.X + u.X, q.Y + r.Y + u.Y, q.Z + r.Z + u.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Needs the window's GL context to be open still. Clearing the handle lets another
        // renderer upload the mesh afresh instead of using a dead one.
        foreach (var m in _meshes) { Raylib.UnloadMesh(m.Mesh); if (m.Owner != null) m.Owner.GpuHandle = null; }
        foreach (var t in _textures) { Raylib.UnloadTexture(t.Texture); if (t.Owner != null) { t.Owner.GpuHandle = null; t.Owner.GpuVersion = -1; } }
        _meshes.Clear(); _textures.Clear();
        Raylib.UnloadTexture(_white);
        foreach (var p in _programs) if (p != null) Raylib.UnloadShader(p.Shader);
        // Releases the batch's GPU buffers, which are reached through the struct, so the struct's
        // own memory goes last.
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
    }
}
