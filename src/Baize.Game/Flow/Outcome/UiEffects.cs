/*
 * Builds the short on-screen effects of a stage and animates them. Register hands a template
 * registry one builder function per path; when run, a builder makes a root through Root, hangs
 * pictures and labels under it and, in most cases, attaches a UiEffect whose fields are filled in
 * before it starts. UiEffect.Start sets the opening pose and queues the tweens of its kind, then
 * Update turns or bobs one part and counts the age. With a life above 0 the object destroys
 * itself; templates with life 0, or without a UiEffect, stay until something else removes them.
 */
using Baize.Game.Core.Locale;
using Baize.Game.Data;
using Baize.Game.Core.UI;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Flow.Outcome;

/// <summary>
/// The screen effects of a stage, registered as templates under "Prefabs/UIeffect/…": the stage
/// banner "StageNum", the combo badge "comboEffect" with its level badges "Level2" to "Level4", the
/// all-combo celebration "Level5", the flying copy "fly", the button hint "LightAm", the birds "bird1"
/// and "bird3" of special pots, the unlock banners "GetWhiteTrailer" and "FreeBallOpen", and the coin
/// "GoldCoin" and cup "CupFly" that fly on the results screen. Each plays its own little animation
/// (<see cref="UiEffect"/>) and, unless it is driven by its owner, removes itself when done.
/// </summary>
public static class UiEffects
{
    public const string Prefix = "Prefabs/UIeffect/";
    /// <summary>
    /// Level is a stem, not a registered path: a number from 2 to 4 is appended to it, so Level + 3
    /// gives "Prefabs/UIeffect/Level3".
    /// </summary>
    public const string StageNum = Prefix + "StageNum", ComboEffect = Prefix + "comboEffect", Level = Prefix + "Level";
    public const string Level5 = Prefix + "Level5", Fly = Prefix + "fly", LightAm = Prefix + "LightAm";
    public const string Bird1 = Prefix + "bird1", Bird3 = Prefix + "bird3";
    public const string GetWhiteTrailer = Prefix + "GetWhiteTrailer", FreeBallOpen = Prefix + "FreeBallOpen";
    public const string GoldCoin = Prefix + "GoldCoin", CupFly = Prefix + "CupFly";

    /// <summary>
    /// Has to be kept in step with Register by hand: a template added there but not here is missing
    /// for whoever walks this list.
    /// </summary>
    public static readonly string[] All =
    {
        StageNum, ComboEffect, Level + 2, Level + 3, Level + 4, Level5, Fly, LightAm, Bird1, Bird3, GetWhiteTrailer, FreeBallOpen, GoldCoin, CupFly,
    };

    /// <summary>
    /// Stores functions and builds nothing yet. The translated labels are looked up inside the
    /// lambdas, so they use the language in force when a template is built, not when it is
    /// registered.
    /// </summary>
    public static void Register(TemplateRegistry r)
    {
        r.Register(StageNum, s => Banner(s, "StageNum", Strings.F("Stage - {0}", 1), Hex("#62C7FF"), Hex("#1E86D9"), 2.2f));
        r.Register(ComboEffect, BuildComboEffect);
        // The copy lv is needed because a for loop has one variable shared by its lambdas.
        // Capturing n itself would leave the three builders with its final value 5, and so with
        // the wrong name and colour.
        for (int n = 2; n <= 4; n++) { int lv = n; r.Register(Level + lv, s => BuildLevelBadge(s, lv)); }
        r.Register(Level5, BuildPerfect);
        r.Register(Fly, BuildFly);
        r.Register(LightAm, BuildLightAm);
        r.Register(Bird1, s => BuildBird(s, "bird1", "Nice!", Hex("#8BE86A"), 1));
        r.Register(Bird3, s => BuildBird(s, "bird3", "Great!", Hex("#FFC93C"), 3));
        r.Register(GetWhiteTrailer, s => Banner(s, "GetWhiteTrailer", Strings.T("New trail: White!"), Hex("#F4F7FF"), Hex("#9AA8D8"), 2.4f));
        r.Register(FreeBallOpen, s => Banner(s, "FreeBallOpen", Strings.T("Free ball unlocked!"), Hex("#8BE86A"), Hex("#2FA33A"), 2.4f));
        r.Register(GoldCoin, BuildCoin);
        r.Register(CupFly, BuildCupFly);
    }

