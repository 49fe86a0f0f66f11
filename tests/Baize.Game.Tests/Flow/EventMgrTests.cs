/*
 * Exercises the static event bus EventMgr: registration, removal, dispatch order, nested posts,
 * failures and subscriptions that end with a component. Listeners are mostly Receiver objects that
 * write their calls to a shared list, and a test compares that list with the exact sequence it
 * expects. The bus is reached through static members, so its listeners do not belong to a test
 * instance, while xUnit builds a new instance with its own TestGame and call list for each test
 * and disposes it afterwards. The last tests cover the event table itself and the component
 * helpers, which need a scene and a host.
 */
using Baize.Engine.Hosting;
using Baize.Engine.Scene;
using Baize.Game.Core;

namespace Baize.Game.Tests.Flow;

public sealed class EventMgrTests : IDisposable
{
    private readonly TestGame _game = new();
    /// <summary>
    /// Order matters here, because the tests compare the whole list. A test that posts in two
    /// phases either clears it in between or expects the entries of both phases.
    /// </summary>
    private readonly List<string> _calls = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A listener object with member functions, as components register them.</summary>
    private sealed class Receiver(string name, List<string> calls)
    {
        /// <summary>
        /// Runs after the call has been logged, so whatever the hook causes, such as a nested post
        /// or an exception, appears behind this listener's own entry.
        /// </summary>
        public Action? OnCall;
        public void Count(int n) { calls.Add($"{name}({n})"); OnCall?.Invoke(); }
        public void Flag(bool b) { calls.Add($"{name}({b})"); OnCall?.Invoke(); }
        public void Signal() { calls.Add($"{name}()"); OnCall?.Invoke(); }
        /// <summary>
        /// Has the same signature as Signal but a different method behind it, which lets a test
        /// separate equality by target from equality by member.
        /// </summary>
        public void Other() => calls.Add($"{name}.Other");
    }

    [Fact]
    public void ASecondRegistrationRunsTwiceAndOneRemoveLeavesOne()
    {
        var a = new Receiver("A", _calls);
        EventMgr.Add(GameEvent.Combo, a.Count);
        // Each use of a.Count creates a new delegate object, yet both are equal by target and
        // method. The bus does not merge them: posting 3 logs "A(3)" twice.
        EventMgr.Add(GameEvent.Combo, a.Count);
        EventMgr.Tigger(GameEvent.Combo, 3);
        Assert.Equal(new[] { "A(3)", "A(3)" }, _calls);

        // Takes away one of the two equal registrations, not both, so the post of 4 is still heard
        // once.
        EventMgr.Remove(GameEvent.Combo, a.Count);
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
        EventMgr.Add(GameEvent.PowerEnd, a.Signal);
        // The first case wraps a.Signal in a fresh delegate, so a removal that compared references
        // would fail it. The default arm serves "same object, other member".
        Action remove = removal switch
        {
            "same object, same member" => new Action(a.Signal),
            "other object, same member" => b.Signal,
            _ => a.Other,
        };
        EventMgr.Remove(GameEvent.PowerEnd, remove);
        EventMgr.Tigger(GameEvent.PowerEnd);
        // Just a.Signal was registered, so the log is empty if the removal matched and holds a
        // single "A()" if it did not.
        Assert.Equal(removed ? Array.Empty<string>() : new[] { "A()" }, _calls);
    }

    [Fact]
    public void RemoveTakesTheLastEqualRegistration()
    {
        var a = new Receiver("A", _calls);
        var b = new Receiver("B", _calls);
        EventMgr.Add(GameEvent.Start, a.Flag);
        EventMgr.Add(GameEvent.Start, b.Flag);
        EventMgr.Add(GameEvent.Start, a.Flag);
        // The registrations stand as A, B, A. Dropping the last equal one leaves A, B; dropping
        // the first would leave B, A, and the order asserted below tells the two apart.
        EventMgr.Remove(GameEvent.Start, a.Flag);
        EventMgr.Tigger(GameEvent.Start, true);
        Assert.Equal(new[] { "A(True)", "B(True)" }, _calls);
    }

