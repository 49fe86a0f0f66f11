using System.Numerics;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Raylib_cs;

namespace Baize.Engine.Interface;

/// <summary>
/// Draws the scene's canvases over the 3D view (an overlay of the window host; nothing here runs
/// headless). Per canvas, in hierarchy order (later siblings on top): images as triangles with per-vertex
/// colours, texts from the glyph atlases at the pixel size they appear, canvas-group alpha folded down
/// the tree, and masks as scissor rectangles. Textures are uploaded on first use and when they change.
/// Colours blend over what is below by their alpha, but the frame's own alpha only ever rises: a
/// half-transparent backdrop darkens the 3D view under it and leaves the window opaque (blending the
/// alpha channel like the colours left 0.75 behind a 0.5 backdrop, and a compositing desktop then
/// showed what lies behind the window through it instead of a dimmed table).
/// </summary>
public sealed class CanvasRenderer : IScreenOverlay
{
    private readonly SceneGraph _scene;
    private readonly UiMesh _mesh = new();
    private readonly Dictionary<UiTexture, (Texture2D tex, int version, int height)> _gpu = new();
    private readonly List<(int x, int y, int w, int h)> _scissors = new();
    private float _k, _screenH;

    public CanvasRenderer(SceneGraph scene) { _scene = scene; }

    public static CanvasRenderer Ensure(SceneGraph scene) => scene.GetOrAddService(s => new CanvasRenderer(s));

    /// <summary>Drawn after the scene's other overlays. Default 1000.</summary>
    public int Order { get; set; } = 1000;

    public GlyphAtlases Atlases { get; } = new();

