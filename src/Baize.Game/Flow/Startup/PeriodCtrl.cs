using Baize.Game.Core.Audio;
using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;

namespace Baize.Game.Flow.Startup;

/// <summary>
/// The step bar and the buttons of the first-run setup. Back shows on the cue and room steps; Next
/// (Done on the room) shows once the step's list has a choice. The badge of the current step is drawn
/// at twice its size.
/// </summary>
public sealed class PeriodCtrl : Component, IPeriodListener, IListListener
{
    public Button preButton = null!;
    public Button nextButton = null!;
    public Button doneButton = null!;
    /// <summary>One badge per step (table, cue, room).</summary>
    public readonly List<Transform> periodImages = new();
    public bool isLastPeriod { get; private set; }

    public event Action? onPreBtnClick;
    public event Action? onNextBtnClick;
    public event Action? onDoneBtnClick;

    private ListDataModel? _model;
    private bool _wired;

    protected override void Awake() => Wire();

    public void Wire()
    {
        if (_wired || preButton == null) return;
        _wired = true;
        preButton.OnClick.AddListener(() => Click(onPreBtnClick));
        nextButton.OnClick.AddListener(() => Click(onNextBtnClick));
        doneButton.OnClick.AddListener(() => Click(onDoneBtnClick));
    }

    private static void Click(Action? handler)
    {
        AudioMgr.Instance?.PlaySE(Baize.Game.Core.Audio.SE.click_button);
        handler?.Invoke();
    }

    public void OnPeriodChanged(SelectPeriod curPeriod, bool isLast)
    {
        isLastPeriod = isLast;
        preButton.GameObject.SetActive(false);
        nextButton.GameObject.SetActive(false);
        doneButton.GameObject.SetActive(false);
        if (curPeriod is SelectPeriod.CUE or SelectPeriod.ROOM) preButton.GameObject.SetActive(true);
        // The setup hands this view the new step's list before it tells it of the step.
        if (_model != null && _model.CurID != -1) ShowForward();
        int current = (int)curPeriod - 1;
        for (int i = 0; i < periodImages.Count; i++)
        {
            float s = i == current ? 2f : 1f;
            periodImages[i].LocalScale = new Vector3(s, s, 1f);
        }
    }

    public void SetData(ListDataModel model) => _model = model;

    public void OnItemSelected(int id) => ShowForward();

    private void ShowForward()
    {
        if (isLastPeriod) doneButton.GameObject.SetActive(true);
        else nextButton.GameObject.SetActive(true);
    }
}