    [Fact]
    public void AListenerThatIgnoresTheArgumentIsAnotherListenerThanATypedOne()
    {
        var a = new Receiver("A", _calls);
        EventMgr.Add(GameEvent.Start, a.Flag);
        // Start carries a bool, but a listener without parameters may register for it too. Flag
        // and Signal of one object are separate registrations, so removing Signal leaves Flag:
        // false logs "A(False)" and "A()", then true logs "A(True)" alone.
        EventMgr.Add(GameEvent.Start, a.Signal);
        EventMgr.Tigger(GameEvent.Start, false);
        EventMgr.Remove(GameEvent.Start, a.Signal);
        EventMgr.Tigger(GameEvent.Start, true);
        Assert.Equal(new[] { "A(False)", "A()", "A(True)" }, _calls);
    }

    [Fact]
    public void AListenerRemovingItselfFinishesThisDispatchAndMissesTheNext()
    {
        var a = new Receiver("A", _calls);
        var b = new Receiver("B", _calls);
        var c = new Receiver("C", _calls);
        // B unregisters in the middle of the dispatch. C sits behind it and must still be called;
        // a loop over a list that shrinks under it could skip C.
        b.OnCall = () => EventMgr.Remove(GameEvent.PowerEnd, b.Signal);
        EventMgr.Add(GameEvent.PowerEnd, a.Signal);
        EventMgr.Add(GameEvent.PowerEnd, b.Signal);
        EventMgr.Add(GameEvent.PowerEnd, c.Signal);

        EventMgr.Tigger(GameEvent.PowerEnd);
        Assert.Equal(new[] { "A()", "B()", "C()" }, _calls);
        _calls.Clear();
        EventMgr.Tigger(GameEvent.PowerEnd);
        Assert.Equal(new[] { "A()", "C()" }, _calls);
    }

    [Fact]
    public void AListenerRemovingALaterOneStillLetsItRunInThisDispatch()
    {
        var a = new Receiver("A", _calls);
        var b = new Receiver("B", _calls);
        // The hook runs on each call of A. In the first post B is removed but still called,
        // because the dispatch keeps the listeners it started with. In the second the removal
        // finds nothing and has no effect, which gives A, B, A.
        a.OnCall = () => EventMgr.Remove(GameEvent.AllBallStop, b.Signal);
        EventMgr.Add(GameEvent.AllBallStop, a.Signal);
        EventMgr.Add(GameEvent.AllBallStop, b.Signal);
        EventMgr.Tigger(GameEvent.AllBallStop);
        EventMgr.Tigger(GameEvent.AllBallStop);
        Assert.Equal(new[] { "A()", "B()", "A()" }, _calls);
    }

    [Fact]
    public void AListenerAddedDuringADispatchIsFirstCalledByTheNextPost()
    {
        var a = new Receiver("A", _calls);
        var late = new Receiver("Late", _calls);
        // The count is 1 while A is alone, so Late is registered during the first post. On the
        // second post it is 2, and the guard keeps A from registering Late again.
        a.OnCall = () => { if (EventMgr.ListenerCount(GameEvent.Start) == 1) EventMgr.Add(GameEvent.Start, late.Flag); };
        EventMgr.Add(GameEvent.Start, a.Flag);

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
        var miss = new Receiver("Miss", _calls);
        var param = new Baize.Game.Data.RegretBallParameter(2, true);
        // Both posts are made while AllBallStop is still being dispatched. They run to their end
        // before the outer dispatch moves on, so "Undo(2,True)" and "Miss()" stand between "Ctl()"
        // and "Later()". A queueing bus would put "Later()" second.
        controller.OnCall = () =>
        {
            EventMgr.Tigger(GameEvent.RegretBall, param);
            EventMgr.Tigger(GameEvent.HitBallAnError);
        };
        EventMgr.Add(GameEvent.AllBallStop, controller.Signal);
        EventMgr.Add(GameEvent.AllBallStop, later.Signal);
        EventMgr.Add(GameEvent.RegretBall, p => _calls.Add($"Undo({p.Round},{p.Auto})"));
        EventMgr.Add(GameEvent.HitBallAnError, miss.Signal);

        EventMgr.Tigger(GameEvent.AllBallStop);
        Assert.Equal(new[] { "Ctl()", "Undo(2,True)", "Miss()", "Later()" }, _calls);
    }

