/*
 * Lets the player look through the cues and tables and equip or buy them. CueTableWindow holds two
 * pages and keeps one active at a time; each page builds a grid of slots from its catalogue when
 * enabled, and draws the equipped item in an EquipmentPreview. Slots keep no copy of what the
 * player owns: they read UserDataMgr.PlayerData at each redraw and send choices back through
 * UserDataMgr. The pages redraw when PO_SetCue, PO_SetTable or PO_BuyTable arrives, so a tap does
 * not update the slots directly. A slot from Build has no cue or table until Init gives it one, so
 * Init must come before any redraw or tap.
 */
using System.Globalization;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Core;
using Baize.Game.Core.Locale;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Player;
using Baize.Game.Progression.Currency;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Progression.Upgrades;

/// <summary>The pictures and names of the cues and tables, drawn by the screens that own them.</summary>
public sealed class EquipmentLooks
{
    /// <summary>
    /// This default ignores the id, so until a screen supplies its own function the cues all share
    /// one icon; the Table default does the same.
    /// </summary>
    public Func<int, Sprite> Cue = _ => ProceduralSprites.Icon(IconKind.Cue, 64);
    public Func<int, Sprite> Table = _ => ProceduralSprites.RoundedRect(20);
    /// <summary>
    /// The default name is the id in invariant digits, so cue 3 is called "3" in any system
    /// culture.
    /// </summary>
    public Func<int, string> CueName = id => id.ToString(CultureInfo.InvariantCulture);
    public Func<int, string> TableName = id => id.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Read only while a slot is being built; when null, the slot gets no cup icon and shows just
    /// the count.
    /// </summary>
    public Sprite? Cup;
}

/// <summary>
/// The cue and table window: the cue page and the table page, one at a time. It opens on the page of
/// a new cue (first) or a new table and takes that one's "new" marker away; otherwise on the page it
/// showed last.
/// </summary>
public sealed class CueTableWindow : WindowBase
{
    /// <summary>
    /// The pages' own active flags are the sole record of which page is open; there is no separate
    /// field to keep in step.
    /// </summary>
    public CueWindow cueWindow = null!;
    public TableWindow tableWindow = null!;
    /// <summary>The cups display under the window, shown again when it closes.</summary>
    public GameObject? cupShow;
    public Text? text_cups;
    public Button? btn_cue, btn_table;

    /// <summary>
    /// Picks the page after the base has shown the window. A cue prompt wins over a table prompt,
    /// and only the prompt acted on is cleared, so with both pending the table's stays set for a
    /// later opening.
    /// </summary>
    public override void Show(bool isFade, float fadeTime, Action? call)
    {
        base.Show(isFade, fadeTime, call);
        // The last child is the one that pops, so the order of the window's children matters: a
        // child appended after it would take the animation instead.
        ShowHide.Pop(Transform.GetChild(Transform.ChildCount - 1));
        if (UserDataMgr.IsLoaded)
        {
            var p = UserDataMgr.PlayerData;
            if (p.ShowNewCuePrompt)
            {
                // False marks a page change made by code, which skips the click feedback meant for
                // a tap.
                OnBtn_Cue(false);
                UserDataMgr.SetNewCuePrompt(false);
            }
            else if (p.ShowNewTablePrompt)
            {
                OnBtn_Table(false);
                UserDataMgr.SetNewTablePrompt(false);
            }
            Strings.Set(text_cups, "{0} cups won", p.CupSet.Count);
        }
        // Reached with neither page active when no prompt chose one and none was left open, as on
        // a first opening. A page left active from last time is kept as it is.
        if (!cueWindow.GameObject.ActiveSelf && !tableWindow.GameObject.ActiveSelf) OnBtn_Cue(false);
        // Needed for the case where a page was already open, since then neither OnBtn method ran
        // to colour the tabs.
        MarkTabs();
    }

    /// <summary>
    /// Restoring the cups here rather than in OnBtn_Close covers the other ways of closing too,
    /// such as a city's Go button, which calls Hide on this window directly.
    /// </summary>
    protected override void OnDisable()
    {
        cupShow?.SetActive(true);
        base.OnDisable();
    }

    /// <summary>
    /// The public overloads are for taps; the private ones take a flag so that Show can change page
    /// without the click.
    /// </summary>
    public void OnBtn_Cue() => OnBtn_Cue(true);
    public void OnBtn_Table() => OnBtn_Table(true);

