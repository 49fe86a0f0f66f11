using System.Numerics;
using Baize.Engine;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Table;

namespace Baize.Game.PocketEvents.Special;

/// <summary>
/// The ring target's template, "Prefabs/Obstacle/Obstacle_" + <see cref="ObstacleType.Ring"/>: three
/// concentric rings painted on the bed (gold centre, red middle, white outer band) with no collider, so
/// the balls roll over it. Each ring is an object of its own carrying its <see cref="RingRadius"/> and
/// its picture; the target's animator lights the ring the cue ball is in and pulses the whole target on
/// a win.
/// </summary>
public static class RingArt
{
    public static string TemplatePath => "Prefabs/Obstacle/Obstacle_" + (int)ObstacleType.Ring;
    /// <summary>The rings' diameters on the bed, innermost (ring 0) first.</summary>
    public static readonly float[] Diameters = { 1.6f, 2.8f, 4.0f };
    /// <summary>How far above the bed the pictures lie (above the cloth, below the balls' lowest point).</summary>
    public const float Lift = 0.02f;
    /// <summary>The bed's height under the ball centres (ball radius below them).</summary>
    public const float BedY = -0.5f;

    /// <summary>The colour of each ring, innermost first.</summary>
    public static readonly Color[] Colours = { new(1f, 0.80f, 0.22f), new(0.93f, 0.30f, 0.26f), new(0.92f, 0.95f, 1f) };

    public static void Register(TemplateRegistry r) => r.Register(TemplatePath, Build);

    private static readonly object Gate = new();
    private static Texture[]? _textures, _glows;
    private static Mesh? _quad;

    // One picture per ring: the band between the next ring inwards and this one, with a bright rim.
    private static Texture[] Textures()
    {
        lock (Gate)
        {
            if (_textures != null) return _textures;
            var list = new Texture[Diameters.Length];
            for (int i = 0; i < Diameters.Length; i++)
            {
                const int size = 256;
                var t = new Texture("Ring_" + i, size, size) { Wrap = TextureWrapMode.Clamp, Filter = TextureFilterMode.Bilinear };
                var p = new TexturePainter(t);
                p.Fill(Color.White.WithAlpha(0f));
                float c = size / 2f, outer = size / 2f - 2f;
                float inner = i == 0 ? 0f : outer * Diameters[i - 1] / Diameters[i];
                p.Ring(c, c, inner, outer, Color.White.WithAlpha(0.5f));
                p.Ring(c, c, outer - 7f, outer, Color.White);
                if (i > 0) p.Ring(c, c, inner, inner + 3f, Color.White.WithAlpha(0.7f));
                else p.Ring(c, c, 0f, 10f, Color.White);
                list[i] = t;
            }
            return _textures = list;
        }
    }

    // The lit band: the same ring filled solid, shown over the picture of the ring the cue ball is in.
    private static Texture[] Glows()
    {
        lock (Gate)
        {
            if (_glows != null) return _glows;
            var list = new Texture[Diameters.Length];
            for (int i = 0; i < Diameters.Length; i++)
            {
                const int size = 256;
                var t = new Texture("RingGlow_" + i, size, size) { Wrap = TextureWrapMode.Clamp, Filter = TextureFilterMode.Bilinear };
                var p = new TexturePainter(t);
                p.Fill(Color.White.WithAlpha(0f));
                float c = size / 2f, outer = size / 2f - 2f;
                float inner = i == 0 ? 0f : outer * Diameters[i - 1] / Diameters[i];
                p.Ring(c, c, inner + 2f, outer - 2f, Color.White.WithAlpha(0.9f));
                list[i] = t;
            }
            return _glows = list;
        }
    }

    private static Mesh Quad { get { lock (Gate) return _quad ??= MeshFactory.Plane(1f, 1f, "RingPicture"); } }

    private static GameObject Build(SceneGraph s)
    {
        var root = s.CreateObject("Obstacle_" + (int)ObstacleType.Ring);
        root.Layer = GameLayers.Obstacle;
        var model = s.CreateObject("Model", root.Transform);
        var textures = Textures();
        var pictures = new MeshRenderer[Diameters.Length];
        var glows = new MeshRenderer[Diameters.Length];
        for (int i = 0; i < Diameters.Length; i++)
        {
            var ring = s.CreateObject("Ring_" + i, root.Transform);
            ring.AddComponent(new RingRadius { index = i, spriteWidth = Diameters[i] });
            var picture = s.CreateObject("Picture_" + i, model.Transform);
            picture.Transform.LocalPosition = new Vector3(0, BedY + Lift + 0.004f * (Diameters.Length - i), 0);
            picture.Transform.LocalScale = new Vector3(Diameters[i], 1f, Diameters[i]);
            var mat = new Material("Ring_" + i, Colours[i].WithAlpha(RingAnimator.RestAlpha), textures[i]) { Unlit = true, Queue = RenderQueue.Transparent };
            pictures[i] = picture.AddComponent(new MeshRenderer(Quad, mat));
            var glow = s.CreateObject("Glow_" + i, model.Transform);
            glow.Transform.LocalPosition = picture.Transform.LocalPosition + new Vector3(0, 0.002f, 0);
            glow.Transform.LocalScale = picture.Transform.LocalScale;
            glows[i] = glow.AddComponent(new MeshRenderer(Quad, new Material("RingGlow_" + i, Colours[i], Glows()[i]) { Unlit = true, Queue = RenderQueue.Transparent }) { Enabled = false });
        }
        root.AddComponent(new RingAnimator { model = model.Transform, pictures = pictures, glows = glows });
        for (int level = 1; level <= 3; level++) root.AddComponent(new MoveParticle { level = level });
        var ctl = root.AddComponent(new RingCtl());
        foreach (var m in root.GetComponents<MoveParticle>()) ctl.parArr.Add(m);
        root.AddComponent(new ObstacleCtl());
        return root;
    }
}

