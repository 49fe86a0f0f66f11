using Baize.Game.Core;
using Baize.Game.Flow;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Flow;

[Collection(GameDataStatics.Name)]
public sealed class EventMgrTests : IDisposable
{
    private readonly List<string> _calls = new();

    public EventMgrTests() => EventMgr.Clear();
    public void Dispose() => EventMgr.Clear();

    /// <summary>A listener object with a member function, as components register them.</summary>
    private sealed class Receiver(string name, List<string> calls)
    {
        public Action<object?>? OnCall;
        public void Handle(object? arg) { calls.Add($"{name}({arg ?? "null"})"); OnCall?.Invoke(arg); }
        public void Other(object? arg) => calls.Add($"{name}.Other");
    }

    [Fact]
    public void ASecondRegistrationRunsTwiceAndOneRemoveLeavesOne()
    {
        var a = new Receiver("A", _calls);
        EventMgr.Add(GameEvent.Combo, a.Handle);
        EventMgr.Add(GameEvent.Combo, a.Handle);
        EventMgr.Tigger(GameEvent.Combo, 3);
        Assert.Equal(new[] { "A(3)", "A(3)" }, _calls);

        EventMgr.Remove(GameEvent.Combo, a.Handle);
        _calls.Clear();
        EventMgr.Tigger(GameEvent.Combo, 4);
        Assert.Equal(new[] { "A(4)" }, _calls);
    }

    [Theory]
    // removed by: a new delegate of the same object and method / the same method of another object / another method of the same object
    [InlineData("same object, same member", true)]
    [InlineData("other object, same member", false)]
    [InlineData("same object, other member", false)]
    public void ListenersAreEqualWhenBoundToTheSameObjectAndMember(string removal, bool removed)
    {
        var a = new Receiver("A", _calls);
        var b = new Receiver("B", _calls);
        EventMgr.Add(GameEvent.PowerEnd, a.Handle);
        Action<object?> remove = removal switch
        {
            "same object, same member" => new Action<object?>(a.Handle),
            "other object, same member" => b.Handle,
            _ => a.Other,
        };
        EventMgr.Remove(GameEvent.PowerEnd, remove);
        EventMgr.Tigger(GameEvent.PowerEnd);
        Assert.Equal(removed ? Array.Empty<string>() : new[] { "A(null)" }, _calls);
    }

    [Fact]
    public void RemoveTakesTheLastEqualRegistration()
    {
        var a = new Receiver("A", _calls);
        var b = new Receiver("B", _calls);
        EventMgr.Add(GameEvent.Start, a.Handle);
        EventMgr.Add(GameEvent.Start, b.Handle);
        EventMgr.Add(GameEvent.Start, a.Handle);
        EventMgr.Remove(GameEvent.Start, a.Handle);
        EventMgr.Tigger(GameEvent.Start, true);
        Assert.Equal(new[] { "A(True)", "B(True)" }, _calls);
    }

    [Fact]
    public void AListenerRemovingItselfFinishesThisDispatchAndMissesTheNext()
    {
        var a = new Receiver("A", _calls);
        var b = new Receiver("B", _calls);
        var c = new Receiver("C", _calls);
        a.OnCall = _ => { };
        b.OnCall = _ => EventMgr.Remove(GameEvent.PowerEnd, b.Handle);
        EventMgr.Add(GameEvent.PowerEnd, a.Handle);
        EventMgr.Add(GameEvent.PowerEnd, b.Handle);
        EventMgr.Add(GameEvent.PowerEnd, c.Handle);

        EventMgr.Tigger(GameEvent.PowerEnd);
        Assert.Equal(new[] { "A(null)", "B(null)", "C(null)" }, _calls);
        _calls.Clear();
        EventMgr.Tigger(GameEvent.PowerEnd);
        Assert.Equal(new[] { "A(null)", "C(null)" }, _calls);
    }

    [Fact]
    public void AListenerRemovingALaterOneStillLetsItRunInThisDispatch()
    {
        var a = new Receiver("A", _calls);
        var b = new Receiver("B", _calls);
        a.OnCall = _ => EventMgr.Remove(GameEvent.AllBallStop, b.Handle);
        EventMgr.Add(GameEvent.AllBallStop, a.Handle);
        EventMgr.Add(GameEvent.AllBallStop, b.Handle);
        EventMgr.Tigger(GameEvent.AllBallStop);
        EventMgr.Tigger(GameEvent.AllBallStop);
        Assert.Equal(new[] { "A(null)", "B(null)", "A(null)" }, _calls);
    }

