using Baize.Game.Player;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Physics;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Scenes.Content;

namespace Baize.Game.Table;

/// <summary>
/// The table of the game scene: the current table model (its pockets, cushions and bed come with it),
/// the room around it under <see cref="fieldContainer"/>, and the stage label on the cloth. The model
/// follows the equipped table ("Prefabs/Table/table" + id; a special stage always has "table5") and
/// the room the equipped field ("Prefabs/Field/Field_" + id); both are rebuilt when the table is
/// enabled and when the player equips another. An id without a model falls back to the first one,
/// with a log line, so a damaged save never leaves the balls without a table.
/// </summary>
public sealed class TableCtl : Component
{
    public const string TablePrefix = "Prefabs/Table/table";
    public const string SpecialTable = "Prefabs/Table/table5";
    public const string FieldPrefix = "Prefabs/Field/Field_";
    public const string LabelPrefix = "Textures/label/";
    public const int FallbackTableID = 1, FallbackFieldID = 1;

    public TableBottom? tableBottom { get; private set; }
    /// <summary>The pockets' trigger spheres.</summary>
    public List<SphereCollider> BagColliderList { get; private set; } = new();
    public List<BagCtl> bags { get; private set; } = new();
    public GameObject? go_Table;
    /// <summary>The stage label lying on the cloth (stages 1 and 2).</summary>
    public MeshRenderer? label { get; private set; }
    public Transform? fieldContainer;

    protected override void Awake()
    {
        if (label == null) label = CreateLabel();
    }

    protected override void OnEnable()
    {
        this.ListenWhileEnabled(GameEvent.PO_SetTable, OnSetTable);
        this.ListenWhileEnabled(GameEvent.PO_SetField, UpdateField);
        UpdateTable();
        UpdateField();
    }

    protected override void OnDisable()
    {
        ClearField();
    }

    // A table equipped while a stage is on it waits for the next stage: the balls and the pocket events
    // of this one stay on the pockets they were placed at.
    private bool _tablePending;

    private void OnSetTable()
    {
        if (GameCtl.Instance?.Stage != null) _tablePending = true;
        else UpdateTable();
    }

    /// <summary>Replaces the table model: "table5" for a special stage, else the equipped table.</summary>
    public void UpdateTable()
    {
        _tablePending = false;
        if (go_Table != null)
        {
            // Out of the physics at once; the object itself goes at the end of the frame.
            go_Table.SetActive(false);
            GameObject.Destroy(go_Table);
            go_Table = null;
        }
        var stage = GameCtl.Instance?.Stage;
        string path;
        if (stage != null && stage.Type == StageType.Special) path = SpecialTable;
        else
        {
            int id = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.NowTableID : FallbackTableID;
            path = TablePrefix + id;
        }
        if (!Scene.Templates.Contains(path))
        {
            Log.Warning($"球桌 \"{path}\" 不存在，改用 \"{TablePrefix}{FallbackTableID}\"");
            path = TablePrefix + FallbackTableID;
        }
        go_Table = Scene.Instantiate(path, Transform);
        FindParts();
    }

    /// <summary>Replaces the room with the equipped field, at the container's origin.</summary>
    public void UpdateField()
    {
        if (fieldContainer == null) return;
        ClearField();
        int id = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.NowFieldID : FallbackFieldID;
        string path = FieldPrefix + id;
        if (!Scene.Templates.Contains(path))
        {
            Log.Warning($"场景 \"{path}\" 不存在，改用 \"{FieldPrefix}{FallbackFieldID}\"");
            path = FieldPrefix + FallbackFieldID;
        }
        var field = Scene.Instantiate(path, fieldContainer);
        if (field != null) field.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Shows the table, with the label of stages 1 and 2.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        if (_tablePending) UpdateTable();
        if (label == null) return;
        var stage = GameCtl.Instance?.Stage;
        var texture = stage == null || stage.StageID > 2 ? null : TableLabels.Get(LabelPrefix + stage.StageID);
        if (texture == null)
        {
            label.GameObject.SetActive(false);
            return;
        }
        label.Material!.MainTexture = texture;
        label.GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>The first pocket of that kind, or null.</summary>
    public BagCtl? GetBag(BagType bagType)
    {
        foreach (var b in bags) if (b.bagType == bagType) return b;
        return null;
    }

    // The pockets and the bed of the current model.
    private void FindParts()
    {
        bags.Clear();
        BagColliderList.Clear();
        tableBottom = null;
        if (go_Table == null) return;
        go_Table.GetComponentsInChildren(bags, true);
        foreach (var b in bags)
            if (b.GetComponent<SphereCollider>() is { } c) BagColliderList.Add(c);
        tableBottom = go_Table.GetComponentInChildren<TableBottom>(true);
    }

    private void ClearField()
    {
        if (fieldContainer == null) return;
        for (int i = fieldContainer.ChildCount - 1; i >= 0; i--)
        {
            var child = fieldContainer.GetChild(i).GameObject;
            child.SetActive(false);
            GameObject.Destroy(child);
        }
    }

    private MeshRenderer CreateLabel()
    {
        var go = Scene.CreateObject("label", Transform);
        go.Transform.LocalPosition = TableLabels.Position;
        var r = go.AddComponent(new MeshRenderer(TableLabels.Mesh, TableLabels.Material));
        go.SetActive(false);
        return r;
    }
}