    /// <summary>
    /// The other page is hidden before this one is shown, so the two are not active together. A tap
    /// on the tab already open gives the click but does not show the page again, which avoids
    /// rebuilding its slots.
    /// </summary>
    private void OnBtn_Cue(bool click)
    {
        if (click) CurrencyUi.Click();
        tableWindow.Hide(false, 0f, null);
        if (!cueWindow.GameObject.ActiveSelf) cueWindow.Show(false, 0f, null);
        MarkTabs();
    }

    private void OnBtn_Table(bool click)
    {
        if (click) CurrencyUi.Click();
        cueWindow.Hide(false, 0f, null);
        if (!tableWindow.GameObject.ActiveSelf) tableWindow.Show(false, 0f, null);
        MarkTabs();
    }

    // The tab of the page on show is lit, the other dimmed.
    private void MarkTabs()
    {
        // Only the cue page is tested, so with neither page active the table tab would light up;
        // Show therefore makes sure a page is open before its last call here.
        bool cue = cueWindow.GameObject.ActiveSelf;
        // The type test also covers a missing button or a target graphic that is not an Image;
        // that tab is then left alone.
        if (btn_cue?.TargetGraphic is Image a) a.Color = cue ? Color.White : new Color(0.55f, 0.6f, 0.75f);
        if (btn_table?.TargetGraphic is Image b) b.Color = cue ? new Color(0.55f, 0.6f, 0.75f) : Color.White;
    }

    public void OnBtn_Close()
    {
        CurrencyUi.Click();
        Hide(true, FadeTime, null);
    }
}

/// <summary>The big picture of the cue or table on show, its name and whether it is equipped.</summary>
public sealed class EquipmentPreview
{
    public Image picture = null!;
    public Text name = null!;
    /// <summary>
    /// Reads "Equipped" for the item in use; the table page blanks it when previewing another one.
    /// </summary>
    public Text state = null!;
}

/// <summary>
/// The cue page: one slot per cue in the catalogue's order and the equipped cue shown large. A slot
/// selects an owned cue; the others say how many cups bring them.
/// </summary>
public sealed class CueWindow : PanelBase
{
    /// <summary>
    /// The pitch of the grid, not the drawn size: Build takes 16 off the width and 14 off the
    /// height to leave gaps.
    /// </summary>
    public const float SlotWidth = 400f, SlotHeight = 160f;
    public const int Columns = 2;

    public RectTransform container = null!;
    /// <summary>
    /// In catalogue order, so a position here is the cue's place in GetCueList and not its CueID.
    /// </summary>
    public readonly List<CueSlot> cueSlotList = new();
    public EquipmentPreview go_cue = null!;
    /// <summary>
    /// Slots ask for pictures and names at each redraw, so a replacement appears at the next
    /// UpdateUI; its Cup appears only once the slots are rebuilt.
    /// </summary>
    public EquipmentLooks looks = new();

    protected override void OnEnable()
    {
        // All slots redraw because a change touches two of them: the tick leaves the old cue and
        // appears on the new one.
        this.ListenWhileEnabled(GameEvent.PO_SetCue, _ => { UpdateModel(); foreach (var s in cueSlotList) s.UpdateUI(); });
        UpdateUI();
        UpdateModel();
        // Raised last, when the slots are already in the list and GetSlot can find them.
        EventMgr.Tigger(GameEvent.Guide_OpenCueWindow);
    }

    /// <summary>Always without a fade.</summary>
    public override void Hide(bool isFade, float fadeTime, Action? call) => base.Hide(false, 0f, call);

    /// <summary>
    /// Replaces the slots altogether, so repeated calls do not pile up a second grid; a change of
    /// ownership or choice needs only CueSlot.UpdateUI.
    /// </summary>
    public void UpdateUI()
    {
        foreach (var s in cueSlotList) GameObject.Destroy(s.GameObject);
        cueSlotList.Clear();
        var cues = LocalData_Cue.Instance.GetCueList();
        for (int i = 0; i < cues.Count; i++)
        {
            // Columns run left to right and rows downward, hence the negative y. For i = 3 the
            // column is 1 and the row 1, giving the centre (600, -240).
            var slot = CueSlot.Build(container.Transform, this, new Vector2(i % Columns * SlotWidth + SlotWidth / 2f, -(i / Columns) * SlotHeight - SlotHeight / 2f));
            // Gives the slot its cue and draws it for the first time.
            slot.Init(cues[i]);
            cueSlotList.Add(slot);
        }
        // Adding Columns - 1 before the integer division rounds the rows up: 5 cues need 3 rows,
        // 480 units, and an empty catalogue gives 0.
        container.SizeDelta = new Vector2(Columns * SlotWidth, (cues.Count + Columns - 1) / Columns * SlotHeight);
    }