    [Fact]
    public void AListenerAddedDuringADispatchIsFirstCalledByTheNextPost()
    {
        var a = new Receiver("A", _calls);
        var late = new Receiver("Late", _calls);
        a.OnCall = _ => { if (EventMgr.ListenerCount(GameEvent.Start) == 1) EventMgr.Add(GameEvent.Start, late.Handle); };
        EventMgr.Add(GameEvent.Start, a.Handle);

        EventMgr.Tigger(GameEvent.Start, true);
        Assert.Equal(new[] { "A(True)" }, _calls);
        EventMgr.Tigger(GameEvent.Start, false);
        Assert.Equal(new[] { "A(True)", "A(False)", "Late(False)" }, _calls);
    }

    [Fact]
    public void PostsFromAListenerAreDispatchedAtOnceInsideTheRunningPost()
    {
        var controller = new Receiver("Ctl", _calls);
        var later = new Receiver("Later", _calls);
        var undo = new Receiver("Undo", _calls);
        var miss = new Receiver("Miss", _calls);
        controller.OnCall = _ =>
        {
            EventMgr.Tigger(GameEvent.RegretBall, "param");
            EventMgr.Tigger(GameEvent.HitBallAnError);
        };
        EventMgr.Add(GameEvent.AllBallStop, controller.Handle);
        EventMgr.Add(GameEvent.AllBallStop, later.Handle);
        EventMgr.Add(GameEvent.RegretBall, undo.Handle);
        EventMgr.Add(GameEvent.HitBallAnError, miss.Handle);

        EventMgr.Tigger(GameEvent.AllBallStop);
        Assert.Equal(new[] { "Ctl(null)", "Undo(param)", "Miss(null)", "Later(null)" }, _calls);
    }

    [Fact]
    public void EveryListenerGetsTheSameArgument()
    {
        var seen = new List<object?>();
        var arg = new object();
        EventMgr.Add(GameEvent.MainBallHitFirstBall, seen.Add);
        EventMgr.Add(GameEvent.MainBallHitFirstBall, x => seen.Add(x));
        EventMgr.Tigger(GameEvent.MainBallHitFirstBall, arg);
        Assert.All(seen, x => Assert.Same(arg, x));
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void AFailingListenerStopsTheDispatchAndReachesThePoster()
    {
        var a = new Receiver("A", _calls);
        var b = new Receiver("B", _calls);
        a.OnCall = _ => throw new InvalidCastException("wrong argument type");
        EventMgr.Add(GameEvent.Power, a.Handle);
        EventMgr.Add(GameEvent.Power, b.Handle);
        var e = Assert.Throws<InvalidCastException>(() => EventMgr.Tigger(GameEvent.Power));
        Assert.Equal("wrong argument type", e.Message);
        Assert.Equal(new[] { "A(null)" }, _calls);
    }

    [Fact]
    public void PostingOrRemovingWithoutListenersDoesNothing()
    {
        EventMgr.Tigger(GameEvent.CreateBout);
        EventMgr.Remove(GameEvent.CreateBout, new Receiver("A", _calls).Handle);
        Assert.False(EventMgr.HasEntry(GameEvent.CreateBout));

        var a = new Receiver("A", _calls);
        EventMgr.Add(GameEvent.ClearStage, a.Handle);
        EventMgr.Remove(GameEvent.ClearStage, a.Handle);
        EventMgr.Tigger(GameEvent.ClearStage);
        Assert.True(EventMgr.HasEntry(GameEvent.ClearStage)); // an emptied event keeps its entry
        Assert.Equal(0, EventMgr.ListenerCount(GameEvent.ClearStage));
        Assert.Empty(_calls);

        EventMgr.Add(GameEvent.ClearStage, a.Handle);
        EventMgr.Clear();
        EventMgr.Tigger(GameEvent.ClearStage);
        Assert.Empty(_calls);
        Assert.False(EventMgr.HasEntry(GameEvent.ClearStage));
    }

    [Fact]
    public void TheIdsKeepTheirNumbers()
    {
        Assert.Equal(68, Enum.GetValues<GameEvent>().Length);
        Assert.Equal(new[] { 0, 13, 33, 46, 61, 62, 67 },
            new[] { GameEvent.None, GameEvent.TargetBallIntoBag, GameEvent.PO_AddHP, GameEvent.PO_UseFreeBall,
                    GameEvent.PO_AddOpenUI, GameEvent.Edit_DeleteVideoData, GameEvent.Guide_GetChest }.Select(e => (int)e));
    }
}
