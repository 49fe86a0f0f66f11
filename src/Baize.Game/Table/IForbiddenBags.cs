using Baize.Game.Data;

namespace Baize.Game.Table;

/// <summary>
/// Says whether a pocket is closed for the current shot. The pocket-event manager on the game
/// controller's object answers it; without one every pocket is open.
/// </summary>
public interface IForbiddenBags
{
    bool IsForbidenBag(BagType bagType);
}
