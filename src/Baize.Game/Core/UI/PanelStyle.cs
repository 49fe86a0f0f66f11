using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Core.Locale;

namespace Baize.Game.Core.UI;

/// <summary>The look of the game's panels and windows: rounded gradient panels, pills, buttons with a lip.</summary>
public static class PanelStyle
{
    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>A dark rounded pill with a round badge carrying an icon, and a bold label.</summary>
    public static Text Pill(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color accent, IconKind icon, string value)
    {
        var bg = Ui.Image(parent, name, ProceduralSprites.RoundedRect(34), new Color(0.05f, 0.07f, 0.18f, 0.82f));
        bg.RectTransform.Place(anchor, size, pos);
        bg.RaycastTarget = false;
        var badge = Ui.Image(bg.Transform, "img_icon_bg", ProceduralSprites.Circle(96), accent);
        badge.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(size.Y + 12, size.Y + 12), new Vector2(size.Y * 0.25f, 0), new Vector2(0.5f, 0.5f));
        badge.Gradient = new UiGradient(Color.White, new Color(0.75f, 0.75f, 0.75f));
        badge.RaycastTarget = false;
        var ic = Ui.Image(badge.Transform, "img_icon", ProceduralSprites.Icon(icon, 64), Color.White);
        ic.RectTransform.SizeDelta = new Vector2(size.Y * 0.62f, size.Y * 0.62f);
        ic.RaycastTarget = false;
        var text = Ui.Text(bg.Transform, "text_value", value, size.Y * 0.5f);
        text.FontStyle = FontStyle.Bold;
        text.RectTransform.Stretch(); text.RectTransform.SizeDelta = new Vector2(-size.Y, 0); text.RectTransform.AnchoredPosition = new Vector2(size.Y * 0.45f, 0);
        text.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -3));
        return text;
    }

    /// <summary>
    /// A raised button: a darker lip under a gradient face, an optional icon and a bold label; the label
    /// is a key of the string table.
    /// </summary>
    public static Button BigButton(Transform parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, Color top, Color bottom, Color lip, IconKind? icon) =>
        Ui.RaisedButton(parent, name, label.Length == 0 ? label : Strings.T(label), anchor, pos, size, top, bottom, lip, icon);

    /// <summary>
    /// A window's frame: a full-screen element named name with its canvas group and a backdrop that dims
    /// what lies under it (black at alpha dim), and the titled window body in its middle.
    /// </summary>
    public static (RectTransform rt, CanvasGroup cg, Image body) WindowFrame(Transform root, string name, Vector2 size, string title, float dim = 0.55f)
    {
        var rt = Ui.Element(root, name).Stretch();
        var cg = rt.GameObject.AddComponent<CanvasGroup>();
        rt.GameObject.AddComponent(new Image { Color = new Color(0f, 0f, 0f, dim) });
        var body = WindowBody(rt.Transform, size, title);
        return (rt, cg, body);
    }

    /// <summary>A rounded gradient window body with a soft shadow and a header band (title is a key of the string table); returns the body.</summary>
    public static Image WindowBody(Transform parent, Vector2 size, string title)
    {
        var shadow = Ui.Image(parent, "shadow", ProceduralSprites.SoftShadow(48, 44), new Color(0, 0, 0, 0.6f));
        shadow.RectTransform.SizeDelta = size + new Vector2(100, 100);
        shadow.RectTransform.AnchoredPosition = new Vector2(0, -22);
        shadow.RaycastTarget = false;
        var panel = Ui.Image(parent, "panel", ProceduralSprites.RoundedRect(40, 4, Hex("#6F8EF0")), Color.White);
        panel.RectTransform.SizeDelta = size;
        panel.Gradient = new UiGradient(Hex("#33478A"), Hex("#1A2148"));
        var header = Ui.Image(panel.Transform, "header", ProceduralSprites.RoundedRect(36), Color.White);
        header.RectTransform.AnchorMin = new Vector2(0, 1); header.RectTransform.AnchorMax = new Vector2(1, 1);
        header.RectTransform.Pivot = new Vector2(0.5f, 1);
        header.RectTransform.SizeDelta = new Vector2(-16, 120);
        header.RectTransform.AnchoredPosition = new Vector2(0, -8);
        header.Gradient = new UiGradient(Hex("#5A7BE6"), Hex("#3A52A8"));
        header.RaycastTarget = false;
        var t = Ui.Text(header.Transform, "text_title", Strings.T(title), 50f);
        t.FontStyle = FontStyle.Bold;
        t.RectTransform.Stretch();
        t.Shadow = new TextShadow(new Color(0.05f, 0.08f, 0.25f, 0.8f), new Vector2(0, -4));
        return panel;
    }

    /// <summary>A round red close button at the top-right corner of parent.</summary>
    public static Button CloseButton(Transform parent)
    {
        var close = Ui.Image(parent, "btn_close", ProceduralSprites.Circle(88, 4, Hex("#FFFFFF")), Hex("#E5484D"));
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(76, 76), new Vector2(-6, -6), new Vector2(0.5f, 0.5f));
        close.Gradient = new UiGradient(Hex("#FF7A7F"), Hex("#D0343A"));
        var cross = Ui.Image(close.Transform, "icon", ProceduralSprites.Icon(IconKind.Cross, 64), Color.White);
        cross.RectTransform.SizeDelta = new Vector2(40, 40); cross.RaycastTarget = false;
        return close.GameObject.AddComponent(new Button { TargetGraphic = close, PressedScale = 0.9f });
    }
}