    /// <summary>The equipped cue, large.</summary>
    public void UpdateModel()
    {
        // Without player data there is no equipped cue to ask for, so the preview keeps whatever
        // it showed.
        if (!UserDataMgr.IsLoaded) return;
        int id = UserDataMgr.PlayerData.NowCueID;
        go_cue.picture.Sprite = looks.Cue(id);
        Strings.Set(go_cue.name, looks.CueName(id));
        Strings.Set(go_cue.state, "Equipped");
    }

    /// <summary>The slot at that position, or none past the end.</summary>
    public CueSlot? GetSlot(int index) => index >= 0 && index < cueSlotList.Count ? cueSlotList[index] : null;
}

/// <summary>A cue of the cue page: its picture (dark while out of reach), and equipped, owned or the cups it needs.</summary>
public sealed class CueSlot : Component
{
    /// <summary>
    /// Null until Init; Owned, ShowsPicture and SetCue read it.
    /// </summary>
    public Cue cue = null!;
    public CueWindow window = null!;
    /// <summary>
    /// Shown on each owned cue, despite the name; the tick in select is what marks the equipped
    /// one.
    /// </summary>
    public GameObject selectFrame = null!;
    public GameObject select = null!;
    public Image rawImage = null!;
    public GameObject go_cup = null!;
    public Text text_needCupCount = null!;
    public Text text_name = null!;
    /// <summary>
    /// Shown only on cues whose picture is dark; the next cue to unlock shows its cup count without
    /// it.
    /// </summary>
    public GameObject go_lock = null!;

    public const string LockedTip = "Win {0} cups to unlock this cue";

    public void Init(Cue c)
    {
        cue = c;
        UpdateUI();
    }

    /// <summary>
    /// False while player data is not loaded, so callers can ask at any time.
    /// </summary>
    public bool Owned => UserDataMgr.IsLoaded && UserDataMgr.PlayerData.HaveCueSet.Contains(cue.CueID);

    /// <summary>The next cue to unlock shows its own picture; those beyond it a dark one.</summary>
    public bool ShowsPicture => Owned || LocalData_Cue.Instance.GetCueByCupCount(UserDataMgr.PlayerData.CupSet.Count)?.CueID == cue.CueID;

    public void UpdateUI()
    {
        // Everything that depends on state is switched off first, so the branches below only
        // switch on, and a slot going from locked to owned keeps nothing from its old state.
        go_cup.SetActive(false);
        selectFrame.SetActive(false);
        select.SetActive(false);
        go_lock.SetActive(false);
        // Must come before ShowsPicture, which goes on to read PlayerData when Owned is false.
        if (!UserDataMgr.IsLoaded) return;
        rawImage.Sprite = window.looks.Cue(cue.CueID);
        rawImage.Color = ShowsPicture ? Color.White : new Color(0.12f, 0.13f, 0.2f, 0.9f);
        Strings.Set(text_name, window.looks.CueName(cue.CueID));
        if (Owned)
        {
            selectFrame.SetActive(true);
            select.SetActive(UserDataMgr.PlayerData.NowCueID == cue.CueID);
        }
        else
        {
            go_cup.SetActive(true);
            // An unowned cue is in one of two states: the one GetCueByCupCount returns for the
            // cups won has its picture and cup count, while the others are dark and carry the lock
            // as well.
            go_lock.SetActive(!ShowsPicture);
            Strings.Set(text_needCupCount, "{0} cups", cue.UnlockCup);
        }
    }

    /// <summary>Equips the cue when it is the player's; a cue out of reach says how many cups bring it.</summary>
    public void SetCue()
    {
        CurrencyUi.Click();
        if (!Owned)
        {
            UIMgr.Instance?.Tips(Strings.F(LockedTip, cue.UnlockCup));
            return;
        }
        // Nothing is redrawn here; the tick and the large picture move when PO_SetCue reaches the
        // page.
        UserDataMgr.SetCue(cue.CueID);
    }