    /// <summary>
    /// Common start of the builders: the RectTransform has to exist before children can be hung
    /// under it. The UI layer is set here on the root object itself.
    /// </summary>
    private static RectTransform Root(SceneGraph s, string name, Vector2 size)
    {
        var go = s.CreateObject(name);
        go.Layer = GameLayers.UI;
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A sliding banner: a gradient ribbon with a bold label that swings in, holds, and leaves upwards.</summary>
    private static GameObject Banner(SceneGraph s, string name, string label, Color top, Color bottom, float life)
    {
        var rt = Root(s, name, new Vector2(760, 130));
        // One group over the whole banner lets UiEffect fade its parts together, and keeps the
        // banner from swallowing clicks meant for what lies beneath.
        var cg = rt.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        var shadow = Ui.Image(rt.Transform, "shadow", ProceduralSprites.SoftShadow(40, 30), new Color(0, 0, 0, 0.5f));
        // After Stretch a size delta is growth over the parent, so it must be set second: 760 by
        // 130 becomes a shadow of 830 by 190, moved 10 down.
        shadow.RectTransform.Stretch(); shadow.RectTransform.SizeDelta = new Vector2(70, 60); shadow.RectTransform.AnchoredPosition = new Vector2(0, -10);
        shadow.RaycastTarget = false;
        var ribbon = Ui.Image(rt.Transform, "ribbon", ProceduralSprites.RoundedRect(40, 4, new Color(1, 1, 1, 0.7f)), Color.White);
        ribbon.RectTransform.Stretch();
        ribbon.Gradient = new UiGradient(top, bottom);
        ribbon.RaycastTarget = false;
        var star = Ui.Image(rt.Transform, "star", ProceduralSprites.Icon(IconKind.Star, 64), Hex("#FFE066"));
        star.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(80, 80), new Vector2(70, 0), new Vector2(0.5f, 0.5f));
        star.RaycastTarget = false;
        var text = Ui.Text(rt.Transform, "text", label, 58f);
        text.FontStyle = FontStyle.Bold;
        // Narrowed by 120 and shifted 40 to the right, the label leaves 100 units free at the left
        // for the star and 20 at the right.
        text.RectTransform.Stretch(); text.RectTransform.SizeDelta = new Vector2(-120, 0); text.RectTransform.AnchoredPosition = new Vector2(40, 2);
        text.Outline = new TextOutline(new Color(0.05f, 0.08f, 0.25f, 0.9f), 3f);
        text.Shadow = new TextShadow(new Color(0, 0, 0, 0.5f), new Vector2(0, -4));
        // The label is handed over as well, so that code holding the effect can change its text,
        // for example the stage number that is built as 1.
        var e = rt.GameObject.AddComponent(new UiEffect { group = cg, text = text, life = life, kind = UiEffectKind.Banner, spin = star.Transform });
        return e.GameObject;
    }

