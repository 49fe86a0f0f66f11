/*
 * Builds a self-contained demo panel in one pass and leaves it running on event handlers alone.
 * Build creates the canvas, lays out the panel from top to bottom by fixed offsets, then creates
 * the tips view and connects the three buttons to it. The private helpers make the compound pieces
 * (pill, slider, switch, large button) out of Ui elements and return the component that Build goes
 * on to configure. The class keeps no state of its own, so the returned canvas object is the
 * caller's handle on the gallery, and a second call builds again from scratch.
 */
using System.Numerics;
using Baize.Engine.Scene;

namespace Baize.Engine.Interface;

/// <summary>
/// A panel showing the interface widgets in the game's style: a rounded panel with a gradient and a
/// soft shadow, a title with Chinese text, currency pills, a power slider, a switch, a segmented toggle
/// group, a primary and a secondary button, a close button and a tip. The demo scene shows it.
/// </summary>
public static class WidgetGallery
{
    /// <summary>
    /// Text that does not parse becomes white instead of throwing, so a mistyped colour shows up on
    /// screen as a white element.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>Builds the gallery on its own canvas ("WidgetGallery") and shows a first tip. Returns the canvas object.</summary>
    public static GameObject Build(SceneGraph scene)
    {
        var canvas = Canvas.Create(scene, "WidgetGallery", sortingOrder: 10);
        var root = canvas.Transform;

        // Soft shadow, then the panel itself.
        var shadow = Ui.Image(root, "shadow", ProceduralSprites.SoftShadow(48, 44), new Color(0, 0, 0, 0.6f));
        // The shadow is 100 units larger than the 840 x 740 panel each way, 50 a side. Shifted
        // down by 22, it shows 72 units below the panel and 28 above, as if lit from overhead.
        shadow.RectTransform.SizeDelta = new Vector2(940, 840);
        shadow.RectTransform.AnchoredPosition = new Vector2(0, -22);
        shadow.RaycastTarget = false;

        var panel = Ui.Image(root, "panel", ProceduralSprites.RoundedRect(40, 4, Hex("#6F8EF0")), Color.White);
        panel.RectTransform.SizeDelta = new Vector2(840, 740);
        panel.Gradient = new UiGradient(Hex("#33478A"), Hex("#1A2148"));
        var p = panel.Transform;

        // Header band with a lighter gloss.
        var header = Ui.Image(p, "header", ProceduralSprites.RoundedRect(36), Color.White);
        // Anchored along the panel's whole top edge, so the -16 in SizeDelta is relative: the band
        // is 840 - 16 = 824 wide, 8 in from each side. Both anchors share the same y, so 150 is
        // its real height, and the top pivot turns the -8 position into an 8-unit gap.
        header.RectTransform.AnchorMin = new Vector2(0, 1); header.RectTransform.AnchorMax = new Vector2(1, 1);
        header.RectTransform.Pivot = new Vector2(0.5f, 1);
        header.RectTransform.SizeDelta = new Vector2(-16, 150);
        header.RectTransform.AnchoredPosition = new Vector2(0, -8);
        header.Gradient = new UiGradient(Hex("#5A7BE6"), Hex("#3A52A8"));
        header.RaycastTarget = false;

        var title = Ui.Text(header.Transform, "text_title", "Widget Gallery", 54f);
        title.FontStyle = FontStyle.Bold;
        // Once stretched, SizeDelta is taken off the header's 150 height. The title is 90 high and
        // 22 above centre, from -23 to 67; the subtitle is 60 high and 38 below centre, from -68
        // to -8. Changing the band's height moves both.
        title.RectTransform.Stretch(); title.RectTransform.SizeDelta = new Vector2(0, -60); title.RectTransform.AnchoredPosition = new Vector2(0, 22);
        title.Shadow = new TextShadow(new Color(0.05f, 0.08f, 0.25f, 0.8f), new Vector2(0, -4));
        var subtitle = Ui.Text(header.Transform, "text_subtitle", "<color=#FFE27A>台球</color>挑战 · 自由球 · 望远镜 · 悔球", 30f, Hex("#D8E2FF"));
        subtitle.RectTransform.Stretch(); subtitle.RectTransform.SizeDelta = new Vector2(0, -90); subtitle.RectTransform.AnchoredPosition = new Vector2(0, -38);

        // Close button at the corner.
        var close = Ui.Image(p, "btn_close", ProceduralSprites.Circle(88, 4, Hex("#FFFFFF")), Hex("#E5484D"));
        // The anchor is the panel's top-right corner and the pivot the disc's centre, so the
        // disc's radius of 38, set 6 units in, overhangs the corner by 32.
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(76, 76), new Vector2(-6, -6), new Vector2(0.5f, 0.5f));
        close.Gradient = new UiGradient(Hex("#FF7A7F"), Hex("#D0343A"));
        var cross = Ui.Image(close.Transform, "icon", ProceduralSprites.Icon(IconKind.Cross, 64), Color.White);
        cross.RectTransform.SizeDelta = new Vector2(40, 40); cross.RaycastTarget = false;
        var closeBtn = close.GameObject.AddComponent(new Button { TargetGraphic = close, PressedScale = 0.9f });