    /// <summary>
    /// Builds the slot's objects by code and wires its tap, but leaves cue unset and the texts
    /// empty for Init to fill. The centre is measured from the parent's top left corner.
    /// </summary>
    public static CueSlot Build(Transform parent, CueWindow window, Vector2 centre)
    {
        var bg = Ui.Image(parent, "CueSlot", ProceduralSprites.RoundedRect(24, 3, new Color(1, 1, 1, 0.18f)), new Color(0.06f, 0.08f, 0.2f, 0.85f));
        // 400 by 160 less the gaps gives a 384 by 146 slot.
        bg.RectTransform.Place(new Vector2(0, 1), new Vector2(SlotW - 16, SlotH - 14), centre, new Vector2(0.5f, 0.5f));
        var frame = Ui.Image(bg.Transform, "selectFrame", ProceduralSprites.RoundedRect(24, 5, Hex("#62C7FF")), new Color(0.2f, 0.35f, 0.8f, 0.35f));
        frame.RectTransform.Stretch();
        // Decorations are not raycast targets, which leaves taps to the background that carries
        // the button.
        frame.RaycastTarget = false;
        var pic = Ui.Image(bg.Transform, "rawImage", null, Color.White, ImageType.Simple);
        pic.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(340, 38), new Vector2(0, 18));
        pic.PreserveAspect = true;
        pic.RaycastTarget = false;
        var name = Ui.Text(bg.Transform, "text_name", "", 26f, Color.White, TextAnchor.MiddleLeft);
        name.FontStyle = FontStyle.Bold;
        name.RectTransform.Place(new Vector2(0, 0), new Vector2(220, 40), new Vector2(24, 34), new Vector2(0, 0.5f));
        var tick = Ui.Image(bg.Transform, "select", ProceduralSprites.Circle(64), Hex("#2FA33A"));
        tick.RectTransform.Place(new Vector2(1, 0), new Vector2(48, 48), new Vector2(-40, 36), new Vector2(0.5f, 0.5f));
        tick.RaycastTarget = false;
        var check = Ui.Image(tick.Transform, "icon", ProceduralSprites.Icon(IconKind.Check, 64), Color.White);
        check.RectTransform.SizeDelta = new Vector2(32, 32); check.RaycastTarget = false;
        // Shares the bottom right corner with the tick; they do not clash because UpdateUI shows
        // the tick only on owned cues and the cups only on the rest.
        var cup = Ui.Element(bg.Transform, "go_cup").Place(new Vector2(1, 0), new Vector2(170, 44), new Vector2(-100, 34), new Vector2(0.5f, 0.5f));
        if (window.looks.Cup is { } cupSprite)
        {
            var icon = Ui.Image(cup.Transform, "img_cup", cupSprite, Hex("#FFD255"), ImageType.Simple);
            icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(20, 0), new Vector2(0.5f, 0.5f));
            icon.RaycastTarget = false;
        }
        var need = Ui.Text(cup.Transform, "text_needCupCount", "", 26f, Hex("#FFE27A"), TextAnchor.MiddleLeft);
        need.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(130, 40), new Vector2(44, 0), new Vector2(0, 0.5f));
        // Has the same offset as the picture, so the lock sits on the middle of the darkened cue.
        var lockImg = Ui.Image(bg.Transform, "go_lock", ProceduralSprites.Circle(64, 3, Hex("#C9D4FF")), new Color(0.05f, 0.07f, 0.18f, 0.9f));
        lockImg.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(56, 56), new Vector2(0, 18));
        lockImg.RaycastTarget = false;
        var q = Ui.Text(lockImg.Transform, "text", "?", 34f, Hex("#C9D4FF"));
        q.FontStyle = FontStyle.Bold;
        q.RectTransform.Stretch();
        var slot = bg.GameObject.AddComponent(new CueSlot
        {
            window = window, selectFrame = frame.GameObject, select = tick.GameObject, rawImage = pic, go_cup = cup.GameObject,
            text_needCupCount = need, text_name = name, go_lock = lockImg.GameObject,
        });
        bg.GameObject.AddComponent(new Button { TargetGraphic = bg, PressedScale = 0.96f }).OnClick.AddListener(slot.SetCue);
        return slot;
    }

    /// <summary>
    /// Taken from the page's constants so that the drawn slot follows the grid if its pitch
    /// changes.
    /// </summary>
    private const float SlotW = CueWindow.SlotWidth, SlotH = CueWindow.SlotHeight;
}

