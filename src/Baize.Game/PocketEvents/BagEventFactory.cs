using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Core;
using Baize.Game.Data;

namespace Baize.Game.PocketEvents;

/// <summary>One row of the fixed table of pocket-event kinds.</summary>
public sealed record BagEventKind(
    int ID, string EventName, string ScriptName, object? ScriptParams, string SpriteName, int Count,
    ExecuteType ExeType, string EditorLabel, Type? Effect);

/// <summary>
/// The fixed table of pocket-event kinds and the factory that turns an event id and a pocket into an
/// event record and into its scene objects.
/// </summary>
public static class BagEventFactory
{
    public const string EffectTemplatePrefix = "Prefabs/pocketEffect/";
    public const string PredictionTemplate = "Prefabs/BagEvent/Prodiction2D";
    public const string TexturePrefix = "Textures/BagEvent/";
    /// <summary>Ids that name a kind without an effect: no file may name them.</summary>
    public static readonly int[] UnplaceableIDs = { 0, 4 };

    private const string Random = "随机";

    private static readonly Dictionary<int, BagEventKind> Kinds = new()
    {
        [0] = new(0, "SelectRandomEvent", "SelectRandomEvent", new List<int> { 2, 5, 6 }, "goodChance", 1, ExecuteType.INSTANT, Random, null),
        [1] = new(1, "RandomEvent", "RandomEvent", new List<int> { 7 }, "gun", 1, ExecuteType.BALLSTOP, Random, typeof(EventRandomPunish)),
        [2] = new(2, "AddHp", "AddHp", 1, "chalk", 1, ExecuteType.BALLSTOP, Random, typeof(EventAddHp)),
        [3] = new(3, "BagObstacle", "BagObstacle", null, "bu", 9999, ExecuteType.INSTANT, Random, typeof(EventPunishForbidenBag)),
        [4] = new(4, "AddObstacle", "AddObstacle", null, "", 1, ExecuteType.BALLSTOP, Random, null),
        [5] = new(5, "SetTargetLine", "SetTargetLine", 200, "", 1, ExecuteType.BALLSTOP, Random, typeof(EventSetTargetLine)),
        [6] = new(6, "AddRegret", "AddRegret", 1, "yaowan", 1, ExecuteType.BALLSTOP, "悔球", typeof(EventAddRegret)),
        [7] = new(7, "PunishTargetLine", "AddSetTargetLine", -1, "jiandao", 1, ExecuteType.BALLSTOP, Random, typeof(EventPunishTargetLine)),
        [8] = new(8, "AddBall", "AddBall", null, "shitou", 1, ExecuteType.BALLSTOP, Random, typeof(EventPunishBall)),
        [9] = new(9, "MinusBall", "MinusBall", null, "hammer", 1, ExecuteType.BALLSTOP, "锤子", typeof(EventHammer)),
        [10] = new(10, "AddSetTargetLine", "AddSetTargetLine", null, "baiqiuyanchang", 1, ExecuteType.BALLSTOP, "望远镜", typeof(EventAddTelecope)),
        [11] = new(11, "AddGold", "AddGold", 1, "coin", 1, ExecuteType.BALLSTOP, "金币", typeof(EventAddCoin)),
        [12] = new(12, "AddSetMainBallLine", "AddSetMainBallLine", 10, "baiqiuyanchang", 1, ExecuteType.BALLSTOP, Random, typeof(EventAddMainTelecope)),
        [13] = new(13, "SetMainBallLine", "SetMainBallLine", 100, "baiqiuyanchang", 1, ExecuteType.BALLSTOP, Random, typeof(EventSetMainLine)),
        [14] = new(14, "AddFreeBall", "AddFreeBall", 1, "birdPocket", 1, ExecuteType.BALLSTOP, "自由球", typeof(EventAddFreeBall)),
        [15] = new(15, "AddForbidenBag", "AddForbidenBag", 1, "bu", 1, ExecuteType.BALLSTOP, Random, typeof(EventAddForbidenBag)),
        [16] = new(16, "AddFreeBall", "AddFreeBall", 1, "birdIdle", 1, ExecuteType.BALLSTOP, Random, typeof(EventAddFreeBall)),
    };

    private static readonly BagEventKind Other = new(-1, "", "", null, "", 1, ExecuteType.INSTANT, Random, null);

    /// <summary>The kind of an id; ids outside the table give the inert kind (no names, no artwork).</summary>
    public static BagEventKind GetKind(int eventID) => Kinds.GetValueOrDefault(eventID) ?? Other with { ID = eventID };

    /// <summary>Whether the table defines that id.</summary>
    public static bool IsKnown(int eventID) => Kinds.ContainsKey(eventID);