        // Currency pills: gold and lives with a regeneration ring.
        var gold = Pill(p, "goldFrame", new Vector2(-190, 180), Hex("#FFC93C"), IconKind.Coin, "12.5K");
        var hp = Pill(p, "hpFrame", new Vector2(190, 180), Hex("#FF5C7A"), IconKind.Heart, "5");
        var ring = Ui.Image(hp.Transform, "img_regen", ProceduralSprites.Circle(64), new Color(1, 1, 1, 0.9f));
        // Ui.Image creates images as Sliced or Simple, so the filled type has to be set
        // afterwards. An amount of 0.65 covers 65% of the circle, starting from the top.
        ring.Type = ImageType.Filled; ring.FillMethod = FillMethod.Radial360; ring.FillOrigin = FillOrigin.Radial360Top; ring.FillAmount = 0.65f;
        ring.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(40, 40), new Vector2(-34, 0), new Vector2(0.5f, 0.5f));
        ring.RaycastTarget = false;
        _ = gold;

        // Power slider.
        var powLabel = Ui.Text(p, "text_pow", "Power", 34f, Hex("#C9D4FF"), TextAnchor.MiddleLeft);
        // Both text boxes are 300 wide with centres at -220 and 220, so the left-aligned label
        // starts at -370 and the right-aligned value ends at 370.
        powLabel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 50), new Vector2(-220, 90));
        var powValue = Ui.Text(p, "text_powValue", "37<size=24>%</size>", 40f, Color.White, TextAnchor.MiddleRight);
        powValue.FontStyle = FontStyle.Bold;
        powValue.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 50), new Vector2(220, 90));
        var slider = BuildSlider(p, new Vector2(0, 40), 640f);
        // Added before the value is assigned, so that a change raised by that assignment reaches
        // the label too. The cast drops the fraction: 37.9 reads as 37%.
        slider.OnValueChanged.AddListener(v => powValue.Content = $"{(int)v}<size=24>%</size>");
        slider.Value = 37f;

        // Switch.
        var aimLabel = Ui.Text(p, "text_aim", "Aim line 瞄准线", 34f, Hex("#C9D4FF"), TextAnchor.MiddleLeft);
        aimLabel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 60), new Vector2(-110, -50));
        var sw = BuildSwitch(p, new Vector2(250, -50));
        sw.IsOn = true;

        // Segmented toggle group.
        var seg = Ui.Image(p, "segment", ProceduralSprites.RoundedRect(30), Hex("#121939"));
        seg.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(640, 72), new Vector2(0, -140));
        var group = seg.GameObject.AddComponent<ToggleGroup>();
        string[] names = { "Easy", "Normal", "Hard" };
        for (int i = 0; i < 3; i++)
        {
            // With no sprite and a clear colour the cell draws nothing visible; it gives the
            // toggle its area and target graphic, while the highlight is a separate child.
            var cell = Ui.Image(seg.Transform, $"toggle_{names[i]}", null, Color.Clear);
            // Centres fall at -212, 0 and 212. Cells 208 wide leave 4 units between neighbours and
            // 4 at both ends of the 640-wide strip.
            cell.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(208, 64), new Vector2(-212 + 212 * i, 0));
            var on = Ui.Image(cell.Transform, "on", ProceduralSprites.RoundedRect(28), Color.White);
            on.RectTransform.Stretch(); on.RaycastTarget = false;
            on.Gradient = new UiGradient(Hex("#6D8CFF"), Hex("#4460D8"));
            var label = Ui.Text(cell.Transform, "text", names[i], 30f);
            label.FontStyle = FontStyle.Bold; label.RectTransform.Stretch();
            var t = cell.GameObject.AddComponent(new Toggle { Graphic = on, TargetGraphic = cell });
            // The group is assigned before IsOn, so Normal (index 1) is already a member when it
            // turns on.
            t.Group = group;
            if (i == 1) t.IsOn = true;
        }

        // Buttons.
        var tips = TipsView.Create(root);
        // Tips rise from below the panel.
        tips.RectTransform().AnchoredPosition = new Vector2(0, -440);
        // Start spans -340 to 40 and Shop 70 to 310, leaving a gap of 30; widening one means
        // moving the other.
        var start = BigButton(p, "btn_start", "Start 开始", new Vector2(-150, -270), new Vector2(380, 110), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.Play);
        start.OnClick.AddListener(() => tips.Tips("Good luck! 祝你好运"));
        var shop = BigButton(p, "btn_shop", "Shop", new Vector2(190, -270), new Vector2(240, 110), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), IconKind.Star);
        shop.OnClick.AddListener(() => tips.Tips("Not enough gold coins"));
        // Connected down here because the tips view did not exist when the close button was made.
        // Pressing it shows a tip and leaves the gallery open.
        closeBtn.OnClick.AddListener(() => tips.Tips("Currently inoperable"));

        // Moves the tips behind no sibling in the order, after the shadow and panel made earlier.
        tips.Transform.SetAsLastSibling();
        tips.Tips("Free ball 自由球 +1");
        return canvas.GameObject;
    }

    /// <summary>
    /// The object must already carry a RectTransform, since the result is not checked for null.
    /// </summary>
    private static RectTransform RectTransform(this Component c) => c.GameObject.GetComponent<RectTransform>()!;

    /// <summary>
    /// Returns the background so that callers can attach more to the pill, as the lives pill does
    /// with its ring. The 84-unit badge is taller than the 72-unit pill by 6 above and below, and
    /// its centre, 18 in from the left edge, lets it overhang that edge by 24.
    /// </summary>
    private static Image Pill(Transform parent, string name, Vector2 pos, Color accent, IconKind icon, string value)
    {
        var bg = Ui.Image(parent, name, ProceduralSprites.RoundedRect(34), Hex("#0E1433"));
        bg.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 72), pos);
        bg.RaycastTarget = false;
        var badge = Ui.Image(bg.Transform, "img_icon_bg", ProceduralSprites.Circle(96), accent);
        badge.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(84, 84), new Vector2(18, 0), new Vector2(0.5f, 0.5f));
        badge.Gradient = new UiGradient(Color.White, new Color(0.75f, 0.75f, 0.75f));
        var ic = Ui.Image(badge.Transform, "img_icon", ProceduralSprites.Icon(icon, 64), Color.White);
        ic.RectTransform.SizeDelta = new Vector2(48, 48);
        var text = Ui.Text(bg.Transform, "text_value", value, 38f);
        text.FontStyle = FontStyle.Bold;
        // The value's box is 300 - 60 = 240 wide and shifted 10 right, from 40 to 280 within the
        // pill, which centres the text clear of the badge's side.
        text.RectTransform.Stretch(); text.RectTransform.SizeDelta = new Vector2(-60, 0); text.RectTransform.AnchoredPosition = new Vector2(10, 0);
        text.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -3));
        return bg;
    }

    private static Slider BuildSlider(Transform parent, Vector2 pos, float width)
    {
        // The handle, 60 across on a track 30 high, stands out 15 units above and below it.
        var s = Ui.GradientSlider(parent, "slider_pow", new Vector2(width, 30), pos, 60);
        return s;
    }

    /// <summary>
    /// Two layers make the switch: the track with a grey knob at its left end, and over it a green
    /// layer, the toggle's Graphic, with its own white knob at the right. Both knobs are 50 wide
    /// and centred 31 from their end of the 62-high track, so a 6-unit margin surrounds them;
    /// resize the knobs and track together.
    /// </summary>
    private static Toggle BuildSwitch(Transform parent, Vector2 pos)
    {
        var track = Ui.Image(parent, "toggle_aim", ProceduralSprites.RoundedRect(30), Hex("#0C1130"));
        track.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(124, 62), pos);
        var knobOff = Ui.Image(track.Transform, "knob_off", ProceduralSprites.Circle(64), Hex("#8A93B8"));
        knobOff.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(50, 50), new Vector2(31, 0), new Vector2(0.5f, 0.5f));
        knobOff.RaycastTarget = false;
        var on = Ui.Image(track.Transform, "on", ProceduralSprites.RoundedRect(30), Color.White);
        on.RectTransform.Stretch(); on.RaycastTarget = false;
        on.Gradient = new UiGradient(Hex("#8BE86A"), Hex("#2FA33A"));
        var knob = Ui.Image(on.Transform, "knob", ProceduralSprites.Circle(64), Color.White);
        knob.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(50, 50), new Vector2(-31, 0), new Vector2(0.5f, 0.5f));
        knob.RaycastTarget = false;
        return track.GameObject.AddComponent(new Toggle { Graphic = on, TargetGraphic = track });
    }

    /// <summary>
    /// Fixes the anchor at the parent's centre, so pos is an offset from the middle of the panel
    /// like the other rows.
    /// </summary>
    private static Button BigButton(Transform parent, string name, string label, Vector2 pos, Vector2 size, Color top, Color bottom, Color lip, IconKind icon) =>
        Ui.RaisedButton(parent, name, label, new Vector2(0.5f, 0.5f), pos, size, top, bottom, lip, icon);
}
