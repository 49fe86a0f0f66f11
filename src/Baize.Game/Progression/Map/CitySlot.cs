using Baize.Game.Core.Locale;
using Baize.Game.Player;
using Baize.Game.Core;
using System.Globalization;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Core.UI;
using Baize.Game.Replay;
using Baize.Game.Core.Audio;

namespace Baize.Game.Progression.Map;

/// <summary>
/// A city's card in the country panel: its badge and name, the stages won of its stages, the medal, and
/// the lock that opens (once, with a little shake) the first time the city is seen reached.
/// </summary>
public sealed class CitySlot : Component
{
    public City City { get; private set; } = null!;
    public Text text_progress = null!;
    /// <summary>The lock over a city not yet reached; it plays its opening the first time the city is reached.</summary>
    public GameObject go_lock = null!;
    /// <summary>The open-lock badge of a city reached before.</summary>
    public GameObject go_lock2 = null!;
    public bool IsNow { get; private set; }
    public Image icon = null!;
    public Text text_name = null!;
    public Image img_medal = null!;
    public readonly List<Sprite> medalSpriteList = new();
    /// <summary>The "now" ribbon of the city being played.</summary>
    public GameObject? go_now { get; private set; }
    /// <summary>The play button, shown on a reached city.</summary>
    public GameObject? go_play;
    /// <summary>What a city not yet reached waits for ("Need to pass level 24").</summary>
    public Text? text_locked;
    public CountryPanel? countryPanel;

    /// <summary>Whether the lock's opening played on the last redraw.</summary>
    public bool PlayedUnlock { get; private set; }

    protected override void OnEnable() => this.ListenWhileEnabled(GameEvent.PO_SetNormalStageProgress, UpdateUI);

    public void Init(City city)
    {
        City = city;
        UpdateUI();
    }

    public bool IsUnlock() => UserDataMgr.PlayerData.NormalStageProgress + 1 >= City.GetMinStageID();

    public void UpdateUI()
    {
        var p = UserDataMgr.PlayerData;
        var sprite = ResMgr.LoadCityIcon(City.ID);
        icon.Sprite = sprite;
        icon.GameObject.SetActive(sprite != null);
        Strings.Set(text_name, City.Name);
        PlayedUnlock = false;
        bool reached = IsUnlock();
        if (!reached)
        {
            go_lock.SetActive(true);
            go_lock.Transform.LocalScale = Vector3.One;
            go_lock2.SetActive(false);
        }
        else if (p.CityUnLockIDSet.Contains(City.ID))
        {
            go_lock.SetActive(false);
            go_lock2.SetActive(true);
        }
        else
        {
            UserDataMgr.AddUnlockCityID(City.ID);
            PlayUnlock();
        }
        int stages = City.StageList.Count;
        IsNow = reached && City.GetMaxStageID() >= p.NormalStageProgress + 1;
        go_now?.SetActive(IsNow);
        go_play?.SetActive(reached);
        if (text_locked != null)
        {
            text_locked.GameObject.SetActive(!reached);
            Strings.Set(text_locked, "Need to pass level {0}", City.GetMinStageID() - 1);
        }
        int won = Math.Min(stages, Math.Max(0, stages + p.NormalStageProgress - City.GetMaxStageID()));
        text_progress.Content = won.ToString(CultureInfo.InvariantCulture) + "/" + stages.ToString(CultureInfo.InvariantCulture);
        bool medal = p.NormalStageProgress >= City.GetMinStageID() && medalSpriteList.Count >= 2;
        img_medal.GameObject.SetActive(medal);
        if (medal) img_medal.Sprite = medalSpriteList[City.IsAllCombo() ? 1 : 0];
    }

    // The lock's opening: a shake, then it grows, fades and leaves the open badge behind.
    private void PlayUnlock()
    {
        PlayedUnlock = true;
        go_lock.SetActive(true);
        go_lock2.SetActive(false);
        var t = go_lock.Transform;
        t.DOKill();
        t.LocalScale = Vector3.One;
        t.LocalEulerAngles = Vector3.Zero;
        var seq = this.Tweens().Sequence(t);
        seq.Append(t.DOLocalRotate(new Vector3(0, 0, 14), 0.08f));
        seq.Append(t.DOLocalRotate(new Vector3(0, 0, -14), 0.16f));
        seq.Append(t.DOLocalRotate(Vector3.Zero, 0.08f));
        seq.Append(t.DOScale(new Vector3(1.4f, 1.4f, 1f), 0.25f).SetEase(Ease.OutCubic));
        seq.AppendCallback(() =>
        {
            go_lock.SetActive(false);
            go_lock2.SetActive(true);
        });
    }

    /// <summary>A tap on a reached city opens its stages.</summary>
    public void OnBtn()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        if (!IsUnlock()) return;
        var city = City;
        if (countryPanel != null) countryPanel.Hide(true, ShowHide.PanelFadeTime, () => UIMgr.Instance?.VideoWindow?.Show(city, VideoWindowOperate.Init));
        else UIMgr.Instance?.VideoWindow?.Show(city, VideoWindowOperate.Init);
    }
}