    /// <summary>The pocket of an index 0 to 5; anything else is an error.</summary>
    public static BagType GetBagType(int index)
    {
        if (!Enum.IsDefined(typeof(BagType), index))
            throw new ArgumentOutOfRangeException(nameof(index), index, "A pocket index is 0 to 5.");
        return (BagType)index;
    }

    /// <summary>The label the stage editor shows for an id.</summary>
    public static string GetEventName(int eventID) => GetKind(eventID).EditorLabel;

    /// <summary>The effect component chosen by an event name (a plain <see cref="EventBase"/> for names outside the table).</summary>
    public static Type GetEffectType(string eventName)
    {
        foreach (var k in Kinds.Values)
            if (k.EventName == eventName && k.Effect != null) return k.Effect;
        return typeof(EventBase);
    }

    /// <summary>A new event record of that kind at that pocket, with one trigger on an object ball dropping into it.</summary>
    public static BagEvent CreateBagEvent(int eventID, int bagSiteIndex)
    {
        var kind = GetKind(eventID);
        object? parameters = kind.ScriptParams;
        // The telescope kind carries a fresh random 3 to 5 (kept on the record; no effect reads it).
        if (eventID == 10) parameters = System.Random.Shared.Next(3, 6);
        var e = new BagEvent(kind.EventName, Guid.NewGuid().ToString(), GameEvent.TargetBallIntoBag, GetBagType(bagSiteIndex),
            kind.ScriptName, parameters, kind.SpriteName, kind.Count, 1, kind.ExeType) { ID = eventID };
        // The cloth never fires: it only blocks its pocket.
        if (eventID == 3) e.PauseTriggers();
        return e;
    }

    /// <summary>
    /// The event's 3D object with its effect component (Model = data). A kind without artwork gets an
    /// empty object; a missing template is logged once and an empty object stands in for it.
    /// Ids without an effect (0 and 4) cannot be built.
    /// </summary>
    public static GameObject CreateEventBaseComponent(SceneGraph scene, BagEvent data, Transform? parent = null)
    {
        if (Array.IndexOf(UnplaceableIDs, data.ID) >= 0)
            throw new InvalidOperationException($"Pocket event {data.ID} (\"{data.EventName}\") has no effect and cannot be placed.");
        GameObject? go = null;
        if (data.SpriteName.Length > 0)
        {
            var path = EffectTemplatePrefix + data.SpriteName;
            if (scene.Templates.Contains(path)) go = scene.Instantiate(path, parent);
            else PocketEventArt.For(scene).WarnOnce(path);
        }
        go ??= scene.CreateObject(data.SpriteName.Length > 0 ? data.SpriteName : "PocketEvent", parent);
        if (go.GetComponent<EventObject3D>() == null) go.AddComponent<EventObject3D>();
        var effect = (EventBase)Activator.CreateInstance(GetEffectType(data.EventName))!;
        effect.Model = data;
        go.AddComponent(effect);
        return go;
    }

    /// <summary>
    /// The 2D prediction card of an announcement: the card template with the kind's picture on
    /// "item"/"image" and the pocket's corner picture on "corner", both at their pictures' sizes.
    /// A missing template gives an empty card (logged once).
    /// </summary>
    public static GameObject CreatePrediction2DComponent(SceneGraph scene, int eventID, int bagSite, Transform? parent = null)
    {
        var sprite = GetKind(eventID).SpriteName;
        GameObject go;
        if (scene.Templates.Contains(PredictionTemplate)) go = scene.Instantiate(PredictionTemplate, parent)!;
        else
        {
            PocketEventArt.For(scene).WarnOnce(PredictionTemplate);
            go = scene.CreateObject("Prodiction2D", parent);
        }
        if (go.GetComponent<PredictionObject>() == null) go.AddComponent<PredictionObject>();
        var art = PocketEventArt.For(scene);
        SetPicture(art, go.Transform.Find("corner"), TexturePrefix + CornerName(bagSite));
        SetPicture(art, go.Transform.Find("item/image"), TexturePrefix + sprite);
        return go;
    }

    private static void SetPicture(PocketEventArt art, Transform? at, string resource)
    {
        var image = at?.GameObject.GetComponent<Image>();
        if (image == null) return;
        var sprite = art.Find(resource);
        if (sprite == null) { art.WarnOnce(resource); return; }
        image.Sprite = sprite;
        image.SetNativeSize();
    }

    /// <summary>The picture that names a pocket on a prediction card.</summary>
    public static string CornerName(int site) => site switch
    {
        1 => "中袋1",
        2 => "角袋2",
        3 => "角袋4",
        4 => "中袋2",
        5 => "角袋3",
        _ => "角袋1",
    };
}
