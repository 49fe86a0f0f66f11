using Baize.Engine.Interface;
using Baize.Engine.Scene;

namespace Baize.Game.Flow.UI;

/// <summary>
/// A thin stand-in for the screen manager of a later issue: the game canvas with the game panel, the
/// lives window and the tips. Reached through <see cref="Instance"/>.
/// </summary>
public sealed class StandInUIMgr : Component
{
    public static StandInUIMgr? Instance { get; private set; }

    public Canvas canvas = null!;
    public GamePanel GamePanel = null!;
    public HPNotEnoughWindow HPNotEnoughWindow = null!;
    public TipsView tips = null!;

    public void Tips(string content) => throw new NotImplementedException();
    public void TipsDebug(string content) => throw new NotImplementedException();
}
