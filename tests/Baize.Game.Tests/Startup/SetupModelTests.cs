/*
 * Drives PeriodModel, which holds the current step, and the ListDataModel of each step directly,
 * with no scene. Listeners are checked through the exact sequence of calls they receive, so both a
 * missing and a repeated notice fail.
 */
using Baize.Game.Flow.Startup;

namespace Baize.Game.Tests.Startup;

/// <summary>The first-run setup's steps and choice lists, without a screen.</summary>
public sealed class SetupModelTests
{
    /// <summary>
    /// One log serves both interfaces, so the order of step, data and item notices can be compared
    /// as plain strings.
    /// </summary>
    private sealed class Recorder : IPeriodListener, IListListener
    {
        public readonly List<string> Heard = new();
        public void OnPeriodChanged(SelectPeriod curPeriod, bool isLast) => Heard.Add($"period {curPeriod} {isLast}");
        public void SetData(ListDataModel model) => Heard.Add($"data {model.AvatarType}");
        public void OnItemSelected(int id) => Heard.Add($"item {id}");
    }

    [Theory]
    [InlineData(SelectPeriod.TABLE, ListDataModel.DataType.TABLE, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(SelectPeriod.CUE, ListDataModel.DataType.CUE, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(SelectPeriod.ROOM, ListDataModel.DataType.ROOM, new[] { 1, 2, 3 })]
    public void Each_step_has_its_list_made_once_and_kept(SelectPeriod period, ListDataModel.DataType type, int[] ids)
    {
        var model = new PeriodModel();
        var list = model.GetModel(period)!;
        Assert.Equal(type, list.AvatarType);
        Assert.Equal(ids, list.DataList);
        Assert.Equal(-1, list.CurID);
        list.DataList.Clear(); // a copy: the list keeps its ids
        Assert.Equal(ids.Length, list.Count);
        Assert.Equal(ids.Length - 1, list.GetIndex(ids[^1]));
        Assert.Equal(-1, list.GetIndex(99));
        // Select takes a position, not an id: position 1 of the tables gives CurID 2.
        list.Select(1);
        Assert.Same(list, model.GetModel(period));
        Assert.Equal(ids[1], model.GetModel(period)!.CurID);
    }

    [Fact]
    public void Steps_move_forward_and_back_and_tell_the_listeners_only_of_a_change()
    {
        var model = new PeriodModel();
        var r = new Recorder();
        model.AddListener(r);
        model.SetPeriod(SelectPeriod.TABLE);
        model.SetPeriod(SelectPeriod.TABLE);
        model.ReturnBack();            // nothing before the table
        // From TABLE two steps forward reach ROOM, the one reported as last, and two back reach
        // TABLE again; the repeated SetPeriod and the early ReturnBack add no entry.
        model.NextPeriod();
        model.NextPeriod();
        model.ReturnBack();
        model.ReturnBack();
        Assert.Equal(new[] { "period TABLE False", "period CUE False", "period ROOM True", "period CUE False", "period TABLE False" }, r.Heard);

        // Past the room there is no list (the setup offers Done there, never Next).
        model.SetPeriod(SelectPeriod.ROOM);
        model.NextPeriod();
        Assert.Equal(4, (int)model.curPeriod);
        Assert.Null(model.GetModel(model.curPeriod));
        // A further step stays at 4 instead of counting on to 5.
        model.NextPeriod();
        Assert.Equal(4, (int)model.curPeriod);
        Assert.Null(model.GetModel(SelectPeriod.NONE));
    }

    [Fact]
    public void A_listener_gets_the_list_at_once_and_the_same_choice_twice_is_told_once()
    {
        var list = ListDataModel.ForPeriod(SelectPeriod.CUE)!;
        var r = new Recorder();
        list.AddListener(r);
        list.Select(2);
        list.Select(2);
        // Six cues take positions 0 to 5, so -1 and 6 are ignored; 2 and 0 are heard as ids 3 and
        // 1.
        list.Select(-1);
        list.Select(6);
        list.Select(0);
        Assert.Equal(new[] { "data CUE", "item 3", "item 1" }, r.Heard);
        list.ClearListeners();
        // Clearing the listeners stops only the notices: position 4 still sets CurID to 5.
        list.Select(4);
        Assert.Equal(3, r.Heard.Count);
        Assert.Equal(5, list.CurID);
    }
}
