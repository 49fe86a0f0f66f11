/*
 * Checks which table and field models the table controller shows for a stage and for the player's
 * equipped ids, and how it swaps them. The constructor loads a progress sandbox, equips table 2
 * and field 3, and builds an inactive table object with an empty field container inside the
 * sandbox's game. The tests then call Show, change the equipped id and raise the matching event,
 * or call Hide, and read the result from the template paths of the models. Replaced models are
 * destroyed, so counts of what is left are taken after a host step.
 */
using Baize.Game.Player;
using Baize.Game.Core;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Progression;
using Baize.Game.Table;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Progression;

namespace Baize.Game.Tests.Table;

public sealed class TableCtlTests : IDisposable
{
    private readonly ProgressSandbox _progress = new();
    private readonly TableScene _t;
    private readonly TableCtl _table;
    private readonly GameObject _tableGo;

    public TableCtlTests()
    {
        // The sandbox has to be loaded first, because the equipped ids are written into its player
        // data and the scene is then built in its game.
        _progress.Load();
        UserDataMgr.PlayerData.NowTableID = 2;
        UserDataMgr.PlayerData.NowFieldID = 3;
        // No model is placed by the scene, so any model found later was put there by the
        // controller's Show or its event handling.
        _t = new TableScene(table: null, inCurrentGame: true);
        // As the game scene builds it: inactive until a stage shows it.
        _tableGo = _t.Scene.CreateObject("Table");
        _tableGo.SetActive(false);
        var field = _t.Scene.CreateObject("Field", _tableGo.Transform);
        // Added while the object is inactive, so the field container is in place before a test
        // shows the table.
        _table = _tableGo.AddComponent<TableCtl>();
        _table.fieldContainer = field.Transform;
    }

    public void Dispose()
    {
        // The scene goes first because it lives in the game that the sandbox owns.
        _t.Dispose();
        _progress.Dispose();
    }

    private string? Model => _table.go_Table?.TemplatePath;
    /// <summary>
    /// Takes the last child, since a replaced field can remain in the container until the frame
    /// ends and the newest one comes after it.
    /// </summary>
    private string? Field => _table.fieldContainer!.ChildCount == 0 ? null : _table.fieldContainer.GetChild(_table.fieldContainer.ChildCount - 1).GameObject.TemplatePath;

    /// <summary>
    /// Player table 2 is equipped throughout, so table5 in the special rows comes from the stage
    /// type. Stages 3 and 4 are the rows that expect a hidden label.
    /// </summary>
    [Theory]
    [InlineData(StageType.Normal, 1, "Prefabs/Table/table2", true)]
    [InlineData(StageType.Normal, 2, "Prefabs/Table/table2", true)]
    [InlineData(StageType.Normal, 3, "Prefabs/Table/table2", false)]
    [InlineData(StageType.Special, 1, "Prefabs/Table/table5", true)]
    [InlineData(StageType.Special, 4, "Prefabs/Table/table5", false)]
    public void ShowingAStagePicksTheModelAndTheLabel(StageType type, int id, string model, bool label)
    {
        _t.Game.Stage = new Stage { StageID = id, Type = type };
        _table.Show();

        Assert.True(_tableGo.ActiveSelf);
        Assert.Equal(model, Model);
        Assert.Equal("Prefabs/Field/Field_3", Field);
        Assert.Equal(label, _table.label!.GameObject.ActiveSelf);
        if (label) Assert.Equal($"label_{id}", _table.label.Material!.MainTexture!.Name);
        // The model's working parts are found afresh.
        Assert.Equal(6, _table.bags.Count);
        Assert.Equal(6, _table.BagColliderList.Count);
        Assert.NotNull(_table.tableBottom);
        // The cloth found must hang under the model now shown, which a reference left over from
        // another model would not.
        Assert.Same(_table.go_Table, _table.tableBottom!.GameObject.Transform.Parent!.GameObject);
        foreach (var bag in Enum.GetValues<BagType>()) Assert.Equal(bag, _table.GetBag(bag)!.bagType);
    }