    [Fact]
    public void EveryListenerGetsTheSameArgument()
    {
        var seen = new List<object?>();
        var scene = new SceneGraph("Args");
        var hit = scene.CreateObject("ball").AddComponent<Marker>();
        EventMgr.Add(GameEvent.MainBallHitFirstBall, seen.Add);
        EventMgr.Add(GameEvent.MainBallHitFirstBall, x => seen.Add(x));
        // The using statement covers just the post, so the boxed listener is gone straight after
        // it. Together the three registrations cover a method group, a lambda and a boxed
        // listener.
        using (EventMgr.ListenBoxed(GameEvent.MainBallHitFirstBall, seen.Add))
            EventMgr.Tigger(GameEvent.MainBallHitFirstBall, hit);
        Assert.All(seen, x => Assert.Same(hit, x));
        // Needed beside the check above, since Assert.All passes on an empty list.
        Assert.Equal(3, seen.Count);
    }

    private sealed class Marker : Component { }

    [Fact]
    public void AFailingListenerStopsTheDispatchAndReachesThePoster()
    {
        var a = new Receiver("A", _calls);
        var b = new Receiver("B", _calls);
        a.OnCall = () => throw new InvalidOperationException("listener failed");
        EventMgr.Add(GameEvent.Power, a.Signal);
        EventMgr.Add(GameEvent.Power, b.Signal);
        // Assert.Throws accepts just the exact exception type, so together with the message this
        // shows that the exception arrives at the caller of Tigger unwrapped. B is never reached.
        var e = Assert.Throws<InvalidOperationException>(() => EventMgr.Tigger(GameEvent.Power));
        Assert.Equal("listener failed", e.Message);
        Assert.Equal(new[] { "A()" }, _calls);
    }

    [Fact]
    public void PostingOrRemovingWithoutListenersDoesNothing()
    {
        // Neither a post nor a removal may create an entry for an event that nobody has registered
        // for.
        EventMgr.Tigger(GameEvent.CreateBout);
        EventMgr.Remove(GameEvent.CreateBout, new Receiver("A", _calls).Signal);
        Assert.False(EventMgr.HasEntry(GameEvent.CreateBout));

        var a = new Receiver("A", _calls);
        EventMgr.Add(GameEvent.ClearStage, a.Signal);
        EventMgr.Remove(GameEvent.ClearStage, a.Signal);
        EventMgr.Tigger(GameEvent.ClearStage);
        Assert.True(EventMgr.HasEntry(GameEvent.ClearStage)); // an emptied event keeps its entry
        Assert.Equal(0, EventMgr.ListenerCount(GameEvent.ClearStage));
        Assert.Empty(_calls);

        EventMgr.Add(GameEvent.ClearStage, a.Signal);
        // Clear drops the entry together with its listeners, unlike Remove, which leaves an empty
        // entry behind.
        EventMgr.Clear();
        EventMgr.Tigger(GameEvent.ClearStage);
        Assert.Empty(_calls);
        Assert.False(EventMgr.HasEntry(GameEvent.ClearStage));
    }

    [Fact]
    public void ASubscriptionEndsOnceHoweverOftenItIsDisposed()
    {
        var a = new Receiver("A", _calls);
        EventMgr.Add(GameEvent.Combo, a.Count);
        // Listen adds a second registration equal to the one above. Since removal goes by
        // equality, a subscription has to remember that it has ended: a repeated removal would
        // find the plain registration, and the post of 1 would log nothing.
        var sub = EventMgr.Listen(GameEvent.Combo, a.Count);
        sub.Dispose();
        sub.Dispose(); // the second must not take the other registration with it
        EventMgr.Tigger(GameEvent.Combo, 1);
        Assert.Equal(new[] { "A(1)" }, _calls);
    }

