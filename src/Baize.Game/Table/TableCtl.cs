using Baize.Engine.Physics;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Data;

namespace Baize.Game.Table;

/// <summary>
/// The table of the game scene: the current table model with its pockets, cushions and bed, the
/// room around it, and the stage label on the cloth.
/// </summary>
public sealed class TableCtl : Component
{
    public TableBottom? tableBottom;
    public List<SphereCollider> BagColliderList = new();
    public List<BagCtl> bags = new();
    public GameObject? go_Table;
    public MeshRenderer? label;
    public Transform? fieldContainer;

    public void UpdateTable()
    {
        throw new NotImplementedException();
    }

    public void UpdateField()
    {
        throw new NotImplementedException();
    }

    public void Show()
    {
        throw new NotImplementedException();
    }

    public void Hide()
    {
        throw new NotImplementedException();
    }

    public BagCtl? GetBag(BagType bagType)
    {
        foreach (var b in bags) if (b.bagType == bagType) return b;
        return null;
    }
}
