using Baize.Game.Core.UI;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;

namespace Baize.Game.Flow.Outcome;

/// <summary>
/// The chest of the results screen that reveals a newly unlocked cue or table. The results window
/// arms it (<see cref="state"/> 1 for a cue or 2 for a table, <see cref="unlockID"/>,
/// <see cref="canOpen"/>); a tap opens it and shows the prize; once it has been open half a second, a
/// second tap sends the prize flying to the cue button, whose new-item markers then show.
/// Animator "state": 0 at rest, 3 armed, 1 or 2 open on a cue or a table, 5 leaving.
/// </summary>
public sealed class ChestClick : Component
{
    public const float OpenSeconds = 0.5f, FlySeconds = 0.5f;

    public bool canOpen;
    /// <summary>1 a cue, 2 a table.</summary>
    public int state;
    public int unlockID;
    public Image img_cue = null!;
    public Image img_table = null!;
    public Vector2 pos_cue { get; private set; }
    public Vector2 pos_table { get; private set; }
    public GameObject? click_C;
    public bool isClosed { get; private set; }
    /// <summary>One preview per table id, in id order (entry id - 1).</summary>
    public readonly List<GameObject> tableGoList = new();
    public RectTransform? flyEnd;
    public ButtonCue? buttonCue;
    public OutcomeAnimator animator = null!;
    /// <summary>The results screen's mask behind the chest, hidden when the prize has flown.</summary>
    public GameObject? chestMask;

    private readonly Action _closed;

    public ChestClick() => _closed = () => isClosed = true;

    protected override void Awake()
    {
        pos_cue = img_cue.RectTransform.AnchoredPosition;
        pos_table = img_table.RectTransform.AnchoredPosition;
    }

    protected override void OnEnable() => isClosed = false;

    protected override void OnDisable()
    {
        foreach (var go in tableGoList) go.SetActive(false);
        PutBack(img_cue, pos_cue);
        PutBack(img_table, pos_table);
    }

    private static void PutBack(Image img, Vector2 pos)
    {
        img.RectTransform.DOKill();
        img.RectTransform.AnchoredPosition = pos;
        img.Transform.LocalScale = Vector3.One;
        img.GameObject.SetActive(false);
    }

    /// <summary>A tap on the chest: opens it when armed, sends the prize away once it has been seen.</summary>
    public void OnTap()
    {
        if (canOpen) OnBtn();
        else OnClose();
    }

    public void OnBtn()
    {
        if (!canOpen) return;
        if (state == 2)
        {
            img_table.Sprite = OutcomeSprites.Table(unlockID);
            img_table.GameObject.SetActive(true);
            int i = unlockID - 1;
            if (i >= 0 && i < tableGoList.Count) tableGoList[i].SetActive(true);
            ShowHide.Pop(img_table.Transform, 0.45f, 0.2f);
        }
        else if (state == 1)
        {
            img_cue.Sprite = OutcomeSprites.Cue(unlockID);
            img_cue.SetNativeSize();
            img_cue.GameObject.SetActive(true);
            ShowHide.Pop(img_cue.Transform, 0.45f, 0.2f);
        }
        canOpen = false;
        animator.SetInteger("state", state);
        click_C?.SetActive(false);
        Invoke(_closed, OpenSeconds);
    }

    public void OnClose()
    {
        if (!isClosed) return;
        isClosed = false;
        OutcomeUi.CreateMask(this, FlySeconds);
        animator.SetInteger("state", 5);
        var prize = (state == 2 ? img_table : img_cue).RectTransform;
        var end = flyEnd != null ? flyEnd.CanvasPosition : prize.CanvasPosition;
        prize.Transform.DOScale(0.3f, FlySeconds);
        this.Tweens().To(prize, () => prize.CanvasPosition, p => prize.CanvasPosition = p, end, FlySeconds).SetEase(Ease.InQuad).OnComplete(() =>
        {
            chestMask?.SetActive(false);
            GameObject.SetActive(false);
            buttonCue?.Show();
        });
        EventMgr.Tigger(GameEvent.Guide_GetChest);
    }
}