    [Fact]
    public void TheEventsKeepTheirNumbersAndArgumentTypes()
    {
        // With numbers running from 1 to 67 and the gaps at 14 and 17, 67 - 2 = 65 events remain.
        Assert.Equal(65, GameEvent.All.Count());
        Assert.Equal(new[] { 1, 13, 25, 33, 46, 61, 62, 67 },
            new GameEventKey[] { GameEvent.StageLoadComplete, GameEvent.TargetBallIntoBag, GameEvent.MainBallHitFirstBall, GameEvent.PO_AddHP,
                GameEvent.PO_UseFreeBall, GameEvent.PO_AddOpenUI, GameEvent.Edit_DeleteVideoData, GameEvent.Guide_GetChest }.Select(e => e.Id));
        // The round trip also catches a number used twice, because ById could return just one of
        // the two events.
        foreach (var e in GameEvent.All) Assert.Same(e, GameEvent.ById(e.Id));
        // Nothing posts 0 (none), 14 (an obstacle pocketed) or 17 (a ball turned over).
        Assert.All(new[] { 0, 14, 17, -1, 68 }, n => Assert.Null(GameEvent.ById(n)));
        Assert.Equal(typeof(long), GameEvent.PO_AddGold.PayloadType);
        Assert.Equal(typeof(Baize.Game.Data.BallIntoBagParameter), GameEvent.TargetBallIntoBag.PayloadType);
        // An event without an argument has a null payload type.
        Assert.Null(GameEvent.Power.PayloadType);
    }

    [Fact]
    public void ABoxedListenerHearsAnEventChosenByItsNumber()
    {
        var heard = new List<object?>();
        // Number 40 is PO_AddGold and 4 is Power, as the posts below confirm by being heard.
        // Changing either number breaks code that picks events this way.
        var gold = GameEvent.ById(40)!;
        var power = GameEvent.ById(4)!;
        using var a = EventMgr.ListenBoxed(gold, heard.Add);
        using var b = EventMgr.ListenBoxed(power, heard.Add);
        EventMgr.Tigger(GameEvent.PO_AddGold, 250L);
        EventMgr.Tigger(GameEvent.Power);
        // A boxed listener receives the argument as an object, and null for an event that carries
        // none.
        Assert.Equal(new object?[] { 250L, null }, heard);
    }

    /// <summary>Hears Start while enabled and PowerEnd while alive.</summary>
    private sealed class Hearing : Component
    {
        public readonly List<string> Heard = new();

        /// <summary>
        /// Registered once in Awake, so switching the component off and on neither ends nor doubles
        /// it.
        /// </summary>
        protected override void Awake() => this.ListenWhileAlive(GameEvent.PowerEnd, () => Heard.Add("PowerEnd"));

        /// <summary>
        /// Registered anew each time the component is enabled. There is no matching removal here,
        /// because the helper ends the subscription when the component is disabled.
        /// </summary>
        protected override void OnEnable() => this.ListenWhileEnabled(GameEvent.Start, first => Heard.Add("Start " + first));
    }

    [Fact]
    public void AComponentsSubscriptionsEndWithItsEnabledTimeOrItsLife()
    {
        var host = new HeadlessHost(new SceneGraph("Bus"));
        var go = host.Scene.CreateObject("Hearing");
        var c = go.AddComponent<Hearing>();

        // Both posts are heard without a host step in between, so AddComponent has already run
        // Awake and OnEnable.
        EventMgr.Tigger(GameEvent.Start, true);
        EventMgr.Tigger(GameEvent.PowerEnd);
        c.Enabled = false;
        EventMgr.Tigger(GameEvent.Start, false); // not heard: disabled
        EventMgr.Tigger(GameEvent.PowerEnd);     // heard: still alive
        c.Enabled = true;
        c.Enabled = true;                        // enabling twice subscribes once
        EventMgr.Tigger(GameEvent.Start, false);
        Assert.Equal(new[] { "Start True", "PowerEnd", "PowerEnd", "Start False" }, c.Heard);

        GameObject.Destroy(go);
        // The counts are read after one step, which gives the destruction time to take effect.
        // Both kinds of subscription must then be gone.
        host.Step(1);
        Assert.Equal(0, EventMgr.ListenerCount(GameEvent.Start));
        Assert.Equal(0, EventMgr.ListenerCount(GameEvent.PowerEnd));
        host.Scene.Dispose();
    }
}