/// <summary>
/// The ring target's animation: the int "Pass" lights the ring of that level (3 the centre, 2 the middle,
/// 1 the outer band, 0 none) and the trigger "stop" pulses the target and keeps the lit ring glowing.
/// </summary>
public sealed class RingAnimator : Component, IAnimationPlayer
{
    public const float RestAlpha = 0.85f;
    public Transform? model;
    public MeshRenderer[] pictures = Array.Empty<MeshRenderer>();
    public MeshRenderer[] glows = Array.Empty<MeshRenderer>();
    public int Pass { get; private set; }
    public bool Stopped { get; private set; }
    private float _time;

    public void SetBool(string name, bool value) { }

    public void SetInteger(string name, int value)
    {
        if (name != RingCtl.PassParameter) return;
        Pass = value;
        Paint();
    }

    public void SetTrigger(string name)
    {
        if (name != RingCtl.StopTrigger || model == null) return;
        Stopped = true;
        var t = model;
        this.Tweens().Value(this, 0f, 1f, 0.9f, p => t.LocalScale = new Vector3(1f + 0.12f * MathF.Sin(p * MathF.PI * 3f) * (1f - p)))
            .SetEase(Ease.Linear)
            .OnComplete(() => t.LocalScale = Vector3.One);
    }

    protected override void Start() => Paint();

    protected override void Update()
    {
        _time += Scene.Clock.FrameDeltaTime;
        if (Pass > 0) Paint();
    }

    // The ring of the level glows (brighter, breathing faster once the stage is won); the others rest.
    private void Paint()
    {
        int lit = Pass > 0 ? 3 - Pass : -1;
        for (int i = 0; i < pictures.Length; i++)
        {
            var mat = pictures[i]?.SharedMaterial;
            if (mat == null) continue;
            var c = RingArt.Colours[i];
            if (i < glows.Length && glows[i] != null)
            {
                glows[i].Enabled = i == lit;
                if (i == lit && glows[i].SharedMaterial is { } g)
                    g.Color = c.WithAlpha(0.45f + 0.4f * (0.5f + 0.5f * MathF.Sin(_time * (Stopped ? 10f : 5f))));
            }
            if (i == lit)
            {
                // Lit: the band fills in (its own colour, twice as strong) and breathes toward white.
                float beat = 0.5f + 0.5f * MathF.Sin(_time * (Stopped ? 10f : 5f));
                mat.Color = Color.Lerp(c, Color.White, 0.1f + 0.3f * beat).WithAlpha(1f);

            }
            else
            {
                mat.Color = c.WithAlpha(RestAlpha);
            }
        }
    }
}

/// <summary>The coins a ring's level sends to the special frame's gold counter on a win: two per level.</summary>
public sealed class MoveParticle : Component
{
    public const string CoinTemplate = EventAddCoin.CoinTemplate;
    public int level = 1;
    /// <summary>How many coins flew (for the last win).</summary>
    public int Flown { get; private set; }

    public void Fly()
    {
        Flown = 0;
        var target = FlyTargets.Under(GP_SpecialFrame.Current?.goldFrame?.trans_coin) ?? Transform.Position + new Vector3(0, 1, -10);
        int n = level * 2;
        for (int i = 0; i < n; i++)
        {
            if (!Scene.Templates.Contains(CoinTemplate)) return;
            var coin = Scene.Instantiate(CoinTemplate);
            if (coin == null) continue;
            float a = i / (float)n * MathF.Tau;
            coin.Transform.Position = Transform.Position + new Vector3(MathF.Cos(a) * 0.6f, 0, MathF.Sin(a) * 0.6f);
            var go = coin;
            coin.Transform.DOMove(target + new Vector3(0, 0, 0.5f), 0.6f).SetDelay(0.08f * i).OnComplete(() => GameObject.Destroy(go));
            Flown++;
        }
    }
}
