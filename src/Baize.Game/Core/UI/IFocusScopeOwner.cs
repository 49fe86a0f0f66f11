using Baize.Engine.Interface;

namespace Baize.Game.Core.UI;

/// <summary>
/// A modal panel that says where the keys' focus may go while it is up (by default the whole panel,
/// with the arrow keys moving the focus): a panel that leaves the arrows to the table beneath says so here.
/// </summary>
public interface IFocusScopeOwner
{
    FocusScope FocusScope { get; }
}