/// <summary>
/// The table page: one slot per table in the catalogue's order and the table on show large. A slot
/// selects a table the player has; an unlocked one not yet paid for shows its price and a buy button.
/// </summary>
public sealed class TableWindow : PanelBase
{
    public const float SlotWidth = 400f, SlotHeight = 160f;
    public const int Columns = 2;

    public RectTransform container = null!;
    /// <summary>
    /// Filled on enable and emptied on disable, so GetSlot finds nothing while the page is closed.
    /// </summary>
    public readonly List<TableSlot> slotList = new();
    public EquipmentPreview nowTable = null!;
    public EquipmentLooks looks = new();
    /// <summary>The table the preview shows.</summary>
    public int shownTableID { get; private set; }

    protected override void OnEnable()
    {
        // A new choice moves both the large picture and the tick, so the preview is set as well as
        // the slots; a purchase alone changes only the slots.
        this.ListenWhileEnabled(GameEvent.PO_SetTable, _ => { SetTable(UserDataMgr.PlayerData.NowTableID); Redraw(); });
        this.ListenWhileEnabled(GameEvent.PO_BuyTable, _ => Redraw());
        // Runs even without player data: the slots then show picture and name only, and the
        // preview waits for the next enable or choice.
        CreateSlot();
        if (UserDataMgr.IsLoaded) SetTable(UserDataMgr.PlayerData.NowTableID);
        nowTable.picture.GameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        foreach (var s in slotList) GameObject.Destroy(s.GameObject);
        slotList.Clear();
        // The preview's picture is switched separately from the page, here and in OnEnable, so the
        // two calls must stay paired.
        nowTable.picture.GameObject.SetActive(false);
        base.OnDisable();
    }

    /// <summary>Always without a fade.</summary>
    public override void Hide(bool isFade, float fadeTime, Action? call) => base.Hide(false, 0f, call);

    /// <summary>
    /// Updates the slots in place, unlike CreateSlot, which destroys and rebuilds them.
    /// </summary>
    private void Redraw()
    {
        foreach (var s in slotList) s.UpdateUI();
    }

    public void CreateSlot()
    {
        foreach (var s in slotList) GameObject.Destroy(s.GameObject);
        slotList.Clear();
        var tables = LocalData_Table.Instance.GetTableList();
        for (int i = 0; i < tables.Count; i++)
        {
            // The same grid as the cue page: i = 4 falls in column 0, row 2, with its centre at
            // (200, -400).
            var slot = TableSlot.Build(container.Transform, this, new Vector2(i % Columns * SlotWidth + SlotWidth / 2f, -(i / Columns) * SlotHeight - SlotHeight / 2f));
            slot.Init(tables[i]);
            slotList.Add(slot);
        }
        // Rows are rounded up, so 3 or 4 tables both take 2 rows, 320 units.
        container.SizeDelta = new Vector2(Columns * SlotWidth, (tables.Count + Columns - 1) / Columns * SlotHeight);
    }

    /// <summary>Shows the table large (the equipped one says so).</summary>
    public void SetTable(int tableID)
    {
        // May be a table the player does not have: tapping a locked slot previews it here without
        // equipping it.
        shownTableID = tableID;
        nowTable.picture.Sprite = looks.Table(tableID);
        Strings.Set(nowTable.name, looks.TableName(tableID));
        // The else branch matters, because moving from the equipped table to another would
        // otherwise leave "Equipped" standing.
        if (UserDataMgr.IsLoaded && UserDataMgr.PlayerData.NowTableID == tableID) Strings.Set(nowTable.state, "Equipped");
        else Strings.SetPlain(nowTable.state, "");
    }

    public TableSlot? GetSlot(int index) => index >= 0 && index < slotList.Count ? slotList[index] : null;
}

/// <summary>A table of the table page: equipped, owned, for sale at its price, or the cups it needs.</summary>
public sealed class TableSlot : Component
{
    public Data.Table table = null!;
    public TableWindow window = null!;
    public Image img_icon = null!;
    public GameObject selectFrame = null!;
    public GameObject select = null!;
    public GameObject NotGetFrame = null!;
    /// <summary>
    /// Shown only for a table that is unlocked, has a price above 0 and is not yet paid for.
    /// </summary>
    public GameObject buyFrame = null!;
    public Text text_stage = null!;
    public Text text_price = null!;
    public Text text_name = null!;