    /// <summary>
    /// Gets its behaviour from a ComboEffect component instead of a UiEffect, so the life countdown
    /// below does not apply to it.
    /// </summary>
    private static GameObject BuildComboEffect(SceneGraph s)
    {
        var rt = Root(s, "comboEffect", new Vector2(360, 260));
        var trans = Ui.Element(rt.Transform, "trans");
        trans.SizeDelta = new Vector2(360, 260);
        // An empty holder made before the texts: siblings are drawn in order, so a badge hung
        // under it appears behind the number.
        var comboImage = Ui.Element(trans.Transform, "comboImage");
        comboImage.SizeDelta = new Vector2(300, 200);
        var number = Ui.Text(trans.Transform, "numberText", "2", 110f, Hex("#FFF3B0"));
        number.FontStyle = FontStyle.Bold;
        number.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 130), new Vector2(0, 20));
        number.Outline = new TextOutline(Hex("#7A2E00"), 6f);
        number.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -6));
        var word = Ui.Text(trans.Transform, "text_combo", Strings.T("COMBO"), 44f, Color.White);
        word.FontStyle = FontStyle.Bold;
        word.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 60), new Vector2(0, -62));
        word.Outline = new TextOutline(Hex("#7A2E00"), 4f);
        // In a type position C# looks for types alone, so this names the component although the
        // class also has a string constant called ComboEffect.
        var ce = rt.GameObject.AddComponent(new ComboEffect { numberText = number, comboImage = comboImage.Transform, trans = trans.Transform });
        return ce.GameObject;
    }

    /// <summary>The combo level badge behind the number: a burst in the level's colour (2 blue, 3 orange, 4 and up red) that turns slowly.</summary>
    private static GameObject BuildLevelBadge(SceneGraph s, int level)
    {
        var rt = Root(s, "Level" + level, new Vector2(300, 300));
        var color = level switch { 2 => Hex("#62C7FF"), 3 => Hex("#FF9A1F"), _ => Hex("#FF4D6D") };
        var burst = Ui.Image(rt.Transform, "burst", OutcomeSprites.Burst(), color);
        burst.RectTransform.Stretch(); burst.RaycastTarget = false;
        var disc = Ui.Image(rt.Transform, "disc", ProceduralSprites.Circle(160, 6, Color.White), color);
        disc.RectTransform.SizeDelta = new Vector2(170, 170);
        disc.Gradient = new UiGradient(Color.Lerp(color, Color.White, 0.4f), Color.Lerp(color, Color.Black, 0.25f));
        disc.RaycastTarget = false;
        // Life 0 keeps the badge until its owner removes it. The burst alone is passed as the
        // turning part, so the disc in front of it stays still.
        rt.GameObject.AddComponent(new UiEffect { kind = UiEffectKind.Spin, spin = burst.Transform, life = 0f });
        return rt.GameObject;
    }

    /// <summary>The all-combo celebration: a large turning burst and "PERFECT!" that pop in, hold and fade.</summary>
    private static GameObject BuildPerfect(SceneGraph s)
    {
        var rt = Root(s, "Level5", new Vector2(900, 420));
        var cg = rt.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        var burst = Ui.Image(rt.Transform, "burst", OutcomeSprites.Burst(), Hex("#FFD255"));
        // Larger than the root on purpose of reach: 620 against a height of 420 lets the rays
        // stand out 100 units above and below.
        burst.RectTransform.SizeDelta = new Vector2(620, 620); burst.RaycastTarget = false;
        var text = Ui.Text(rt.Transform, "text", Strings.T("PERFECT!"), 120f, Hex("#FFF3B0"));
        text.FontStyle = FontStyle.Bold;
        text.RectTransform.Stretch();
        text.Outline = new TextOutline(Hex("#A33A00"), 8f);
        text.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -8));
        var sub = Ui.Text(rt.Transform, "text_sub", Strings.T("Every shot a combo"), 44f, Color.White);
        sub.FontStyle = FontStyle.Bold;
        sub.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(800, 60), new Vector2(0, 40));
        sub.Outline = new TextOutline(Hex("#A33A00"), 4f);
        // With a life of 2.2 the pop has grown by 0.5 s, starts to fade at 1.65 s, is gone from
        // view at 2.15 s and is destroyed at 2.2 s.
        rt.GameObject.AddComponent(new UiEffect { group = cg, kind = UiEffectKind.Pop, spin = burst.Transform, life = 2.2f });
        return rt.GameObject;
    }

    /// <summary>The flying copy: a glowing gold orb; its first child (a copy of the badge's number) stays hidden.</summary>
    private static GameObject BuildFly(SceneGraph s)
    {
        var rt = Root(s, "fly", new Vector2(90, 90));
        // Has to be created before the glow and the orb, since code that looks for the copy as the
        // root's first child depends on this order.
        var copy = Ui.Text(rt.Transform, "copy", "", 60f);
        copy.GameObject.SetActive(true);
        var glow = Ui.Image(rt.Transform, "glow", OutcomeSprites.LightRing(), Hex("#FFE066"));
        glow.RectTransform.SizeDelta = new Vector2(150, 150); glow.RaycastTarget = false;
        var orb = Ui.Image(rt.Transform, "orb", ProceduralSprites.Circle(64), Color.White);
        orb.RectTransform.SizeDelta = new Vector2(54, 54);
        orb.Gradient = new UiGradient(Hex("#FFF8D0"), Hex("#FFB82E"));
        orb.RaycastTarget = false;
        // Turns the glow and nothing more; the flight across the screen and the removal are left
        // to the owner.
        rt.GameObject.AddComponent(new UiEffect { kind = UiEffectKind.Spin, spin = glow.Transform, life = 0f });
        return rt.GameObject;
    }

    /// <summary>The button hint: a warm light ring; whoever places it makes it grow and fade.</summary>
    private static GameObject BuildLightAm(SceneGraph s)
    {
        var rt = Root(s, "LightAm", new Vector2(150, 150));
        // The picture sits on the root itself, so its owner can scale and fade a single object. It
        // is no raycast target, which leaves the button under it clickable.
        var ring = rt.GameObject.AddComponent(new Image { Sprite = OutcomeSprites.LightRing(), Color = Hex("#FFE066"), RaycastTarget = false });
        _ = ring;
        return rt.GameObject;
    }

    /// <summary>Birds that cross the screen in a wave with a word of praise.</summary>
    private static GameObject BuildBird(SceneGraph s, string name, string word, Color color, int count)
    {
        var rt = Root(s, name, new Vector2(600, 260));
        var cg = rt.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        var flock = Ui.Element(rt.Transform, "flock");
        flock.SizeDelta = new Vector2(600, 260);
        for (int i = 0; i < count; i++)
        {
            // Later birds are paler: the first has the full colour, the second is mixed 30% with
            // white and the third 60%.
            var b = Ui.Image(flock.Transform, "bird", OutcomeSprites.Bird(), Color.Lerp(color, Color.White, 0.3f * i));
            // Three birds land at (-120, 70), (-10, 30) and (100, 70), a shallow V; a single bird
            // takes the first of these places.
            b.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 90), new Vector2(-120 + i * 110, 70 - (i % 2) * 40));
            b.RaycastTarget = false;
        }
        var text = Ui.Text(rt.Transform, "text", Strings.T(word), 76f, color);
        text.FontStyle = FontStyle.Bold;
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 100), new Vector2(0, -60));
        text.Outline = new TextOutline(new Color(0.05f, 0.08f, 0.25f, 0.95f), 5f);
        text.Shadow = new TextShadow(new Color(0, 0, 0, 0.5f), new Vector2(0, -5));
        // For a flock the spin field holds the part that bobs. The word is a sibling of the flock,
        // so it crosses the screen with the root but does not bob.
        rt.GameObject.AddComponent(new UiEffect { group = cg, kind = UiEffectKind.Flock, spin = flock.Transform, life = 1.8f });
        return rt.GameObject;
    }

    /// <summary>
    /// Carries no UiEffect, so its owner has to move it and remove it; the CanvasGroup lets the
    /// disc and the mark be faded as one.
    /// </summary>
    private static GameObject BuildCoin(SceneGraph s)
    {
        var rt = Root(s, "GoldCoin", new Vector2(56, 56));
        rt.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        var disc = Ui.Image(rt.Transform, "disc", ProceduralSprites.Circle(64, 5, Hex("#B87700")), Color.White);
        disc.RectTransform.Stretch();
        disc.Gradient = new UiGradient(Hex("#FFF1A0"), Hex("#FFB300"));
        disc.RaycastTarget = false;
        var mark = Ui.Image(rt.Transform, "mark", ProceduralSprites.Icon(IconKind.Star, 64), Hex("#C98A00"));
        mark.RectTransform.SizeDelta = new Vector2(30, 30); mark.RaycastTarget = false;
        return rt.GameObject;
    }

    /// <summary>
    /// The glow is made first so that it lies behind the cup, and it alone turns. With life 0 the
    /// cup stays until its owner removes it.
    /// </summary>
    private static GameObject BuildCupFly(SceneGraph s)
    {
        var rt = Root(s, "CupFly", new Vector2(150, 150));
        var glow = Ui.Image(rt.Transform, "glow", OutcomeSprites.Burst(), Hex("#FFE066"));
        glow.RectTransform.SizeDelta = new Vector2(240, 240); glow.RaycastTarget = false;
        var cup = Ui.Image(rt.Transform, "cup", OutcomeSprites.Cup(), OutcomeSprites.CupMetal(3));
        cup.RectTransform.Stretch(); cup.RaycastTarget = false;
        rt.GameObject.AddComponent(new UiEffect { kind = UiEffectKind.Spin, spin = glow.Transform, life = 0f });
        return rt.GameObject;
    }
}

