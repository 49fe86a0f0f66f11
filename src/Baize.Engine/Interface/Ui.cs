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
}