    [Fact]
    public void WithoutAStageTheLabelIsHidden()
    {
        _table.Show();
        Assert.Equal("Prefabs/Table/table2", Model);
        Assert.False(_table.label!.GameObject.ActiveSelf);
    }

    [Fact]
    public void EquippingAnotherTableOrFieldReplacesTheModel()
    {
        _table.Show();
        var first = _table.go_Table!;
        // The equipped id is stored before the event is raised, and both carry the same number.
        UserDataMgr.PlayerData.NowTableID = 4;
        EventMgr.Tigger(GameEvent.PO_SetTable, 4);
        Assert.Equal("Prefabs/Table/table4", Model);
        Assert.True(first.IsDestroyed);
        Assert.False(first.ActiveSelf); // out of the physics at once, before the end of the frame

        UserDataMgr.PlayerData.NowFieldID = 1;
        EventMgr.Tigger(GameEvent.PO_SetField, 1);
        // The old field leaves the container only once a frame has run, so the count of one needs
        // this step.
        _t.Host.Step();
        Assert.Equal(1, _table.fieldContainer!.ChildCount);
        Assert.Equal("Prefabs/Field/Field_1", Field);
    }

    [Fact]
    public void ASpecialStageKeepsItsTableWhenThePlayerEquipsAnother()
    {
        _t.Game.Stage = new Stage { StageID = 1, Type = StageType.Special };
        _table.Show();
        UserDataMgr.PlayerData.NowTableID = 3;
        EventMgr.Tigger(GameEvent.PO_SetTable, 3);
        Assert.Equal("Prefabs/Table/table5", Model);
    }

    [Fact]
    public void HidingUnsubscribesAndTakesTheRoomAway()
    {
        // The save's timeline hears these events too.
        int tables = EventMgr.ListenerCount(GameEvent.PO_SetTable), fields = EventMgr.ListenerCount(GameEvent.PO_SetField);
        _table.Show();
        _t.Host.Step();
        // Compared with the counts taken before Show, because other listeners to these events
        // exist. Show must add exactly one to each and Hide must take it away again.
        Assert.Equal(tables + 1, EventMgr.ListenerCount(GameEvent.PO_SetTable));
        Assert.Equal(fields + 1, EventMgr.ListenerCount(GameEvent.PO_SetField));
        _table.Hide();
        // Lets the destroyed field leave the container before its children are counted.
        _t.Host.Step();
        Assert.False(_tableGo.ActiveSelf);
        Assert.Equal(0, _table.fieldContainer!.ChildCount);
        Assert.Equal(tables, EventMgr.ListenerCount(GameEvent.PO_SetTable));
        Assert.Equal(fields, EventMgr.ListenerCount(GameEvent.PO_SetField));
    }

    [Fact]
    public void AnEquippedIdWithoutAModelFallsBackToTheFirstWithALogLine()
    {
        // An id too high and a negative one. Both go into the template path as they are, giving
        // table99 and Field_-4, and the log must name those paths although model 1 is shown.
        UserDataMgr.PlayerData.NowTableID = 99;
        UserDataMgr.PlayerData.NowFieldID = -4;
        _table.Show();
        Assert.Equal("Prefabs/Table/table1", Model);
        Assert.Equal("Prefabs/Field/Field_1", Field);
        Assert.Contains(Log.Recent, l => l.Contains("Prefabs/Table/table99", StringComparison.Ordinal));
        Assert.Contains(Log.Recent, l => l.Contains("Prefabs/Field/Field_-4", StringComparison.Ordinal));
    }

    [Fact]
    public void GetBagOfAPocketNoModelCarriesIsNull()
    {
        Assert.Null(_table.GetBag(BagType.Top)); // no model yet
        _table.Show();
        // The value 9 names no pocket, so even with a model shown the lookup must give null
        // instead of throwing.
        Assert.Null(_table.GetBag((BagType)9));
    }
}