/// <summary>
/// The kind decides both the tweens queued in Start and what Update does with the spin part. Spin
/// has no case in Start, so it keeps the scale and place its owner gave it.
/// </summary>
public enum UiEffectKind { Banner, Pop, Spin, Flock }

/// <summary>
/// A screen effect's own animation, started with the effect: a banner swings in, holds and leaves; a
/// pop grows in with a turning burst and fades; a flock crosses the screen; a spin turns its part for
/// as long as it lives. With a life above 0 the effect removes itself after that many seconds.
/// </summary>
public sealed class UiEffect : Component
{
    /// <summary>
    /// Left unset this is Banner, the enum's zero value.
    /// </summary>
    public UiEffectKind kind;
    /// <summary>
    /// Without a group the effect still moves and scales, but the fades are skipped.
    /// </summary>
    public CanvasGroup? group;
    /// <summary>
    /// Not read by the effect itself; it is a handle for code that wants to change the label.
    /// </summary>
    public Text? text;
    public Transform? spin;
    /// <summary>Seconds until it removes itself; 0 = kept until its owner removes it.</summary>
    public float life;

    /// <summary>
    /// Seconds of frame time added up by Update; it gives the flock's bob its phase and decides
    /// when the life is over.
    /// </summary>
    private float _age;

    /// <summary>
    /// Runs once and reads the life, the parts and the current position, so an owner must place the
    /// effect and set its fields before this point.
    /// </summary>
    protected override void Start()
    {
        var t = Transform;
        switch (kind)
        {
            case UiEffectKind.Banner:
                t.LocalScale = new Vector3(0.4f, 0.4f, 1f);
                // With a life of 2.2 the banner fades in until 0.25 s and out from 1.75 s to 2.15
                // s. A life under 0.7 s would make the two fades overlap and fight over the same
                // alpha.
                if (group != null) { group.Alpha = 0f; group.DOFade(1f, 0.25f); group.DOFade(0f, 0.4f).SetDelay(life - 0.45f); }
                // OutBack runs a little past full size before it settles, which gives the swing.
                t.DOScale(1f, 0.45f).SetEase(Ease.OutBack);
                // The target height is worked out now, as the current Y plus 60, so moving the
                // banner while it holds would not move the point it leaves for.
                GameObject.GetComponent<RectTransform>()?.DOAnchorPosY(GameObject.GetComponent<RectTransform>()!.AnchoredPosition.Y + 60f, 0.4f).SetDelay(life - 0.45f);
                break;
            case UiEffectKind.Pop:
                t.LocalScale = new Vector3(0.2f, 0.2f, 1f);
                t.DOScale(1f, 0.5f).SetEase(Ease.OutBack);
                // There is no fade in: the pop is fully visible from the start, at a fifth of its
                // size.
                if (group != null) { group.Alpha = 1f; group.DOFade(0f, 0.5f).SetDelay(life - 0.55f); }
                break;
            case UiEffectKind.Flock:
            {
                var rt = GameObject.GetComponent<RectTransform>()!;
                var start = rt.AnchoredPosition;
                // Starts 260 units left of the place it was given and ends 260 right and 40 up, so
                // halfway through its life it is above that place by 20. The tween lasts the whole
                // life, so this kind needs a life above 0.
                rt.AnchoredPosition = start - new Vector2(260f, 0f);
                rt.DOAnchorPos(start + new Vector2(260f, 40f), life).SetEase(Ease.Linear);
                // The fade out ends 0.05 s before the life does, so the flock is invisible when it
                // is destroyed.
                if (group != null) { group.Alpha = 0f; group.DOFade(1f, 0.25f); group.DOFade(0f, 0.35f).SetDelay(life - 0.4f); }
                break;
            }
        }
    }

    protected override void Update()
    {
        float dt = Scene.Clock.FrameDeltaTime;
        _age += dt;
        if (spin != null)
        {
            if (kind == UiEffectKind.Flock)
            {
                // Wing beats: the flock bobs.
                float bob = MathF.Sin(_age * 14f) * 0.08f;
                // Height swings between 0.92 and 1.08 of normal, a little over two beats a second
                // (14 radians a second).
                spin.LocalScale = new Vector3(1f, 1f + bob, 1f);
            }
            else
            {
                // Scaled by the frame time, so the speed does not depend on the frame rate: 0.9
                // radians a second, about seven seconds a turn.
                spin.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, dt * 0.9f);
            }
        }
        // Comes last, after the frame's motion, and takes the children along with the root. A life
        // of 0 fails the first test and is left alone.
        if (life > 0f && _age >= life) GameObject.Destroy(GameObject);
    }
}
