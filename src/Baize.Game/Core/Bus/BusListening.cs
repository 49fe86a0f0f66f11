using Baize.Engine.Scene;

namespace Baize.Game.Core;

/// <summary>
/// How a component hears the bus: the subscription is the component's and ends with it, so nothing
/// has to be removed by hand. <c>ListenWhileEnabled</c> (from OnEnable) lasts until the next OnDisable;
/// <c>ListenWhileAlive</c> (from Awake) lasts until the component is destroyed.
/// </summary>
public static class BusListening
{
    public static void ListenWhileEnabled<T>(this Component owner, GameEvent<T> type, Action<T> listener) =>
        owner.DisposeOnDisable(EventMgr.Listen(type, listener));

    public static void ListenWhileEnabled(this Component owner, GameEventKey type, Action listener) =>
        owner.DisposeOnDisable(EventMgr.Listen(type, listener));

    public static void ListenWhileAlive<T>(this Component owner, GameEvent<T> type, Action<T> listener) =>
        owner.DisposeOnDestroy(EventMgr.Listen(type, listener));

    public static void ListenWhileAlive(this Component owner, GameEventKey type, Action listener) =>
        owner.DisposeOnDestroy(EventMgr.Listen(type, listener));
}
