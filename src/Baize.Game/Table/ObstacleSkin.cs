using Baize.Game.Core;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Flow;

namespace Baize.Game.Table;

/// <summary>
/// Makes an obstacle's wood, metal and trim match the current table: every renderer's own material
/// named after one of the three reference materials (its name followed by " (Instance)") takes the
/// look of the table's surface of that kind (<see cref="TableSkin"/>). Follows the equipped table.
/// </summary>
public sealed class ObstacleSkin : Component
{
    public Material? wood;
    public Material? metal;
    public Material? taini;

    private readonly List<MeshRenderer> _renderers = new();

    protected override void OnEnable()
    {
        this.ListenWhileEnabled(GameEvent.PO_SetTable, UpdateSkin);
        UpdateSkin();
    }

    public void UpdateSkin()
    {
        var skin = GameCtl.Instance?.TableCtl?.go_Table?.GetComponent<TableSkin>();
        if (skin == null) return;
        _renderers.Clear();
        GameObject.GetComponentsInChildren(_renderers, true);
        foreach (var r in _renderers)
        {
            if (r.SharedMaterial == null) continue;
            var own = r.Material!;
            Material? source = null;
            if (wood != null && own.Name == wood.Name + " (Instance)") source = skin.wood?.DrawMaterial;
            else if (metal != null && own.Name == metal.Name + " (Instance)") source = skin.metal?.DrawMaterial;
            else if (taini != null && own.Name == taini.Name + " (Instance)") source = skin.taini?.DrawMaterial;
            if (source != null) own.CopyPropertiesFrom(source);
        }
        _renderers.Clear();
    }
}