    public const string NoGoldTip = "Not enough gold coins";
    public const string BoughtTip = "You bought a new table!";
    public const string LockedTip = "Win {0} cups to unlock this table";

    public void Init(Data.Table t)
    {
        table = t;
        UpdateUI();
    }

    /// <summary>
    /// Says only that the table has been unlocked, not paid for. Equipping needs Bought as well,
    /// and Bought alone is not enough either: a table priced 0 counts as bought even while locked,
    /// so the two are tested together.
    /// </summary>
    public bool Unlocked => UserDataMgr.IsLoaded && UserDataMgr.PlayerData.HaveTableSet.Contains(table.TableID);
    /// <summary>Paid for, or free (a table priced 0 is the player's as soon as the cups unlock it).</summary>
    public bool Bought => UserDataMgr.IsLoaded && (table.Price <= 0 || UserDataMgr.PlayerData.BuyTableSet.Contains(table.TableID));

    /// <summary>
    /// Switches all the state objects off, then shows one of three: owned, for sale or locked.
    /// Picture and name are set before the data check, so they appear even when no player data is
    /// loaded.
    /// </summary>
    public void UpdateUI()
    {
        selectFrame.SetActive(false);
        select.SetActive(false);
        NotGetFrame.SetActive(false);
        buyFrame.SetActive(false);
        img_icon.Sprite = window.looks.Table(table.TableID);
        Strings.Set(text_name, window.looks.TableName(table.TableID));
        if (!UserDataMgr.IsLoaded) return;
        // Brightness follows the unlock alone, so a table for sale has its full colour before it
        // is paid for.
        img_icon.Color = Unlocked ? Color.White : new Color(0.35f, 0.37f, 0.45f, 1f);
        if (Unlocked && Bought)
        {
            selectFrame.SetActive(true);
            select.SetActive(UserDataMgr.PlayerData.NowTableID == table.TableID);
        }
        else if (Unlocked)
        {
            buyFrame.SetActive(true);
            Strings.SetPlain(text_price, Tools.Convert_Gold(table.Price));
        }
        else
        {
            NotGetFrame.SetActive(true);
            Strings.Set(text_stage, "{0} cups", table.UnlockCup);
        }
    }

    /// <summary>A tap on the slot: equip a table the player has, buy one for sale, or say what a locked one needs.</summary>
    public void OnBtn()
    {
        // A tap anywhere on a slot for sale buys at once, just as its button does. Only the locked
        // case previews the table directly; the other two leave the preview to PO_SetTable.
        if (Unlocked && Bought) OnBtn_Select();
        else if (Unlocked) OnBtn_BuyTable();
        else
        {
            // Clicks here because the other two branches click inside the methods they call, which
            // keeps it to one click per tap.
            CurrencyUi.Click();
            window.SetTable(table.TableID);
            UIMgr.Instance?.Tips(Strings.F(LockedTip, table.UnlockCup));
        }
    }

    public void OnBtn_Select()
    {
        CurrencyUi.Click();
        UserDataMgr.SetTabel(table.TableID);
    }

    /// <summary>Buys an unlocked table and equips it: the gold, the purchase and the choice are saved together.</summary>
    public void OnBtn_BuyTable()
    {
        CurrencyUi.Click();
        // The buy button calls this method directly, past the checks in OnBtn, so the state is
        // tested again; a second tap after the purchase stops here and takes no gold.
        if (!Unlocked || Bought) return;
        // Gold equal to the price is enough: 500 coins buy a table priced 500 and leave 0.
        if (UserDataMgr.PlayerData.Gold < table.Price)
        {
            UIMgr.Instance?.Tips(NoGoldTip);
            return;
        }
        UIMgr.Instance?.Tips(BoughtTip);
        // Id and price are read once before the batch, so its three steps work from the same
        // values.
        int id = table.TableID;
        long price = table.Price;
        // The table is recorded as bought before it is chosen, so the choice falls on a table
        // already paid for. Keep the three calls inside Together, since a saved payment without
        // its table would cost the player the gold.
        UserDataMgr.Together(() =>
        {
            UserDataMgr.AddGold(-price);
            UserDataMgr.BuyTable(id);
            UserDataMgr.SetTabel(id);
        });
    }

