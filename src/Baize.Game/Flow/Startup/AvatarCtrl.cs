using Baize.Game.Core.Locale;
using Baize.Game.Player;
using Baize.Game.Core.Audio;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Engine.Tweening;

namespace Baize.Game.Flow.Startup;

/// <summary>
/// The first-run setup: the player chooses a table, then a cue, then a room, each with its 3D preview,
/// and may step back. Done equips the three choices, fades the screen out and loads the main screen
/// with its progress. Keys: left and right choose, Enter goes on, Escape or Backspace goes back.
/// </summary>
public sealed class AvatarCtrl : Component, IPeriodListener
{
    public const float MaskFadeTime = 0.5f, LoadingShowDelay = 0.4f;

    public AvatarListCtrl avatarListCtrl = null!;
    public PeriodCtrl periodCtrl = null!;
    public Model3DCtrl model3dCtrl = null!;
    /// <summary>The loading indicator shown while the main screen loads.</summary>
    public GameObject? loading;
    /// <summary>The full-screen mask that fades in over the setup when it is done.</summary>
    public Image? mask;
    public Text? text;
    /// <summary>The line under the title that says what to choose.</summary>
    public Text? text_hint;
    public int currProgress { get; private set; }
    public bool isStartLoading { get; private set; }
    public ScreenLoad? async { get; private set; }

    public PeriodModel Model { get; private set; } = null!;
    private int _shown = -1;
    public bool IsDone { get; private set; }

    protected override void Awake()
    {
        Model = new PeriodModel();
        Model.AddListener(this);
        Model.AddListener(avatarListCtrl);
        Model.AddListener(periodCtrl);
        periodCtrl.Wire();
        periodCtrl.onPreBtnClick += OnBtn_Pre;
        periodCtrl.onNextBtnClick += OnBtn_Next;
        periodCtrl.onDoneBtnClick += OnBtn_Done;
        Model.SetPeriod(SelectPeriod.TABLE);
    }

    protected override void Start() => AudioMgr.Instance?.PlayBGM(Baize.Game.Core.Audio.BGM.bgm_lobby);

    public void OnPeriodChanged(SelectPeriod curPeriod, bool isLast)
    {
        var list = Model.GetModel(curPeriod);
        if (list == null) return;
        int step = (int)curPeriod - 1;
        if (text_hint != null && step >= 0 && step < AvatarScene.StepHints.Length) Strings.Set(text_hint, AvatarScene.StepHints[step]);
        list.ClearListeners();
        list.AddListener(avatarListCtrl);
        list.AddListener(periodCtrl);
        list.AddListener(model3dCtrl);
    }

    public void OnBtn_Pre()
    {
        if (IsDone) return;
        Model.ReturnBack();
    }

    public void OnBtn_Next()
    {
        if (IsDone) return;
        Model.NextPeriod();
    }

    public void OnBtn_Done()
    {
        if (IsDone) return;
        if (!SetPlayerData()) return;
        IsDone = true;
        if (mask != null)
        {
            mask.GameObject.SetActive(true);
            mask.GameObject.Transform.SetAsLastSibling();
            mask.Color = mask.Color.WithAlpha(0f);
            mask.DOFade(1f, MaskFadeTime).SetEase(Ease.Linear).OnComplete(StartLoading);
        }
        else StartLoading();
        Invoke(ShowLoading, LoadingShowDelay);
    }

    /// <summary>Equips the three choices (the first run marks the player as set up and saves). False if a choice is missing.</summary>
    public bool SetPlayerData()
    {
        int table = Model.GetModel(SelectPeriod.TABLE)!.CurID;
        int cue = Model.GetModel(SelectPeriod.CUE)!.CurID;
        int room = Model.GetModel(SelectPeriod.ROOM)!.CurID;
        if (table < 0 || cue < 0 || room < 0)
        {
            Log.Warning($"The setup cannot finish before a table, a cue and a room are chosen (table {table}, cue {cue}, room {room}).");
            return false;
        }
        UserDataMgr.InitPlayerData(cue, table, room);
        return true;
    }

    private void ShowLoading() => loading?.SetActive(true);

    private void StartLoading()
    {
        if (isStartLoading) return;
        isStartLoading = true;
        async = ScreenLoader.Of(Scene).LoadAsync(ScreenLoader.MainScene);
        async.allowSceneActivation = false;
        StartRoutine(Loading.CountUp(async, () => currProgress, v => currProgress = (int)v));
    }

    protected override void Update()
    {
        if (isStartLoading)
        {
            if (text != null && currProgress != _shown)
            {
                _shown = currProgress;
                text.Content = Loading.Label(currProgress);
            }
            return;
        }
        if (IsDone) return;
        var input = Scene.GetService<InputState>();
        if (input == null) return;
        if (input.WasKeyPressed(Key.Left)) Step(-1);
        else if (input.WasKeyPressed(Key.Right)) Step(1);
        else if (input.WasKeyPressed(Key.Enter))
        {
            if (periodCtrl.doneButton.GameObject.ActiveSelf) OnBtn_Done();
            else if (periodCtrl.nextButton.GameObject.ActiveSelf) OnBtn_Next();
        }
        else if (input.WasKeyPressed(Key.Escape) || input.WasKeyPressed(Key.Backspace)) OnBtn_Pre();
    }

    private void Step(int by)
    {
        var list = Model.GetModel(Model.curPeriod);
        if (list == null || list.Count == 0) return;
        int at = list.CurID == -1 ? (by > 0 ? 0 : list.Count - 1) : list.GetIndex(list.CurID) + by;
        avatarListCtrl.SelectItem(Math.Clamp(at, 0, list.Count - 1));
    }
}
