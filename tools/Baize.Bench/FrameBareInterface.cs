/*
 * Freezes the interface's images into lists of screen-space triangles and redraws them with bare
 * rlgl calls. The constructor walks each active canvas from its root, carrying the matrix and the
 * group's alpha down, and stores one run per visible image. Draw only replays those runs, so later
 * changes to the scene do not show. Building, drawing and disposing all call the graphics library,
 * so each needs its context to be alive.
 */
using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Raylib_cs;

namespace Baize.Bench;

public sealed unsafe partial class FrameBench
{
    /// <summary>
    /// The interface's pictures as the bare loop draws them: every image on show when the screen's timing
    /// starts (the full-screen pictures included), taken once as screen-space triangles with their tints,
    /// in the canvases' drawing order, each picture whole (clear margins included), each texture copied to the GPU once with the game's filter, drawn
    /// with plain rlgl quads and the same blend as the game's interface. Masks' clipping and texts are
    /// left out: it prices the pictures' fill and the quads, not the interface's walk, layout or letters.
    /// </summary>
    private sealed class BareInterface : IDisposable
    {
        /// <summary>
        /// Three vertices per triangle, already in pixels with Y downwards, in painting order.
        /// </summary>
        private readonly List<(uint tex, UiVertex[] verts)> _runs = new();
        /// <summary>
        /// Holds only the textures uploaded here, which Dispose must unload; external ones are
        /// never added.
        /// </summary>
        private readonly Dictionary<UiTexture, Texture2D> _textures = new();
        private readonly UiMesh _mesh = new();
        /// <summary>
        /// Scale and height of the canvas being walked; the constructor sets both before each Walk,
        /// which reads them.
        /// </summary>
        private float _k, _screenH;

        /// <summary>How many images it draws and how many of their pixels (in screens of fill).</summary>
        public int Images => _runs.Count;
        /// <summary>
        /// Overlapping pictures count each time and nothing is clipped, so the value can exceed 1.
        /// </summary>
        public double Screens { get; }

        public BareInterface(SceneGraph scene, Vector2 screen)
        {
            var canvases = CanvasList.Of(scene).Items;
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (!c.IsActiveAndEnabled) continue;
                c.SyncTransforms();
                _k = c.ScaleFactor;
                _screenH = c.ScreenSize.Y;
                Walk(c.Transform, Matrix3x2.Identity, GroupState.Default, true);
            }
            double area = 0;
            // Half the cross product of two edges is a triangle's area, and Abs drops the winding.
            // On a 1920 by 1080 screen a full-screen picture gives two triangles of 1,036,800
            // pixels, which add up to 1 screen.
            foreach (var (_, v) in _runs)
                for (int i = 0; i + 2 < v.Length; i += 3)
                    area += MathF.Abs((v[i + 1].Position.X - v[i].Position.X) * (v[i + 2].Position.Y - v[i].Position.Y)
                        - (v[i + 2].Position.X - v[i].Position.X) * (v[i + 1].Position.Y - v[i].Position.Y)) / 2f;
            Screens = area / (screen.X * screen.Y);
        }

        private void Walk(Baize.Engine.Scene.Transform t, Matrix3x2 parent, GroupState gs, bool root)
        {
            var go = t.GameObject;
            if (!go.ActiveInHierarchy || go.IsDestroyed) return;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null) return;
            // A nested canvas ends this branch; if the canvas list holds it too, walking on would
            // gather its images twice.
            if (!root && go.GetComponent<Canvas>() != null) return;
            var m = root ? rt.LocalToCanvas : rt.LocalMatrix * parent;
            var group = go.GetComponent<CanvasGroup>();
            // This replaces only the local value, so siblings keep the state their parent passed
            // down.
            if (group != null && group.Enabled) gs = gs.Apply(group);
            if (gs.Alpha <= 0f) return;
            if (go.GetComponent<Graphic>() is Baize.Engine.Interface.Image img && img.IsActiveAndEnabled)
            {
                var tint = img.DrawColor;
                tint = tint with { A = tint.A * gs.Alpha };
                if (tint.A > 0f)
                {
                    img.BuildMesh(_mesh, tint, skipClear: false);
                    if (_mesh.Count > 0)
                    {
                        // The vertices are copied because the next image reuses the same mesh.
                        var verts = _mesh.Vertices.ToArray();
                        for (int i = 0; i < verts.Length; i++)
                        {
                            var p = Vector2.Transform(verts[i].Position, m);
                            // Scales to pixels and flips Y: with a scale of 1.5 and a height of
                            // 1080, (100, 200) becomes (150, 780).
                            verts[i].Position = new Vector2(p.X * _k, _screenH - p.Y * _k);
                        }
                        // An image without a sprite uses rlgl's default white texture, so its tint
                        // alone shows.
                        _runs.Add((img.Sprite != null ? TextureId(img.Sprite.Texture) : Rlgl.GetTextureIdDefault(), verts));
                    }
                }
            }
            var children = t.Children;
            // Children come after their parent in the list, so they paint over it.
            for (int i = 0; i < children.Count; i++) Walk(children[i], m, gs, false);
        }

        private uint TextureId(UiTexture t)
        {
            if (t.IsExternal) return t.ExternalId;
            if (_textures.TryGetValue(t, out var have)) return have.Id;
            // The pixels stay pinned while the upload reads them. The image only borrows this
            // managed memory, so it must not be passed to UnloadImage.
            fixed (byte* p = t.Pixels)
            {
                var image = new Raylib_cs.Image
                {
                    Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1,
                    Format = t.Format == UiPixelFormat.Rgba32 ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedGrayAlpha,
                };
                var tex = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(tex, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
                _textures[t] = tex;
                return tex.Id;
            }
        }

        public void Draw()
        {
            if (_runs.Count == 0) return;
            // Pending vertices are drawn with the state in force at the flush, so earlier work
            // must go out before the state changes.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
            SceneRenderer.BlendOver();
            foreach (var (tex, v) in _runs)
            {
                Rlgl.SetTexture(tex);
                Rlgl.Begin(DrawMode.Quads);
                for (int i = 0; i + 2 < v.Length; i += 3)
                {
                    // Every 100 triangles it makes room for the 400 vertices they become.
                    if (i % 300 == 0) Rlgl.CheckRenderBatchLimit(400);
                    // Repeating the third corner turns the triangle into a quad with one side of
                    // zero length.
                    Put(v[i]); Put(v[i + 1]); Put(v[i + 2]); Put(v[i + 2]);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            // Flushes before culling and depth testing return, or the last quads would be drawn
            // with them on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthTest();
        }

        private static void Put(in UiVertex v)
        {
            var (r, g, b, a) = v.Color.ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        }

        public void Dispose()
        {
            foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
            _textures.Clear();
        }
    }
}