    public void DrawOverlay(Vector2 screenSize)
    {
        var canvases = CanvasList.Of(_scene).Items;
        if (canvases.Count == 0) return;
        Atlases.NextFrame();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // Colour: source over; alpha: 1 * source + (1 - source) * frame, which keeps an opaque frame opaque.
        SceneRenderer.BlendOver();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            c.SyncTransforms();
            _k = c.ScaleFactor;
            _screenH = c.ScreenSize.Y;
            _scissors.Clear();
            Draw(c.Transform, Matrix3x2.Identity, GroupState.Default, true);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    private Vector2 ToScreen(Vector2 canvas) => new(canvas.X * _k, _screenH - canvas.Y * _k);

    private void Draw(Scene.Transform t, Matrix3x2 parent, GroupState gs, bool root)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) return;
        if (!root && go.GetComponent<Canvas>() != null) return; // a nested canvas draws itself
        var m = root ? rt.LocalToCanvas : rt.LocalMatrix * parent;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled) gs = gs.Apply(group);
        if (gs.Alpha <= 0f) return;

        var g = go.GetComponent<Graphic>();
        if (g != null && g.IsActiveAndEnabled)
        {
            if (g is Image img) DrawImage(img, m, gs.Alpha);
            else if (g is Text txt) DrawText(txt, m, gs.Alpha);
        }

        var mask = go.GetComponent<RectMask>();
        bool pushed = false;
        if (mask != null && mask.Enabled) pushed = PushScissor(rt, m, mask.Padding);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Draw(children[i], m, gs, false);
        if (pushed) PopScissor();
    }

    private bool PushScissor(RectTransform rt, Matrix3x2 m, float pad)
    {
        var r = rt.Rect;
        var a = ToScreen(Vector2.Transform(new Vector2(r.X - pad, r.Y - pad), m));
        var b = ToScreen(Vector2.Transform(new Vector2(r.XMax + pad, r.YMax + pad), m));
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X)), y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y));
        int x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X)), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y));
        if (_scissors.Count > 0)
        {
            var p = _scissors[^1];
            x0 = Math.Max(x0, p.x); y0 = Math.Max(y0, p.y); x1 = Math.Min(x1, p.x + p.w); y1 = Math.Min(y1, p.y + p.h);
        }
        var s = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _scissors.Add(s);
        Raylib.BeginScissorMode(s.Item1, s.Item2, s.Item3, s.Item4);
        return true;
    }

    private void PopScissor()
    {
        _scissors.RemoveAt(_scissors.Count - 1);
        if (_scissors.Count == 0) Raylib.EndScissorMode();
        else { var p = _scissors[^1]; Raylib.BeginScissorMode(p.x, p.y, p.w, p.h); }
    }

    private void DrawImage(Image img, Matrix3x2 m, float alpha)
    {
        var tint = img.DrawColor;
        tint = tint with { A = tint.A * alpha };
        if (tint.A <= 0f) return;
        img.BuildMesh(_mesh, tint);
        if (_mesh.Count == 0) return;
        uint tex = img.Sprite != null ? TextureId(img.Sprite.Texture) : Rlgl.GetTextureIdDefault();
        Emit(_mesh.Vertices, m, tex);
    }

    private void Emit(ReadOnlySpan<UiVertex> verts, Matrix3x2 m, uint tex)
    {
        // rlgl keeps a texture only for quads batches (starting another mode resets it), so each
        // triangle goes out as a quad whose last corner repeats the third.
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 2 < verts.Length; i += 3)
        {
            if (i % 300 == 0) Rlgl.CheckRenderBatchLimit(400);
            Put(verts[i], m); Put(verts[i + 1], m); Put(verts[i + 2], m); Put(verts[i + 2], m);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Put(in UiVertex v, Matrix3x2 m)
    {
        var (r, g, b, a) = v.Color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        var p = ToScreen(Vector2.Transform(v.Position, m));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(Text txt, Matrix3x2 m, float alpha)
    {
        var glyphs = txt.Glyphs;
        if (glyphs.Count == 0) return;
        var font = txt.ResolvedFont;
        // The on-screen size of one canvas unit of this element (its scale times the canvas's).
        float unit = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21)) * _k;
        if (unit <= 0f) return;
        // Make sure every glyph is in its atlas before drawing.
        bool pending = false;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var gl = glyphs[i];
            var atlas = Atlases.ForDrawing(font.Faces[gl.Face], GlyphAtlases.StepFor(gl.Size * unit));
            if (!atlas.TryGet(gl.Codepoint, out _)) atlas.Request(gl.Codepoint);
            pending |= atlas.HasPending;
        }
        if (pending) Atlases.FlushAll();

        var baseTint = txt.DrawColor;
        if (txt.Shadow is { } sh) TextPass(txt, m, unit, sh.Offset, sh.Color with { A = sh.Color.A * baseTint.A * alpha }, true);
        if (txt.Outline is { } ol && ol.Width > 0f)
        {
            var oc = ol.Color with { A = ol.Color.A * baseTint.A * alpha };
            for (int k = 0; k < 8; k++)
            {
                float ang = k * MathF.PI / 4f;
                TextPass(txt, m, unit, new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * ol.Width, oc, true);
            }
        }
        TextPass(txt, m, unit, Vector2.Zero, baseTint with { A = baseTint.A * alpha }, false);
    }

    private void TextPass(Text txt, Matrix3x2 m, float unit, Vector2 offset, Color tint, bool flat)
    {
        var glyphs = txt.Glyphs;
        var font = txt.ResolvedFont;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var gl = glyphs[i];
            var atlas = Atlases.ForDrawing(font.Faces[gl.Face], GlyphAtlases.StepFor(gl.Size * unit));
            if (!atlas.TryGet(gl.Codepoint, out var ag) || ag.Rect.Width <= 0f) continue;
            // Atlas pixels to local units.
            float s = gl.Size / atlas.PixelSize;
            float x0 = gl.X + offset.X + ag.OffsetX * s, x1 = x0 + ag.Rect.Width * s;
            float y1 = gl.Baseline + offset.Y + ag.Top * s, y0 = y1 - ag.Rect.Height * s;
            var col = flat ? tint : new Color(gl.Color.R * tint.R, gl.Color.G * tint.G, gl.Color.B * tint.B, gl.Color.A * tint.A);
            float tw = atlas.Texture.Width, th = atlas.Texture.Height;
            float u0 = ag.Rect.X / tw, u1 = ag.Rect.XMax / tw, v0 = ag.Rect.Y / th, v1 = ag.Rect.YMax / th;
            _mesh.Clear();
            _mesh.Quad(new UiVertex(new(x0, y0), new(u0, v1), col), new UiVertex(new(x0, y1), new(u0, v0), col),
                       new UiVertex(new(x1, y1), new(u1, v0), col), new UiVertex(new(x1, y0), new(u1, v1), col));
            Emit(_mesh.Vertices, m, TextureId(atlas.Texture));
        }
    }

    private unsafe uint TextureId(UiTexture t)
    {
        if (t.IsExternal) return t.ExternalId;
        if (_gpu.TryGetValue(t, out var e) && e.version == t.Version && e.height == t.Height) return e.tex.Id;
        fixed (byte* p = t.Pixels)
        {
            if (e.tex.Id != 0 && e.height == t.Height)
            {
                Raylib.UpdateTexture(e.tex, p);
                _gpu[t] = (e.tex, t.Version, t.Height);
                return e.tex.Id;
            }
            if (e.tex.Id != 0) Raylib.UnloadTexture(e.tex);
            var image = new Raylib_cs.Image
            {
                Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1,
                Format = t.Format == UiPixelFormat.Rgba32 ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedGrayAlpha,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            _gpu[t] = (tex, t.Version, t.Height);
            return tex.Id;
        }
    }

    /// <summary>Frees the GPU copies (when the window closes).</summary>
    public void Unload()
    {
        foreach (var e in _gpu.Values) if (e.tex.Id != 0) Raylib.UnloadTexture(e.tex);
        _gpu.Clear();
    }
}
