using System.Numerics;
using Baize.Engine.Scene;

namespace Baize.Engine.Interface;

/// <summary>Shortcuts that build interface elements (an object with a RectTransform and its widget) under a parent.</summary>
public static class Ui
{
    /// <summary>An empty element: centred, 100 x 100, layer 5 (the interface layer).</summary>
    public static RectTransform Element(Transform parent, string name)
    {
        var go = parent.GameObject.Scene.CreateObject(name, parent);
        go.Layer = 5;
        return go.AddComponent<RectTransform>();
    }

    public static Image Image(Transform parent, string name, Sprite? sprite = null, Color? color = null, ImageType type = ImageType.Sliced)
    {
        var rt = Element(parent, name);
        var img = rt.GameObject.AddComponent(new Image { Sprite = sprite, Color = color ?? Color.White, Type = sprite is { HasBorder: true } ? type : ImageType.Simple });
        return img;
    }

    public static Text Text(Transform parent, string name, string content, float size = 36f, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = Element(parent, name);
        return rt.GameObject.AddComponent(new Text { Content = content, FontSize = size, Color = color ?? Color.White, Alignment = align, RaycastTarget = false });
    }

    /// <summary>A button with a rounded background and a centred label (the label's object is "Text").</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 size, Color color, Action? onClick = null)
    {
        var bg = Image(parent, name, ProceduralSprites.RoundedRect(24), color);
        bg.RectTransform.SizeDelta = size;
        var text = Text(bg.Transform, "Text", label, MathF.Min(40f, size.Y * 0.42f));
        text.RectTransform.Stretch();
        text.FontStyle = FontStyle.Bold;
        var b = bg.GameObject.AddComponent(new Button { TargetGraphic = bg, PressedScale = 0.95f });
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// The house button: a darker lip under a rounded gradient face, an optional icon at the left and a
    /// bold label. Placed by anchor and position, pivot at its centre.
    /// </summary>
    public static Button RaisedButton(Transform parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, Color top, Color bottom, Color lip, IconKind? icon)
    {
        var root = Element(parent, name).Place(anchor, size, pos, new Vector2(0.5f, 0.5f));
        // The darker lip below gives the button its depth.
        var under = Image(root.Transform, "lip", ProceduralSprites.RoundedRect(30), lip);
        under.RectTransform.Stretch(); under.RectTransform.AnchoredPosition = new Vector2(0, -8);
        under.RaycastTarget = false;
        var face = Image(root.Transform, "face", ProceduralSprites.RoundedRect(30, 3, new Color(1, 1, 1, 0.35f)), Color.White);
        face.RectTransform.Stretch();
        face.Gradient = new UiGradient(top, bottom);
        face.RaycastTarget = false;
        root.GameObject.AddComponent(new Image { Color = Color.Clear });
        float textShift = 0f;
        if (icon is { } k)
        {
            var ic = Image(root.Transform, "icon", ProceduralSprites.Icon(k, 64), Color.White);
            ic.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(size.Y * 0.42f, size.Y * 0.42f), new Vector2(size.Y * 0.45f, 2), new Vector2(0.5f, 0.5f));
            ic.RaycastTarget = false;
            textShift = size.Y * 0.25f;
        }
        var text = Text(root.Transform, "text", label, MathF.Min(40f, size.Y * 0.38f));
        text.FontStyle = FontStyle.Bold;
        text.RectTransform.Stretch(); text.RectTransform.SizeDelta = new Vector2(-textShift * 2, 0); text.RectTransform.AnchoredPosition = new Vector2(textShift, 2);
        text.Shadow = new TextShadow(new Color(0, 0, 0, 0.35f), new Vector2(0, -3));
        return root.GameObject.AddComponent(new Button { TargetGraphic = face, PressedScale = 0.95f });
    }

    /// <summary>
    /// The house slider: a dark rounded track, a warm gradient fill and a round handle. The caller sets
    /// its range and whether it takes whole numbers.
    /// </summary>
    public static Slider GradientSlider(Transform parent, string name, Vector2 size, Vector2 pos, float handleSize)
    {
        var bg = Image(parent, name, ProceduralSprites.RoundedRect(14), Color.TryParseHex("#0C1130", out var track) ? track : Color.Black);
        bg.RectTransform.Place(new Vector2(0.5f, 0.5f), size, pos);
        var fillArea = Element(bg.Transform, "Fill Area").Stretch();
        var fill = Image(fillArea.Transform, "Fill", ProceduralSprites.RoundedRect(14), Color.White, ImageType.Sliced);
        fill.RectTransform.Stretch();
        Color.TryParseHex("#FFE066", out var light);
        Color.TryParseHex("#FF9A1F", out var warm);
        fill.Gradient = new UiGradient(light, warm);
        fill.RaycastTarget = false;
        var area = Element(bg.Transform, "Handle Slide Area").Stretch();
        var handle = Image(area.Transform, "Handle", ProceduralSprites.Circle(72, 5, warm), Color.White);
        handle.RectTransform.SizeDelta = new Vector2(handleSize, handleSize);
        return bg.GameObject.AddComponent(new Slider { FillRect = fill.RectTransform, HandleRect = handle.RectTransform, TargetGraphic = handle });
    }
}