    public static TableSlot Build(Transform parent, TableWindow window, Vector2 centre)
    {
        var bg = Ui.Image(parent, "TableSlot", ProceduralSprites.RoundedRect(24, 3, new Color(1, 1, 1, 0.18f)), new Color(0.06f, 0.08f, 0.2f, 0.85f));
        bg.RectTransform.Place(new Vector2(0, 1), new Vector2(TableWindow.SlotWidth - 16, TableWindow.SlotHeight - 14), centre, new Vector2(0.5f, 0.5f));
        var frame = Ui.Image(bg.Transform, "selectFrame", ProceduralSprites.RoundedRect(24, 5, Hex("#62C7FF")), new Color(0.2f, 0.35f, 0.8f, 0.35f));
        frame.RectTransform.Stretch();
        frame.RaycastTarget = false;
        var icon = Ui.Image(bg.Transform, "img_icon", null, Color.White, ImageType.Simple);
        // The picture's box spans 17 to 207 from the left edge, which is why the name and the cup
        // row start at 220.
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(190, 105), new Vector2(112, 0), new Vector2(0.5f, 0.5f));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var name = Ui.Text(bg.Transform, "text_name", "", 26f, Color.White, TextAnchor.MiddleLeft);
        name.FontStyle = FontStyle.Bold;
        name.RectTransform.Place(new Vector2(0, 1), new Vector2(170, 40), new Vector2(220, -36), new Vector2(0, 0.5f));
        var tick = Ui.Image(bg.Transform, "select", ProceduralSprites.Circle(64), Hex("#2FA33A"));
        tick.RectTransform.Place(new Vector2(1, 0), new Vector2(48, 48), new Vector2(-40, 36), new Vector2(0.5f, 0.5f));
        tick.RaycastTarget = false;
        var check = Ui.Image(tick.Transform, "icon", ProceduralSprites.Icon(IconKind.Check, 64), Color.White);
        check.RectTransform.SizeDelta = new Vector2(32, 32); check.RaycastTarget = false;

        // Lies in the lower part of the slot, as the tick and buy button do; UpdateUI shows no
        // more than one of the three.
        var locked = Ui.Element(bg.Transform, "NotGetFrame").Place(new Vector2(0, 0), new Vector2(170, 44), new Vector2(220, 40), new Vector2(0, 0.5f));
        if (window.looks.Cup is { } cupSprite)
        {
            var cup = Ui.Image(locked.Transform, "img_cup", cupSprite, Hex("#FFD255"), ImageType.Simple);
            cup.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(20, 0), new Vector2(0.5f, 0.5f));
            cup.RaycastTarget = false;
        }
        var stage = Ui.Text(locked.Transform, "text_stage", "", 26f, Hex("#FFE27A"), TextAnchor.MiddleLeft);
        stage.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(130, 40), new Vector2(44, 0), new Vector2(0, 0.5f));

        var buy = BigButton(bg.Transform, "buyFrame", "", new Vector2(0, 0), new Vector2(300, 40), new Vector2(150, 56), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.Coin);
        // Relies on BigButton naming its children "icon" and "text"; if either name changed, Find
        // would come back empty and building the slot would throw.
        buy.GameObject.Find("icon")!.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(34, 34), new Vector2(26, 2), new Vector2(0.5f, 0.5f));
        var price = buy.GameObject.Find("text")!.GetComponent<Text>()!;
        price.FontSize = 26f;
        price.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(100, 44), new Vector2(46, 2), new Vector2(0, 0.5f));

        // The price text belongs to the buy button, so it appears and disappears with buyFrame.
        var slot = bg.GameObject.AddComponent(new TableSlot
        {
            window = window, img_icon = icon, selectFrame = frame.GameObject, select = tick.GameObject, NotGetFrame = locked.GameObject,
            buyFrame = buy.GameObject, text_stage = stage, text_price = price, text_name = name,
        });
        buy.OnClick.AddListener(slot.OnBtn_BuyTable);
        // The whole slot is a button as well, going through OnBtn, which chooses the action from
        // the table's state at the moment of the tap.
        bg.GameObject.AddComponent(new Button { TargetGraphic = bg, PressedScale = 0.96f }).OnClick.AddListener(slot.OnBtn);
        return slot;
    }
}
