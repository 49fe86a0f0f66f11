/*
 * Compares the cost of a frame drawn through the engine with the cost of drawing the same meshes
 * straight through raylib. Run steps and renders the demo scene in short blocks that alternate
 * with blocks of BareScene.Draw, collects a time per frame for both, and prints medians, 90th
 * percentiles and their ratio. BareScene takes its meshes, textures, matrices and lights from the
 * scene when it is constructed, so the scene must be built and stepped first, and the window must
 * be open from then until it is disposed. With --screens, control passes to RunScreens instead,
 * which uses the same BareScene and percentile helpers.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Scenes;
using Raylib_cs;

namespace Baize.Bench;

/// <summary>
/// "frame": the demo scene at 1280 × 720 against a bare raylib loop that draws the same meshes with
/// the game's lit shader (the variant the game picks for each material: matte, shiny or unlit; the
/// scene's lights; no shadows, culling, detail levels or interface) from the same cameras, in one window
/// and one run. Prints the medians and their ratio; the last line is
/// "frame ratio=R median_ms=M bare_ms=B". Needs a display (Xvfb).
/// Options: --frames N (600; 300 a screen with --screens), --warmup N (60), --msaa (4× multisampling,
/// as the window offers), --unlit (the bare loop with raylib's default shader instead), --matte-bare (the
/// bare loop shades every material with the matte variant, the cheaper baseline first measured), --screens
/// (the game's real screens, see FrameScreens.cs) with --size WxH and --pictures DIR.
/// </summary>
public sealed unsafe partial class FrameBench : IBenchMode
{
    public string Name => "frame";
    public string Description => "demo scene (or, with --screens, the game's screens) against a lit bare loop of the same meshes (needs a display)";

    public int Run(string[] args)
    {
        int frames = IntOption(args, "--frames", 600), warmup = IntOption(args, "--warmup", 60);
        // Checked before any raylib call, so that a machine without a display gets a message and
        // its own exit code and no window is attempted.
        var problem = WindowHost.DisplayProblem();
        if (problem != null) { Console.Error.WriteLine("frame: " + problem); return WindowHostRequirements.NoDisplayExitCode; }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool msaa = Array.IndexOf(args, "--msaa") >= 0;
        // Branches off before InitWindow because RunScreens opens a window of its own size or
        // starts child processes that do. The frame count is read again here for its different
        // fallback.
        if (Array.IndexOf(args, "--screens") >= 0) return RunScreens(args, IntOption(args, "--frames", 300), warmup, msaa);
        // raylib reads this flag when it creates the window, so it has to be set before
        // InitWindow.
        if (msaa) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Baize frame bench");
        // Zero turns off raylib's frame limiter; with a limit, both loops would measure waiting
        // and the ratio would drift towards 1.
        Raylib.SetTargetFPS(0);
        var scene = new SceneGraph("Demo");
        var host = new HeadlessHost(scene, 1280, 720);
        DemoScene.Build(scene);
        var renderer = new SceneRenderer();
        var screen = new Vector2(1280, 720);
        try
        {
            // The bare loop: the same meshes, matrices and cameras, raylib's default material and shader.
            // The demo frame goes through the scene and its renderer. The two alternate frame by frame so that
            // whatever else the machine does weighs on both alike.
            host.Step();
            // Declared inside the try so that its GPU objects are released before the finally
            // block closes the window and takes the graphics context with it.
            using var bare = new BareScene(scene, screen, lit: Array.IndexOf(args, "--unlit") < 0, matteOnly: Array.IndexOf(args, "--matte-bare") >= 0);
            // Blocks of frames, alternating between the two, each frame timed from the end of the previous one.
            const int block = 10;
            // Frames round up to whole blocks and warm-up rounds down, with at least one block:
            // 605 frames make 61 blocks, and a warm-up of 5 still runs 10 frames of each loop. As
            // the first frame of a block is not timed, 600 frames give 60 × 9 = 540 times for each
            // loop.
            int blocks = (frames + block - 1) / block, warmBlocks = Math.Max(1, warmup / block);
            var demoList = new List<double>(frames + block); var bareList = new List<double>(frames + block);
            long allocated = 0;
            for (int k = 0; k < warmBlocks + blocks; k++)
            {
                for (int pass = 0; pass < 2; pass++)
                {
                    // A null list marks a warm-up block: the same work runs, but neither its times
                    // nor its allocations are recorded.
                    var into = k < warmBlocks ? null : (pass == 0 ? demoList : bareList);
                    long prev = Stopwatch.GetTimestamp();
                    for (int f = 0; f < block; f++)
                    {
                        if (pass == 0)
                        {
                            // The counter covers this thread alone, so allocations made on other
                            // threads are not in the figure. Unlike the times, it includes the
                            // first frame of each block, which is why the average below divides by
                            // blocks * block.
                            long a0 = GC.GetAllocatedBytesForCurrentThread();
                            host.Step();
                            Raylib.BeginDrawing();
                            renderer.Render(scene, screen);
                            Raylib.EndDrawing();
                            if (into != null) allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                        }
                        else
                        {
                            Raylib.BeginDrawing();
                            bare.Draw(screen);
                            Raylib.EndDrawing();
                        }
                        long now = Stopwatch.GetTimestamp();
                        // The first frame of a block still pays for the other loop's last frame: not counted.
                        if (f > 0) into?.Add(Stopwatch.GetElapsedTime(prev, now).TotalMilliseconds);
                        // Carrying the end of one frame over as the start of the next leaves no
                        // gap between them; the cost of adding to the list falls into the
                        // following frame.
                        prev = now;
                    }
                }
            }
            var demo = demoList.ToArray(); var times = bareList.ToArray();

            double m = Median(demo), b = Median(times);
            var reg = RenderRegistry.For(scene);
            Console.WriteLine($"frame: {frames} frames after {warmup} warm-up, 1280x720, {(msaa ? "MSAA 4x" : "no MSAA")}, {reg.MeshRenderers.Count} mesh renderers, {bare.Triangles} triangles per camera, {reg.AllCameras.Count} cameras");
            Console.WriteLine($"frame: the demo frame (scene tick and render) allocated {allocated / (double)(blocks * block):F1} bytes per frame on average");
            Console.WriteLine($"frame: demo median {m:F3} ms (p90 {Percentile(demo, 0.9):F3}), bare median {b:F3} ms (p90 {Percentile(times, 0.9):F3})");
            // Formatted with the invariant culture so that a script reading this line finds a
            // decimal point whatever the machine's locale.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame ratio={m / b:F3} median_ms={m:F3} bare_ms={b:F3}"));
            return 0;
        }
        finally
        {
            // The renderer goes first, while the window's graphics context still exists.
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Returns the number after the named option, or the fallback when the option is absent, is the
    /// last argument, or is not followed by a positive whole number. NumberStyles.None accepts
    /// digits only, so "-5", "+5" and " 5" all give the fallback, as does "0".
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    private static double Median(double[] v) => Percentile(v, 0.5);

    /// <summary>
    /// Picks the nearest rank from a sorted copy, leaving the caller's array in frame order, and
    /// does not interpolate. With 540 values, p = 0.9 gives 0.9 × 539 = 485.1, so index 485; the
    /// median gives 269.5, which rounds to the even 270. The array must not be empty, or Clamp
    /// throws because its upper bound is -1.
    /// </summary>
    private static double Percentile(double[] v, double p)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[Math.Clamp((int)Math.Round(p * (s.Length - 1)), 0, s.Length - 1)];
    }

    /// <summary>
    /// The scene's meshes copied to the GPU once, drawn with no scene, no components, no shadows, no
    /// culling, no detail levels and no interface: with the game's lit shader (for the scene's lights, each
    /// mesh with its material's colour, surface and texture, and the variant the game would pick for the
    /// material) or, unlit, with raylib's default shader.
    /// </summary>
    private sealed class BareScene : IDisposable
    {
        /// <summary>
        /// One entry per drawn renderer. The texture and program numbers are indices into _textures
        /// and _programs, and the model matrix is already transposed for raylib and fixed at
        /// construction, whereas mat is the live material, read again at each draw.
        /// </summary>
        private readonly List<(Raylib_cs.Mesh mesh, int texture, Matrix4x4 model, int layer, bool transparent, Baize.Engine.Rendering.Material mat, int program)> _items = new();
        private readonly bool _lit;
        /// <summary>The lit shader's variants as the game picks them per material: matte, shiny, unlit.</summary>
        private readonly BareProgram[] _programs = new BareProgram[3];
        private readonly List<Texture2D> _textures = new();
        private readonly List<(Camera cam, Matrix4x4 view, Matrix4x4 proj)> _cams = new();
        /// <summary>
        /// One material shared by all draws: Draw overwrites its texture and shader before each
        /// mesh.
        /// </summary>
        private Raylib_cs.Material _material;
        public int Triangles { get; }

        /// <summary>
        /// A compiled variant with its uniform locations, looked up once so that the timed loop
        /// does no searches by name.
        /// </summary>
        private sealed class BareProgram
        {
            public Shader Shader;
            public int Color, Emission, Surface, Uv, View;
        }

        /// <param name="matteOnly">Every material with the matte variant (the baseline as it was first measured).</param>
        public BareScene(SceneGraph scene, Vector2 screen, bool lit, bool matteOnly = false)
        {
            _material = Raylib.LoadMaterialDefault();
            _lit = lit;
            if (lit)
            {
                var reg0 = RenderRegistry.For(scene);
                var lightPos = new Vector4[Light.MaxLights];
                var lightColor = new Vector4[Light.MaxLights];
                int n = 0;
                foreach (var l in reg0.Lights)
                {
                    // Only active lights take a slot, in registry order, and those past MaxLights
                    // are dropped. The unused slots stay zero.
                    if (n == Light.MaxLights) break;
                    if (!l.IsActiveAndEnabled) continue;
                    // The fourth component tells the two kinds apart: 0 marks a direction, 1 a
                    // position.
                    lightPos[n] = l.Type == LightType.Directional ? new Vector4(Vector3.Normalize(l.Direction), 0) : new Vector4(l.Transform.Position, 1);
                    float range = MathF.Max(0.01f, l.Range);
                    // The colour is multiplied by intensity and the fourth component carries the
                    // inverse square of the range: a range of 10 gives 0.01. The floor of 0.01 on
                    // the range keeps a zero range from dividing by zero.
                    lightColor[n] = new Vector4(l.Color.R * l.Intensity, l.Color.G * l.Intensity, l.Color.B * l.Intensity, 1f / (range * range));
                    n++;
                }
                var rs = RenderSettings.For(scene);
                for (int k = 0; k < _programs.Length; k++)
                {
                    // The index decides the variant: 0 is matte, 1 shiny, 2 unlit, the numbering
                    // that the choice of program per item relies on. The light count n is built
                    // into the shader, so the lights must be gathered first.
                    var sh = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment(n, k == 1, k == 2));
                    if (!Raylib.IsShaderValid(sh)) throw new InvalidOperationException("The lit shader did not compile for the bare loop.");
                    var bp = _programs[k] = new BareProgram
                    {
                        Shader = sh,
                        Color = Raylib.GetShaderLocation(sh, "uColor"), Emission = Raylib.GetShaderLocation(sh, "uEmission"),
                        Surface = Raylib.GetShaderLocation(sh, "uSurface"), Uv = Raylib.GetShaderLocation(sh, "uvTransform"),
                        View = Raylib.GetShaderLocation(sh, "viewPos"),
                    };
                    SetVec3(bp, Raylib.GetShaderLocation(sh, "ambientSky"), new Vector3(rs.AmbientSky.R, rs.AmbientSky.G, rs.AmbientSky.B));
                    SetVec3(bp, Raylib.GetShaderLocation(sh, "ambientGround"), new Vector3(rs.AmbientGround.R, rs.AmbientGround.G, rs.AmbientGround.B));
                    SetVec3(bp, Raylib.GetShaderLocation(sh, "reflectionColor"), new Vector3(rs.ReflectionColor.R, rs.ReflectionColor.G, rs.ReflectionColor.B));
                    fixed (Vector4* lp = lightPos) Raylib.SetShaderValueV(sh, Raylib.GetShaderLocation(sh, "lightPos"), lp, ShaderUniformDataType.Vec4, Light.MaxLights);
                    fixed (Vector4* lc = lightColor) Raylib.SetShaderValueV(sh, Raylib.GetShaderLocation(sh, "lightColor"), lc, ShaderUniformDataType.Vec4, Light.MaxLights);
                }
            }
            var reg = RenderRegistry.For(scene);
            var texIndex = new Dictionary<Baize.Engine.Rendering.Texture, int>();
            var white = Raylib.GenImageColor(2, 2, Raylib_cs.Color.White);
            // Slot 0 is plain white, so a material without a texture can go through the same
            // drawing path with its tex left at 0.
            _textures.Add(Raylib.LoadTextureFromImage(white));
            Raylib.UnloadImage(white);
            var meshes = new Dictionary<Baize.Engine.Rendering.Mesh, Raylib_cs.Mesh>();
            foreach (var r in reg.MeshRenderers)
            {
                var mat = r.DrawMaterial;
                if (r.Mesh == null || mat == null) continue;
                // Renderers that share a mesh share one upload, which is also why Dispose has to
                // skip repeats.
                if (!meshes.TryGetValue(r.Mesh, out var gm)) meshes[r.Mesh] = gm = Upload(r.Mesh);
                int tex = 0;
                if (mat.MainTexture != null && !texIndex.TryGetValue(mat.MainTexture, out tex))
                {
                    fixed (byte* p = mat.MainTexture.Pixels)
                    {
                        // The image only borrows the pinned managed pixels, so it is used inside
                        // the fixed block and must not be passed to UnloadImage, which would free
                        // memory raylib does not own.
                        var img = new Image { Data = p, Width = mat.MainTexture.Width, Height = mat.MainTexture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                        var t = Raylib.LoadTextureFromImage(img);
                        // Trilinear filtering blends between mipmap levels, so they have to exist
                        // before the filter is set.
                        Raylib.GenTextureMipmaps(ref t);
                        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                        _textures.Add(t);
                    }
                    tex = texIndex[mat.MainTexture] = _textures.Count - 1;
                }
                // Unlit wins over everything else; otherwise any specular or reflectivity above
                // zero selects the shiny variant. A material with Specular 0 and Reflectivity 0.2
                // gets 1, and one with both at 0 gets 0.
                int program = matteOnly ? 0 : mat.Unlit ? 2 : mat.Specular > 0f || mat.Reflectivity > 0f ? 1 : 0;
                // Transposed because System.Numerics keeps the translation in the last row and
                // raylib's matrix has it in the last column.
                _items.Add((gm, tex, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix), r.Layer, mat.Queue == RenderQueue.Transparent, mat, program));
                // Counted per renderer, not per uploaded mesh, and before any camera's layer
                // filter: two renderers of a 100-triangle mesh add 200.
                Triangles += r.Mesh.TriangleCount;
            }
            foreach (var c in reg.AllCameras)
                if (c.IsActiveAndEnabled) _cams.Add((c, Matrix4x4.Transpose(c.GlViewMatrix), Matrix4x4.Transpose(c.GlProjectionMatrix(c.Aspect(screen)))));
        }

        private static Raylib_cs.Mesh Upload(Baize.Engine.Rendering.Mesh m)
        {
            var rm = new Raylib_cs.Mesh { VertexCount = m.VertexCount, TriangleCount = m.TriangleCount };
            // Sizes are in bytes: three floats take 12, two take 8, and an index takes 2. The
            // buffers come from raylib's allocator because UnloadMesh later frees them with it.
            rm.Vertices = (float*)Raylib.MemAlloc((uint)(m.VertexCount * 12));
            rm.Normals = (float*)Raylib.MemAlloc((uint)(m.VertexCount * 12));
            rm.TexCoords = (float*)Raylib.MemAlloc((uint)(m.VertexCount * 8));
            rm.Indices = (ushort*)Raylib.MemAlloc((uint)(m.Triangles.Length * 2));
            for (int i = 0; i < m.VertexCount; i++)
            {
                rm.Vertices[i * 3] = m.Vertices[i].X; rm.Vertices[i * 3 + 1] = m.Vertices[i].Y; rm.Vertices[i * 3 + 2] = m.Vertices[i].Z;
                rm.Normals[i * 3] = m.Normals[i].X; rm.Normals[i * 3 + 1] = m.Normals[i].Y; rm.Normals[i * 3 + 2] = m.Normals[i].Z;
                rm.TexCoords[i * 2] = m.UV[i].X; rm.TexCoords[i * 2 + 1] = m.UV[i].Y;
            }
            // Indices are narrowed to 16 bits, so a mesh must not refer to a vertex above 65535.
            for (int i = 0; i < m.Triangles.Length; i++) rm.Indices[i] = (ushort)m.Triangles[i];
            // Fills in the buffer ids through the ref, so the struct may be copied only after this
            // call. False asks for static buffers, as the vertices do not change.
            Raylib.UploadMesh(ref rm, false);
            return rm;
        }

        public void Draw(Vector2 screen)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // Saved because the cameras replace the matrices that BeginDrawing set up, and
            // whatever is drawn after this method in the same frame needs them back.
            var savedProj = Rlgl.GetMatrixProjection();
            var savedView = Rlgl.GetMatrixModelview();
            foreach (var (cam, view, proj) in _cams)
            {
                var (px, py, pw, ph) = cam.PixelRect(screen);
                // Flushes what raylib has batched so far, so that it is drawn with the old
                // viewport and matrices.
                Rlgl.DrawRenderBatchActive();
                // Turns a rectangle measured from the top into OpenGL's measure from the bottom:
                // on a 720-pixel screen, py = 0 and ph = 360 give 360.
                int vy = (int)(screen.Y - py - ph);
                Rlgl.Viewport((int)px, vy, (int)pw, (int)ph);
                Rlgl.EnableScissorTest();
                // Clearing ignores the viewport but obeys the scissor, so this keeps the clear
                // below from wiping the rest of the screen.
                Rlgl.Scissor((int)px, vy, (int)pw, (int)ph);
                Rlgl.ClearScreenBuffers();
                Rlgl.SetMatrixProjection(proj);
                Rlgl.SetMatrixModelView(view);
                Rlgl.EnableDepthTest();
                // In rlgl 0 culls front faces and 1 culls back faces; 1 is raylib's default and is
                // restored after the camera's meshes.
                Rlgl.SetCullFace(0);
                // Uniform values belong to one program, so the camera position has to be sent to
                // all three variants for each camera.
                if (_lit) foreach (var bp in _programs) SetVec3(bp, bp.View, cam.Transform.Position);
                foreach (var (mesh, tex, model, layer, transparent, mat, program) in _items)
                {
                    if (!cam.RendersLayer(layer)) continue;
                    // Transparent meshes are still depth-tested but do not write depth, so they do
                    // not hide what is drawn behind them later.
                    if (transparent) Rlgl.DisableDepthMask();
                    _material.Maps[0].Texture = _textures[tex];
                    if (_lit)
                    {
                        var bp = _programs[program];
                        _material.Shader = bp.Shader;
                        var c = mat.FinalColor;
                        SetVec4(bp, bp.Color, new Vector4(c.R, c.G, c.B, c.A));
                        SetVec3(bp, bp.Emission, new Vector3(mat.Emission.R, mat.Emission.G, mat.Emission.B));
                        SetVec4(bp, bp.Surface, new Vector4(mat.Specular, MathF.Max(1f, mat.Shininess), mat.Reflectivity, mat.DoubleSided ? 1f : 0f));
                        SetVec4(bp, bp.Uv, new Vector4(mat.TextureOffset.X, mat.TextureOffset.Y, mat.TextureScale.X, mat.TextureScale.Y));
                    }
                    // Draws at once, combining the model matrix with the view and projection set
                    // above. Without the lit shader, the material contributes its texture but not
                    // its colour.
                    Raylib.DrawMesh(mesh, _material, model);
                    if (transparent) Rlgl.EnableDepthMask();
                }
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(1);
                Rlgl.DisableDepthTest();
            }
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, (int)screen.X, (int)screen.Y);
            Rlgl.SetMatrixProjection(savedProj);
            Rlgl.SetMatrixModelView(savedView);
        }

        /// <summary>
        /// The value is a by-value parameter on the stack, so its address can be taken without
        /// pinning.
        /// </summary>
        private static void SetVec3(BareProgram p, int loc, Vector3 v) => Raylib.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Vec3);
        private static void SetVec4(BareProgram p, int loc, Vector4 v) => Raylib.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Vec4);

        public void Dispose()
        {
            if (_lit) foreach (var p in _programs) Raylib.UnloadShader(p.Shader);
            var seen = new HashSet<uint>();
            // Several items can hold copies of the same mesh struct; the vertex array id
            // identifies the upload, so its memory is freed once.
            foreach (var it in _items) if (seen.Add(it.mesh.VaoId)) Raylib.UnloadMesh(it.mesh);
            foreach (var t in _textures) Raylib.UnloadTexture(t);
        }
    }
}
