using Baize.Engine.Scene;

namespace Baize.Game.Core;

/// <summary>
/// Reports each launch of the game (an app activation) through <see cref="AnalyticsMgr"/>. One per game:
/// a second copy (its screen built again) removes itself and reports nothing.
/// </summary>
public sealed class AppEventsMgr : Component
{
    private sealed class Once
    {
        public bool isInit;
    }

    private static Once State => GameContext.Current.State<Once>();

    /// <summary>Whether this game has its app-events reporter.</summary>
    public static bool isInit => State.isInit;

    protected override void Awake()
    {
        var st = State;
        if (st.isInit)
        {
            GameObject.Destroy(this);
            return;
        }
        st.isInit = true;
        AnalyticsMgr.ReportActivation();
    }
}
