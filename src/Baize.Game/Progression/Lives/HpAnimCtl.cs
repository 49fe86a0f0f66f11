using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;

namespace Baize.Game.Progression.Lives;

/// <summary>
/// The states of one life icon: "Start" (resting unlit from the start), "on" (lit) and the trigger
/// "once" (play the change now). Setting them drives the icon's look: a lit cube over a spent one, a
/// pop when a life comes, a drop and fade when one goes.
/// </summary>
public sealed class ChalkAnimator : Component
{
    /// <summary>The lit cube; the spent cube lies under it.</summary>
    public Image img_on = null!;

    /// <summary>How long a lost life takes to fly off, in seconds.</summary>
    public const float FlyOffTime = 0.7f;
    public Image? img_off;

    private bool _start, _on;

    public bool GetBool(string name) => name switch
    {
        "Start" => _start,
        "on" => _on,
        _ => false,
    };

    public void SetBool(string name, bool value)
    {
        switch (name)
        {
            case "Start":
                _start = value;
                // Resting unlit: no animation, the spent cube at once.
                if (value && !_on) Rest();
                break;
            case "on":
                _on = value;
                break;
        }
    }

    /// <summary>Plays the change to the current "on" state.</summary>
    public void SetTrigger(string name)
    {
        if (name != "once" || img_on == null) return;
        var t = img_on.Transform;
        var rt = img_on.RectTransform;
        var tweens = this.Tweens();
        tweens.KillTarget(t);
        tweens.KillTarget(rt);
        tweens.KillTarget(img_on);
        if (_on)
        {
            rt.AnchoredPosition = Vector2.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = new Vector3(0.3f);
            img_on.Color = img_on.Color with { A = 1f };
            t.DOScale(1f, 0.35f).SetEase(Ease.OutBack);
        }
        else
        {
            // A life lost flies off the row: up and aside, turning, as it fades.
            rt.AnchoredPosition = Vector2.Zero;
            t.LocalScale = new Vector3(1.35f);
            t.DOScale(0.8f, FlyOffTime).SetEase(Ease.InQuad);
            rt.DOAnchorPos(new Vector2(34f, 96f), FlyOffTime).SetEase(Ease.OutQuad);
            t.DOLocalRotate(new Vector3(0f, 0f, -50f), FlyOffTime);
            img_on.DOFade(0f, FlyOffTime).SetEase(Ease.InQuad);
        }
    }

    /// <summary>Shows the spent cube until the next change plays, whatever the states say.</summary>
    public void Dim() => Rest();

    /// <summary>Whether the lit cube shows (more than half faded in).</summary>
    public bool LooksLit => img_on != null && img_on.IsActiveAndEnabled && img_on.Color.A > 0.5f;

    private void Rest()
    {
        if (img_on == null) return;
        var tweens = this.Tweens();
        tweens.KillTarget(img_on.Transform);
        tweens.KillTarget(img_on.RectTransform);
        tweens.KillTarget(img_on);
        img_on.Color = img_on.Color with { A = 0f };
        img_on.Transform.LocalScale = Vector3.One;
        img_on.Transform.LocalRotation = Quaternion.Identity;
        img_on.RectTransform.AnchoredPosition = Vector2.Zero;
    }
}

/// <summary>One life icon of the lives row: it is lit or spent, and plays the change.</summary>
public sealed class HpAnimCtl : Component
{
    public ChalkAnimator anim = null!;

    /// <summary>The start of a stage: lit with its pop when valid, otherwise resting spent.</summary>
    public void PlayStart(bool valid)
    {
        anim.SetBool("Start", false);
        anim.SetBool("on", valid);
        if (valid) anim.SetTrigger("once");
        else anim.SetBool("Start", true);
    }

    /// <summary>A life is spent.</summary>
    public void PlayMinus()
    {
        anim.SetBool("on", false);
        anim.SetTrigger("once");
    }

    /// <summary>A life comes back.</summary>
    public void PlayAdd()
    {
        anim.SetBool("on", true);
        anim.SetTrigger("once");
    }

    /// <summary>Whether the icon is lit.</summary>
    public bool GetStatus() => anim.GetBool("on");
}
