using Baize.Game.Core.UI;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Flow;
using Baize.Game.Core.Audio;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Progression.Currency;

/// <summary>The small shared pieces of the lives and currency displays: the counter pill, the add button, floating numbers.</summary>
public static class CurrencyUi
{
    /// <summary>The dark rounded pill the displays sit on; pivot at its left middle.</summary>
    public static Image Pill(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var bg = Ui.Image(parent, name, ProceduralSprites.RoundedRect(34, 3, new Color(1f, 1f, 1f, 0.14f)), new Color(0.05f, 0.07f, 0.18f, 0.82f));
        bg.RectTransform.Place(anchor, size, pos, new Vector2(0f, 0.5f));
        bg.RaycastTarget = false;
        return bg;
    }

    /// <summary>A round green button with a plus, centred at pos of parent's anchor.</summary>
    public static Button AddButton(Transform parent, string name, Vector2 anchor, Vector2 pos, float size)
    {
        var lip = Ui.Image(parent, name, ProceduralSprites.Circle(96), Hex("#1E7A2A"));
        lip.RectTransform.Place(anchor, new Vector2(size, size), pos, new Vector2(0.5f, 0.5f));
        var face = Ui.Image(lip.Transform, "face", ProceduralSprites.Circle(96, 3, new Color(1f, 1f, 1f, 0.45f)), Color.White);
        face.RectTransform.Stretch();
        face.RectTransform.SizeDelta = new Vector2(0, -4);
        face.RectTransform.AnchoredPosition = new Vector2(0, 3);
        face.Gradient = new UiGradient(Hex("#8BE86A"), Hex("#2FA33A"));
        face.RaycastTarget = false;
        var plus = Ui.Image(face.Transform, "icon", ProceduralSprites.Icon(IconKind.Plus, 64), Color.White);
        plus.RectTransform.SizeDelta = new Vector2(size * 0.55f, size * 0.55f);
        plus.RaycastTarget = false;
        return lip.GameObject.AddComponent(new Button { TargetGraphic = face, PressedScale = 0.9f });
    }

    /// <summary>
    /// A number that floats up from a point of the canvas and fades (about 1 s), then removes itself.
    /// parent: the element the point is given in.
    /// </summary>
    public static Text FloatText(Transform parent, Vector2 pos, string content, Color color, float size = 40f)
    {
        var text = Ui.Text(parent, "floatText", content, size, color);
        text.FontStyle = FontStyle.Bold;
        text.Shadow = new TextShadow(new Color(0, 0, 0, 0.7f), new Vector2(0, -3));
        text.RaycastTarget = false;
        var rt = text.RectTransform;
        rt.Place(new Vector2(0f, 0.5f), new Vector2(260, 60), pos, new Vector2(0.5f, 0.5f));
        rt.DOAnchorPosY(pos.Y + 70f, 1f).SetEase(Ease.OutCubic);
        text.DOFade(0f, 0.5f).SetDelay(0.5f).OnComplete(() =>
        {
            if (text.GameObject is { IsDestroyed: false } go) GameObject.Destroy(go);
        });
        return text;
    }

    /// <summary>The button click of the house.</summary>
    public static void Click() => AudioMgr.Instance?.PlaySE(SE.click_button);
}
