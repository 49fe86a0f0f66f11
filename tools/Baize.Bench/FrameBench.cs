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
/// raylib's default shader from the same cameras, in one window and one run. Prints the medians and
/// their ratio; the last line is "frame ratio=R median_ms=M bare_ms=B". Needs a display (Xvfb).
/// Options: --frames N (600), --warmup N (60), --msaa (4× multisampling, as the window offers).
/// </summary>
public sealed unsafe class FrameBench : IBenchMode
{
    public string Name => "frame";
    public string Description => "demo scene frame time against a bare raylib loop of the same meshes (needs a display)";

    public int Run(string[] args)
    {
        int frames = IntOption(args, "--frames", 600), warmup = IntOption(args, "--warmup", 60);
        var problem = WindowHost.DisplayProblem();
        if (problem != null) { Console.Error.WriteLine("frame: " + problem); return WindowHostRequirements.NoDisplayExitCode; }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool msaa = Array.IndexOf(args, "--msaa") >= 0;
        if (msaa) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Baize frame bench");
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
            using var bare = new BareScene(scene);
            // Blocks of frames, alternating between the two, each frame timed from the end of the previous one.
            const int block = 10;
            int blocks = (frames + block - 1) / block, warmBlocks = Math.Max(1, warmup / block);
            var demoList = new List<double>(frames + block); var bareList = new List<double>(frames + block);
            long allocated = 0;
            for (int k = 0; k < warmBlocks + blocks; k++)
            {
                for (int pass = 0; pass < 2; pass++)
                {
                    var into = k < warmBlocks ? null : (pass == 0 ? demoList : bareList);
                    long prev = Stopwatch.GetTimestamp();
                    for (int f = 0; f < block; f++)
                    {
                        if (pass == 0)
                        {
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
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame ratio={m / b:F3} median_ms={m:F3} bare_ms={b:F3}"));
            return 0;
        }
        finally
        {
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    private static double Median(double[] v) => Percentile(v, 0.5);

    private static double Percentile(double[] v, double p)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[Math.Clamp((int)Math.Round(p * (s.Length - 1)), 0, s.Length - 1)];
    }

    /// <summary>The scene's meshes copied to the GPU once, drawn with no scene, no components and no custom shader.</summary>
    private sealed class BareScene : IDisposable
    {
        private readonly List<(Raylib_cs.Mesh mesh, int texture, Matrix4x4 model, int layer, bool transparent)> _items = new();
        private readonly List<Texture2D> _textures = new();
        private readonly List<(Camera cam, Matrix4x4 view, Matrix4x4 proj)> _cams = new();
        private readonly Raylib_cs.Material _material;
        public int Triangles { get; }

        public BareScene(SceneGraph scene)
        {
            _material = Raylib.LoadMaterialDefault();
            var reg = RenderRegistry.For(scene);
            var texIndex = new Dictionary<Baize.Engine.Rendering.Texture, int>();
            var white = Raylib.GenImageColor(2, 2, Raylib_cs.Color.White);
            _textures.Add(Raylib.LoadTextureFromImage(white));
            Raylib.UnloadImage(white);
            var meshes = new Dictionary<Baize.Engine.Rendering.Mesh, Raylib_cs.Mesh>();
            foreach (var r in reg.MeshRenderers)
            {
                var mat = r.DrawMaterial;
                if (r.Mesh == null || mat == null) continue;
                if (!meshes.TryGetValue(r.Mesh, out var gm)) meshes[r.Mesh] = gm = Upload(r.Mesh);
                int tex = 0;
                if (mat.MainTexture != null && !texIndex.TryGetValue(mat.MainTexture, out tex))
                {
                    fixed (byte* p = mat.MainTexture.Pixels)
                    {
                        var img = new Image { Data = p, Width = mat.MainTexture.Width, Height = mat.MainTexture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                        var t = Raylib.LoadTextureFromImage(img);
                        Raylib.GenTextureMipmaps(ref t);
                        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                        _textures.Add(t);
                    }
                    tex = texIndex[mat.MainTexture] = _textures.Count - 1;
                }
                _items.Add((gm, tex, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix), r.Layer, mat.Queue == RenderQueue.Transparent));
                Triangles += r.Mesh.TriangleCount;
            }
            foreach (var c in reg.AllCameras)
                if (c.IsActiveAndEnabled) _cams.Add((c, Matrix4x4.Transpose(c.GlViewMatrix), Matrix4x4.Transpose(c.GlProjectionMatrix(c.Aspect(new Vector2(1280, 720))))));
        }

        private static Raylib_cs.Mesh Upload(Baize.Engine.Rendering.Mesh m)
        {
            var rm = new Raylib_cs.Mesh { VertexCount = m.VertexCount, TriangleCount = m.TriangleCount };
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
            for (int i = 0; i < m.Triangles.Length; i++) rm.Indices[i] = (ushort)m.Triangles[i];
            Raylib.UploadMesh(ref rm, false);
            return rm;
        }

        public void Draw(Vector2 screen)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            var savedProj = Rlgl.GetMatrixProjection();
            var savedView = Rlgl.GetMatrixModelview();
            foreach (var (cam, view, proj) in _cams)
            {
                var (px, py, pw, ph) = cam.PixelRect(screen);
                Rlgl.DrawRenderBatchActive();
                int vy = (int)(screen.Y - py - ph);
                Rlgl.Viewport((int)px, vy, (int)pw, (int)ph);
                Rlgl.EnableScissorTest();
                Rlgl.Scissor((int)px, vy, (int)pw, (int)ph);
                Rlgl.ClearScreenBuffers();
                Rlgl.SetMatrixProjection(proj);
                Rlgl.SetMatrixModelView(view);
                Rlgl.EnableDepthTest();
                Rlgl.SetCullFace(0);
                foreach (var (mesh, tex, model, layer, transparent) in _items)
                {
                    if (!cam.RendersLayer(layer)) continue;
                    if (transparent) Rlgl.DisableDepthMask();
                    _material.Maps[0].Texture = _textures[tex];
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

        public void Dispose()
        {
            var seen = new HashSet<uint>();
            foreach (var it in _items) if (seen.Add(it.mesh.VaoId)) Raylib.UnloadMesh(it.mesh);
            foreach (var t in _textures) Raylib.UnloadTexture(t);
        }
    }
}
