/*
 * Creates the journey's screens in code: the map, a country's cities, the scrolling stage list and
 * the cups window. Build runs once per screen manager: it makes the four trees, sets their place
 * among the canvas's children, then stores them where the button handlers look them up. Each
 * builder works from the root element inwards, adds the component that owns the screen once its
 * parts exist, and connects the buttons after that, because a listener needs the finished
 * component. Repeated cards are not made here but passed on as builder methods, which the owning
 * component calls with a parent when it needs another card. Map places come from MapLayout, so
 * roads, path lines and country slots meet at the same points.
 */
using Baize.Game.Core.Locale;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Data;
using Baize.Game.Flow.UI;
using Baize.Game.Core.UI;
using Baize.Game.Progression.Currency;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Progression.Map;

/// <summary>
/// Builds the map panel, the country panel, the scrolling overview and the cups window on the game's
/// canvas and hands them to the screen manager. The panels lie just above the game panel and the
/// windows under the settings, so tips, masks and the fade stay on top.
/// </summary>
public static class MapScreens
{
    /// <summary>The development switch shows the stored-replay button on the map.</summary>
    public static void Build(UIMgr mgr, bool showDev = false)
    {
        // The four screens are added as the last children of the canvas, so until the sibling
        // indices are set below they lie above everything that was there before.
        var root = mgr.canvas.Transform;
        var map = BuildMapPanel(root, showDev);
        var country = BuildCountryPanel(root);
        var overview = BuildOverviewWindow(root);
        var cups = BuildStageOverviewWindow(root);
        // The map opens the cups window through its own field and not through the manager. While
        // the field is null the Cups button plays its click and does nothing more.
        map.stageOverviewWindow = cups;

        // With the game panel at index 2 the map goes to 3 and the country panel to 4. Without a
        // game panel the map goes to 0, behind the canvas's other children, and the country panel
        // to 1.
        int below = mgr.GamePanel != null ? mgr.GamePanel.Transform.SiblingIndex + 1 : 0;
        map.Transform.SetSiblingIndex(below);
        country.Transform.SetSiblingIndex(below + 1);
        if (mgr.SetWindow is { } settingsWindow)
        {
            // Read after the two panels have moved, since those moves push the settings window up.
            // If it now stands at 7, the overview takes 7 and pushes it to 8, then the cups window
            // takes 8 and pushes it to 9, so both end up just below it.
            int settings = settingsWindow.Transform.SiblingIndex;
            overview.Transform.SetSiblingIndex(settings);
            cups.Transform.SetSiblingIndex(settings + 1);
        }
        // MapPanel's Cities and Journey handlers look these fields up through the manager at each
        // click and return early when they are null, so the buttons take effect from here on.
        mgr.MapPanel = map;
        mgr.CountryPanel = country;
        mgr.overviewWindow = overview;
    }

    /// <summary>
    /// The alpha of 0.82 lets the picture behind shine through. Several plates below repeat the
    /// same red, green and blue with a lower alpha, so a change of hue has to be made there too.
    /// </summary>
    private static readonly Color Navy = new(0.05f, 0.07f, 0.18f, 0.82f);

    // ---- the map ----

    private static MapPanel BuildMapPanel(Transform root, bool showDev)
    {
        // The order in which children are added is the drawing order: sea, then the map root with
        // land, harbour, roads, light, path lines, countries and boat, then the title, purses and
        // buttons, and the mask last. Moving a block changes what covers what.
        var rt = Ui.Element(root, "MapPanel").Stretch();
        rt.GameObject.SetActive(false);
        var cg = rt.GameObject.AddComponent<CanvasGroup>();
        var p = rt.Transform;

        var bg = Ui.Image(p, "mapBG", MapArt.Sea(), Color.White);
        bg.RectTransform.Stretch();
        // The map root has a fixed size and is not stretched like the sea, so places from
        // MapLayout stay true on any screen shape. MapPanel.MapPosition converts into this
        // element's frame, which is why the light and the slots can share coordinates.
        var mapRoot = Ui.Element(p, "mapRoot");
        mapRoot.SizeDelta = new Vector2(MapLayout.Width, MapLayout.Height);
        // Page 0 is just the first picture; MapPanel.UpdateUI puts in the picture of the current
        // page when the map is shown.
        var land = Ui.Image(mapRoot.Transform, "img_lv", MapArt.PageLand(0), Color.White);
        land.RectTransform.Stretch();
        // Pictures that are mere decoration have their raycast switched off throughout, so they do
        // not catch clicks meant for a button beneath them.
        land.RaycastTarget = false;

        var harbour = Ui.Image(mapRoot.Transform, "harbour", MapArt.Harbour(), Color.White);
        harbour.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(140, 140), MapLayout.Entry + new Vector2(-6, 30));
        harbour.RaycastTarget = false;

        // The journey's order, which may be empty. It decides which places are joined by roads and
        // path lines, and so also the order of the progress bars.
        var order = LocalData_Map.Instance.GetCountryIDOrderList();
        var roads = Ui.Element(mapRoot.Transform, "roads").Stretch();
        var fills = new List<RectTransform>();
        // Keyed by the country a road leads to, so that each slot can later be given the road that
        // arrives at it.
        var roadInto = new Dictionary<int, GameObject>();
        for (int i = 0; i < order.Count; i++)
        {
            // For the order 3, 1, 2 the loop makes path_0_3 from the harbour, then path_3_1 and
            // path_1_2. Three countries thus give three roads but two bars, as the harbour road
            // has none.
            var from = i == 0 ? MapLayout.Entry : MapLayout.CountryPlace(order[i - 1]);
            var to = MapLayout.CountryPlace(order[i]);
            var (track, fill) = Road(roads.Transform, $"path_{(i == 0 ? 0 : order[i - 1])}_{order[i]}", from, to, i == 0 ? 60f : 100f, withFill: i > 0);
            roadInto[order[i]] = track.GameObject;
            // The list keeps the journey's order, and MapPanel fills it from the front: one
            // finished country fills the bar to the second. With the last country done the count
            // is one higher than the number of bars, and FillBars stops at the end of the list.
            if (fill != null) fills.Add(fill);
        }

        // The light point with its sign line sits under the countries, so its glow shines round the medallion.
        var light = BuildLight(mapRoot.Transform, out var sign);

        // Path lines are separate from the roads: a road is the fixed track on the map, a path
        // line the dotted way drawn for a journey.
        var lines = Ui.Element(mapRoot.Transform, "lineContainer").Stretch();
        var dot = ProceduralSprites.Circle(24, 3, new Color(0.55f, 0.25f, 0.1f));
        // Start ID 0 stands for the harbour, as in MapPanel's ShowLine(0, first). The check on the
        // count guards order[0], which would throw on an empty order.
        if (order.Count > 0) AddLine(lines.Transform, 0, order[0], MapLayout.Entry, MapLayout.CountryPlace(order[0]), dot);
        // A line is made from each country to the one right after it, in that direction only. The
        // order 3, 1, 2 gives 3_1 and 1_2, but no 3_2 and no 1_3.
        for (int i = 1; i < order.Count; i++)
            AddLine(lines.Transform, order[i - 1], order[i], MapLayout.CountryPlace(order[i - 1]), MapLayout.CountryPlace(order[i]), dot);

        // The panel is added now because the country slots below need a reference to it. Its
        // title, buttons and line control are filled in further down and must be set before the
        // map is first shown, since UpdateUI and Update use most of them without a null check.
        var panel = rt.GameObject.AddComponent(new MapPanel { cg = cg, mapBG = bg, img_lv = land, mapRoot = mapRoot, nowCountryLightPoint = light, signLineCtl = sign });
        // UpdateUI sets the background from entry 0 of this list, so it holds the same sea picture
        // as the background image.
        panel.mapBGSpriteList.Add(MapArt.Sea());
        // Passed as a method, not called: UpdateUI asks it for pages until the list reaches the
        // current one. Opening on page 2 therefore draws pages 0, 1 and 2, and pages 3 and 4 wait
        // until they are turned to.
        panel.lvSpriteSource = MapArt.PageLand;
        panel.pathFillList.AddRange(fills);

        // Slots come from the full country list and not from the journey's order, so a country
        // outside the order still gets a slot.
        foreach (var country in LocalData_Map.Instance.GetCountryList())
        {
            var slot = BuildCountrySlot(mapRoot.Transform, country.ID, panel);
            // Null for a country that no road leads to, which is the case when it is missing from
            // the journey's order.
            slot.line = roadInto.GetValueOrDefault(country.ID);
            panel.countrySlotList.Add(slot);
        }

        // Despite its name this is the boat that MapLineCtl receives as its lightPoint; the marker
        // of the current country is nowCountryLightPoint. It is added after the slots so that it
        // sails over them, and stays hidden until then.
        var boat = Ui.Image(mapRoot.Transform, "lightPoint", MapArt.Boat(), Color.White);
        boat.RectTransform.SizeDelta = new Vector2(76, 76);
        boat.RaycastTarget = false;
        boat.GameObject.SetActive(false);

        // The top bar: gold and diamonds at the left, the page's title in the middle.
        var plate = Ui.Image(p, "img_title", MapArt.TitlePlate(), Color.White, ImageType.Sliced);
        plate.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(900, 110), new Vector2(0, -66));
        plate.RaycastTarget = false;
        // The title of page 0 is a first value; UpdateUI writes the current page's title through
        // panel.text_lv.
        var title = Ui.Text(plate.Transform, "text_lv", MapLayout.PageTitle(0), 36f, Color.White);
        title.FontStyle = FontStyle.Bold;
        title.Shadow = new TextShadow(new Color(0.3f, 0.05f, 0.05f, 0.8f), new Vector2(0, -3));
        title.RectTransform.Stretch();
        // On a stretched element the size is an addition to the parent's, so the text gets 900 -
        // 120 = 780 by 110 - 20 = 90 units and keeps off the plate's rim. It has to follow
        // Stretch, which sets the anchors this relies on.
        title.RectTransform.SizeDelta = new Vector2(-120, -20);
        title.RectTransform.AnchoredPosition = new Vector2(0, 6);
        panel.text_lv = title;
        GoldFrame.Build(p, new Vector2(0, 1), new Vector2(40, -60));
        DiamondsFrame.Build(p, new Vector2(0, 1), new Vector2(360, -60));

        // The page buttons at the two edges.
        panel.btn_left = PageButton(p, "btn_left", new Vector2(0, 0.5f), new Vector2(70, 0), IconKind.ArrowLeft, out _);
        panel.btn_left.OnClick.AddListener(panel.OnBtn_Prev);
        // The right arrow's image is kept because UpdateUI tints it grey while the next page is
        // closed. The left arrow is dropped, as that button is hidden on page 0 and never greyed.
        panel.btn_right = PageButton(p, "btn_right", new Vector2(1, 0.5f), new Vector2(-70, 0), IconKind.ArrowRight, out panel.img_right);
        panel.btn_right.OnClick.AddListener(panel.OnBtn_Next);

        // The button bar at the bottom left: the country's cities, the journey, the cups; and the replays in development.
        var cities = BigButton(p, "btn_country", "Cities", new Vector2(0, 0), new Vector2(150, 70), new Vector2(230, 86), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.Star);
        cities.OnClick.AddListener(panel.OnBtn_Country);
        var journey = BigButton(p, "btn_overview", "Journey", new Vector2(0, 0), new Vector2(400, 70), new Vector2(240, 86), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), IconKind.ArrowUp);
        journey.OnClick.AddListener(panel.OnBtn_Overview);
        var cupsBtn = BigButton(p, "btn_stageOverview", "Cups", new Vector2(0, 0), new Vector2(640, 70), new Vector2(210, 86), Hex("#FFD35C"), Hex("#E8A317"), Hex("#A86F0A"), IconKind.Check);
        cupsBtn.OnClick.AddListener(panel.OnBtn_StageOverview);
        // The check icon passed above is replaced at once by a cup picture. This relies on
        // BigButton naming its picture "icon"; if no such child is found, the build fails here
        // with a null reference.
        cupsBtn.GameObject.Find("icon")!.GetComponent<Image>()!.Sprite = MapArt.Cup(1);
        // The special stages: which are opened, and by which stage each of the others is.
        var specialBtn = BigButton(p, "btn_specialStage", "Special stages", new Vector2(0, 0), new Vector2(930, 70), new Vector2(340, 86), Hex("#C9A6FF"), Hex("#8A5CE6"), Hex("#5A36A8"), IconKind.Star);
        specialBtn.OnClick.AddListener(panel.OnBtn_SpecialStage);
        // At the bottom right: the upgrades and the cues and tables, once each is revealed.
        var upgrades = BigButton(p, "btn_cultivate", "Level", new Vector2(1, 0), new Vector2(-170, 70), new Vector2(260, 86), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.ArrowUp);
        upgrades.OnClick.AddListener(panel.OnBtn_Cultivate);
        // The condition is a lambda, so it reads the manager's window field when it is run and not
        // while the map is being built. The upgrade window may therefore be created after this
        // call.
        Upgrades.UpgradeScreens.RevealWith(upgrades.GameObject, UIType.Cultivate, () => UIMgr.Instance?.CultivateWindow != null);
        Upgrades.UpgradeScreens.AddRedPoint(upgrades.Transform);
        var cueTable = BigButton(p, "btn_cueTable", "Cues", new Vector2(1, 0), new Vector2(-480, 70), new Vector2(300, 86), Hex("#6D8CFF"), Hex("#4460D8"), Hex("#2B3F9E"), IconKind.Cue);
        cueTable.OnClick.AddListener(panel.OnBtn_CueTable);
        // Uses the same late check as the upgrades button, here for the cue and table window.
        Upgrades.UpgradeScreens.RevealWith(cueTable.GameObject, UIType.SetCue, () => UIMgr.Instance?.cueTableWindow != null);
        panel.btn_cultivate = upgrades;
        panel.btn_cueTable = cueTable;
        // Without the switch no replay button is made and panel.go_videoData stays null, so code
        // that uses the field has to allow for that.
        if (showDev)
        {
            var video = BigButton(p, "go_videoData", "Replays", new Vector2(1, 0), new Vector2(-160, 70), new Vector2(250, 86), Hex("#FF7A9C"), Hex("#E0436B"), Hex("#A02A4A"), IconKind.Play);
            video.OnClick.AddListener(panel.OnBtn_VideoData);
            panel.go_videoData = video.GameObject;
        }

        // An invisible sheet over the whole panel. As the last child it lies above the page
        // buttons and the button bar, and with its raycast on it takes their clicks while it is
        // active. It starts inactive, so the map can be used.
        var mask = Ui.Element(p, "mask").Stretch();
        mask.GameObject.AddComponent(new Image { Color = Color.Clear, RaycastTarget = true });
        mask.GameObject.SetActive(false);
        // Comes last because it needs the boat, the line container and the mask. MapPanel reads
        // this field without a null check in Update and when a journey starts, so it must be set
        // before the panel becomes active.
        panel.mapLineCtl = mapRoot.GameObject.AddComponent(new MapLineCtl { lightPoint = boat.RectTransform, lineContainer = lines.Transform, mask = mask.GameObject });
        return panel;
    }

    /// <summary>
    /// Makes the track between two places, with a gap of inset units at the start and 100 at the
    /// end. From (0, 0) to (400, 0) with inset 100 the length is 200 and the centre lies at x 200,
    /// so it covers x 100 to 300. The harbour's inset of 60 gives length 240, centre 180 and x 60
    /// to 300.
    /// </summary>
    private static (RectTransform track, RectTransform? fill) Road(Transform parent, string name, Vector2 from, Vector2 to, float inset, bool withFill)
    {
        var d = to - from;
        // At least 10 units long, so that places closer together than the two gaps do not give a
        // zero or negative width.
        float len = MathF.Max(10f, d.Length() - inset - 100f);
        // The two places must differ, because a vector of length zero has no direction to
        // normalise.
        var dir = Vector2.Normalize(d);
        var mid = from + dir * (inset + len / 2f);
        var track = Ui.Image(parent, name, ProceduralSprites.RoundedRect(16, 3, new Color(1f, 0.95f, 0.8f, 0.9f)), new Color(0.10f, 0.12f, 0.28f, 0.55f));
        track.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(len, 34), mid);
        // Turns the level bar into the direction of travel: a step of (100, 100) gives 45 degrees.
        // The bar inside is a child of the track and turns with it.
        track.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
        track.RaycastTarget = false;
        if (!withFill) return (track.RectTransform, null);
        var fill = Ui.Image(track.Transform, "fill", ProceduralSprites.RoundedRect(12), Color.White, ImageType.Sliced);
        // Anchor and pivot sit at the middle of the track's left edge, which after the turn is the
        // end at the start country. Widening the bar therefore makes it grow towards the next
        // country and leaves its start in place.
        fill.RectTransform.AnchorMin = new Vector2(0, 0.5f); fill.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        fill.RectTransform.Pivot = new Vector2(0, 0.5f);
        // Starts with no width; MapPanel.FillBars widens it to the track's length. The height
        // comes from the same constant that MapPanel uses, so the bar does not jump in height when
        // it is reset or filled.
        fill.RectTransform.SizeDelta = new Vector2(0, MapPanel.BarHeight);
        fill.Gradient = new UiGradient(Hex("#FFF1A0"), Hex("#F0A020"));
        fill.RaycastTarget = false;
        return (track.RectTransform, fill.RectTransform);
    }

    /// <summary>
    /// Prepares the route of one path line. Between two countries 400 apart it runs from 90 to 310,
    /// which is 220 units; at a spacing of 8 that gives 28 steps and 29 points, each step about 7.9
    /// long. With a dot on every second point, 15 dots show.
    /// </summary>
    private static void AddLine(Transform parent, int startID, int endID, Vector2 from, Vector2 to, Sprite dot)
    {
        var rt = Ui.Element(parent, $"{startID}_{endID}").Stretch();
        var line = rt.GameObject.AddComponent(new MapPathLine { dotSprite = dot });
        // From the harbour's pier or a country's edge to the next country's medallion.
        var dir = Vector2.Normalize(to - from);
        line.points.AddRange(MapPathLine.Route(from + dir * (startID == 0 ? 40f : 90f), to - dir * 90f, 8f));
        // Left inactive. The route's points are stored now, but dots come into being only when
        // AddPosition is called on the line.
        rt.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes the marker of the current country as a small element with the glow and the sign line
    /// as children. MapPanel moves just this element, and both follow it.
    /// </summary>
    private static RectTransform BuildLight(Transform parent, out SignLineCtl sign)
    {
        var light = Ui.Element(parent, "nowCountryLightPoint");
        light.SizeDelta = new Vector2(10, 10);
        // Until a country is current the light waits at the harbour.
        light.AnchoredPosition = MapLayout.Entry;
        var glow = Ui.Image(light.Transform, "glow", MapArt.Glow(), new Color(1f, 0.96f, 0.62f, 1f));
        glow.RectTransform.SizeDelta = new Vector2(420, 420);
        glow.RaycastTarget = false;
        // Swells the glow from 420 to about 470 units and back without end. It is started once
        // here and nobody needs to restart it when the light moves.
        glow.Transform.DOScale(new Vector3(1.12f, 1.12f, 1f), 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // The sign line frames the whole slot: medallion above, name and stages below.
        var frame = Ui.Element(light.Transform, "signLine");
        // Measured from the light, the frame reaches 175 up and 235 down. That encloses a slot's
        // parts, from the top of the PLAY badge at 134 to the lower edge of the stage pill at
        // -176.
        frame.SizeDelta = new Vector2(300, 410);
        frame.AnchoredPosition = new Vector2(0, -30);
        // Places one arrow at an edge of the frame and turns it. The icon points up by itself, so
        // turns of 180, 0, -90 and 90 degrees make the top, bottom, left and right arrows all
        // point inwards at the country.
        Image Chevron(string name, Vector2 anchor, Vector2 pivot, float turn)
        {
            var img = Ui.Image(frame.Transform, name, ProceduralSprites.Icon(IconKind.ArrowUp, 64), Hex("#FFE27A"));
            img.RectTransform.Place(anchor, new Vector2(48, 48), Vector2.Zero, pivot);
            img.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
            img.RaycastTarget = false;
            return img;
        }
        var top = Chevron("line_top", new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), 180f);
        var down = Chevron("line_down", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), 0f);
        var left = Chevron("line_left", new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), -90f);
        var right = Chevron("line_right", new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), 90f);
        sign = light.GameObject.AddComponent(new SignLineCtl { line_top = top, line_down = down, line_left = left, line_right = right });
        return light;
    }

    /// <summary>
    /// Makes one country's slot. The fog and the trans_icon group are siblings, with the icon,
    /// chest, cup, plates and badge inside the group, so the fog can be shown without the rest and
    /// the other way round.
    /// </summary>
    private static CountrySlot BuildCountrySlot(Transform parent, int countryID, MapPanel panel)
    {
        var rt = Ui.Element(parent, "CountrySlot_" + countryID).Place(new Vector2(0.5f, 0.5f), new Vector2(260, 340), MapLayout.CountryPlace(countryID));
        var fog = Ui.Image(rt.Transform, "go_fog", MapArt.Cloud(), Color.White);
        fog.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(240, 150), new Vector2(0, 10));
        fog.RaycastTarget = false;
        var mark = Ui.Text(fog.Transform, "text", "?", 64f, Hex("#6F8EF0"));
        mark.FontStyle = FontStyle.Bold;
        mark.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 90), new Vector2(0, -8));
        // Drifts between x 0 and 8 without end. The question mark is a child of the cloud and
        // drifts along.
        fog.Transform.DOLocalMoveX(8f, 2.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        fog.GameObject.SetActive(false);
        var group = Ui.Element(rt.Transform, "trans_icon").Stretch();

        var icon = Ui.Image(group.Transform, "icon", MapArt.CountryIcon(countryID), Color.White);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(170, 170), Vector2.Zero);
        // The frame and the lock are children of the icon, so they keep their place on it when it
        // moves or is scaled.
        var frame = Ui.Image(icon.Transform, "img_frame", MapArt.SlotFrame(0), Color.White);
        frame.RectTransform.SizeDelta = new Vector2(206, 206);
        frame.RaycastTarget = false;
        var lockImg = Ui.Image(icon.Transform, "trans_lock", MapArt.Lock(), Color.White);
        lockImg.RectTransform.SizeDelta = new Vector2(96, 96);
        lockImg.RaycastTarget = false;

        // An element without a picture that marks where the light point belongs: MapPanel takes
        // its position as the light's target. Moving it shifts the light and the sign line for
        // this country.
        var sign = Ui.Element(group.Transform, "sign");
        sign.SizeDelta = new Vector2(10, 10);

        var chest = Ui.Image(group.Transform, "chestImage", MapArt.Chest(0), Color.White);
        chest.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(96, 84), new Vector2(86, 62));
        var cupImg = Ui.Image(group.Transform, "cupShow", MapArt.Cup(1), Color.White);
        cupImg.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(86, 86), new Vector2(-88, 60));
        cupImg.RaycastTarget = false;
        var cup = cupImg.GameObject.AddComponent(new CupShow { img = cupImg });

        var namePlate = Ui.Image(group.Transform, "plate", ProceduralSprites.RoundedRect(26, 3, Hex("#FFE27A")), Navy);
        namePlate.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(230, 52), new Vector2(0, -112));
        namePlate.RaycastTarget = false;
        // The name and stage texts start empty. MapPanel.UpdateUI calls Init on each slot with the
        // page index whenever a page is shown.
        var name = Ui.Text(namePlate.Transform, "text_countryName", "", 32f, Color.White);
        name.FontStyle = FontStyle.Bold;
        name.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -2));
        name.RectTransform.Stretch();
        var stagePill = Ui.Image(group.Transform, "stagePill", ProceduralSprites.RoundedRect(18), new Color(0.98f, 0.86f, 0.45f, 0.95f));
        stagePill.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(250, 36), new Vector2(0, -158));
        stagePill.RaycastTarget = false;
        var stage = Ui.Text(stagePill.Transform, "text_stage", "", 24f, Hex("#3A2A08"));
        stage.FontStyle = FontStyle.Bold;
        stage.RectTransform.Stretch();

        var now = Ui.Image(group.Transform, "now", ProceduralSprites.RoundedRect(20, 3, Color.White), Hex("#E5484D"));
        now.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 44), new Vector2(0, 112));
        now.RaycastTarget = false;
        var play = Ui.Text(now.Transform, "text", Strings.T("PLAY"), 26f, Color.White);
        play.FontStyle = FontStyle.Bold;
        play.RectTransform.Stretch();
        now.Transform.DOScale(new Vector3(1.1f, 1.1f, 1f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var slot = rt.GameObject.AddComponent(new CountrySlot
        {
            CountryID = countryID, trans_lock = lockImg.RectTransform, text_countryName = name, text_stage = stage,
            trans_icon = group, now = now.GameObject, go_fog = fog.GameObject, cupShow = cup, chestImage = chest, icon = icon, sign = sign,
            img_frame = frame, mapPanel = panel,
        });
        slot.chestSpriteList.Add(MapArt.Chest(0));
        slot.chestSpriteList.Add(MapArt.Chest(1));
        // One frame per page, so the list index equals the page number, 0 to 4. It follows
        // MapPanel.PageCount, and a further page would need a frame from MapArt.SlotFrame as well.
        for (int page = 0; page < MapPanel.PageCount; page++) slot.jtSpriteList.Add(MapArt.SlotFrame(page));
        // The icon and the chest are two separate buttons. The chest covers the icon's upper right
        // part, from x 38 to 85, and as the later child it gets the clicks there.
        icon.GameObject.AddComponent(new Button { TargetGraphic = icon, PressedScale = 0.94f }).OnClick.AddListener(slot.OnBtn);
        chest.GameObject.AddComponent(new Button { TargetGraphic = chest, PressedScale = 0.94f }).OnClick.AddListener(slot.OnBtn_Chest);
        return slot;
    }

    /// <summary>
    /// Makes a round arrow button for the map and the country panel. The centred pivot makes pos
    /// the middle of the button whichever edge it is anchored to.
    /// </summary>
    private static Button PageButton(Transform parent, string name, Vector2 anchor, Vector2 pos, IconKind kind, out Image arrow)
    {
        var bg = Ui.Image(parent, name, ProceduralSprites.Circle(120, 5, Color.White), Color.White);
        bg.RectTransform.Place(anchor, new Vector2(110, 110), pos, new Vector2(0.5f, 0.5f));
        // The same two colours as MapPanel.OpenFace, which UpdateUI puts on the right button while
        // the next page is open. If they differ, the left and right buttons no longer match.
        bg.Gradient = new UiGradient(Hex("#FFB347"), Hex("#E0701E"));
        arrow = Ui.Image(bg.Transform, "img_arrow", ProceduralSprites.Icon(kind, 64), Color.White);
        arrow.RectTransform.SizeDelta = new Vector2(60, 60);
        arrow.RaycastTarget = false;
        // The target graphic has to be the round background, since UpdateUI recolours the button
        // through it and not through the arrow.
        return bg.GameObject.AddComponent(new Button { TargetGraphic = bg, PressedScale = 0.9f });
    }

    // ---- the country panel ----

    private static CountryPanel BuildCountryPanel(Transform root)
    {
        var rt = Ui.Element(root, "CountryPanel").Stretch();
        rt.GameObject.SetActive(false);
        var cg = rt.GameObject.AddComponent<CanvasGroup>();
        var p = rt.Transform;
        // The background, the flag and the texts start without content, because one panel serves
        // all countries and gets its country when it is shown.
        var bg = Ui.Image(p, "img_bg", null, Color.White);
        bg.RectTransform.Stretch();
        var shade = Ui.Image(p, "shade", null, new Color(0.03f, 0.05f, 0.15f, 0.25f));
        shade.RectTransform.Stretch();
        shade.RaycastTarget = false;

        var header = Ui.Image(p, "header", ProceduralSprites.RoundedRect(34), Navy);
        header.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(720, 120), new Vector2(0, -80));
        header.RaycastTarget = false;
        var flag = Ui.Image(header.Transform, "img_flag", null, Color.White);
        flag.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(120, 80), new Vector2(90, 0));
        flag.RaycastTarget = false;
        var countryName = Ui.Text(header.Transform, "text_countryName", "", 30f, Hex("#C9D4FF"));
        countryName.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(440, 40), new Vector2(70, 26));
        var cityName = Ui.Text(header.Transform, "text_cityName", "", 48f, Color.White);
        cityName.FontStyle = FontStyle.Bold;
        cityName.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -3));
        cityName.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(440, 60), new Vector2(70, -18));

        // The view is one CountryPanel.PageWidth wide, the same constant that sets the content's
        // first width and the places of the arrows, so these stay in step when it changes.
        var view = Ui.Element(p, "crollDrag").Place(new Vector2(0.5f, 0.5f), new Vector2(CountryPanel.PageWidth, 700), new Vector2(0, -40));
        // A transparent image gives the gaps between the cards something for the pointer to hit,
        // so a drag can begin there too.
        view.GameObject.AddComponent(new Image { Color = Color.Clear });
        view.GameObject.AddComponent<RectMask>();
        var content = Ui.Element(view.Transform, "container");
        // Fixed to the left edge with the pivot on the left, so a wider content adds its pages on
        // the right and the first page stays where it was.
        content.AnchorMin = new Vector2(0, 0.5f); content.AnchorMax = new Vector2(0, 0.5f);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(CountryPanel.PageWidth, 700);
        var scroll = view.GameObject.AddComponent(new ScrollRect { Content = content, Viewport = view, Horizontal = true, Vertical = false, Paging = true, Movement = ScrollMovement.Clamped });

        var panel = rt.GameObject.AddComponent(new CountryPanel
        {
            cg = cg, img_bg = bg, img_flag = flag, text_cityName = cityName, text_countryName = countryName, container = content, crollDrag = scroll,
        });
        // A method takes the place of a prefab: each call makes a new card under the parent it is
        // given, with its buttons already connected.
        panel.citySlotPrefab = BuildCitySlot;

        // The arrow's centre lies 90 units outside the view. At a width of 110 its inner edge
        // keeps 35 units from the cards.
        var prev = PageButton(p, "btn_prev", new Vector2(0.5f, 0.5f), new Vector2(-CountryPanel.PageWidth / 2f - 90f, -40), IconKind.ArrowLeft, out _);
        prev.OnClick.AddListener(() => panel.Turn(-1));
        var next = PageButton(p, "btn_next", new Vector2(0.5f, 0.5f), new Vector2(CountryPanel.PageWidth / 2f + 90f, -40), IconKind.ArrowRight, out _);
        next.OnClick.AddListener(() => panel.Turn(1));

        var back = BigButton(p, "btn_return", "Map", new Vector2(0, 1), new Vector2(150, -80), new Vector2(220, 86), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), IconKind.ArrowLeft);
        back.OnClick.AddListener(panel.OnBtn_Return);
        var journey = BigButton(p, "btn_stageOverview", "Journey", new Vector2(1, 1), new Vector2(-170, -80), new Vector2(250, 86), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.ArrowUp);
        journey.OnClick.AddListener(panel.OnBtn_StageOverview);
        return panel;
    }

    /// <summary>
    /// Makes a city card with the parts of each state at once: lock, tick, medal, Play button and
    /// locked text. CitySlot holds a reference to each of them, so it can switch them without
    /// building anything.
    /// </summary>
    private static CitySlot BuildCitySlot(Transform parent)
    {
        var card = Ui.Image(parent, "CitySlot", ProceduralSprites.RoundedRect(40, 4, Hex("#6F8EF0")), Color.White);
        card.Gradient = new UiGradient(Hex("#33478A"), Hex("#1A2148"));
        card.RectTransform.SizeDelta = new Vector2(560, 640);
        var t = card.Transform;
        var icon = Ui.Image(t, "icon", null, Color.White);
        icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(260, 260), new Vector2(0, -185), new Vector2(0.5f, 0.5f));
        icon.RaycastTarget = false;
        var name = Ui.Text(t, "text_name", "", 52f, Color.White);
        name.FontStyle = FontStyle.Bold;
        name.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -3));
        name.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(500, 64), new Vector2(0, -50));
        var pill = Ui.Image(t, "progress", ProceduralSprites.RoundedRect(26), new Color(0.05f, 0.07f, 0.18f, 0.7f));
        pill.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(260, 56), new Vector2(0, -125));
        pill.RaycastTarget = false;
        var star = Ui.Image(pill.Transform, "star", ProceduralSprites.Icon(IconKind.Star, 64), Hex("#FFE27A"));
        star.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(34, 0), new Vector2(0.5f, 0.5f));
        star.RaycastTarget = false;
        var progress = Ui.Text(pill.Transform, "text_progress", "0/12", 36f, Hex("#FFE27A"));
        progress.FontStyle = FontStyle.Bold;
        progress.RectTransform.Stretch();
        // Moved 16 to the right to make room for the star at the left end of the pill.
        progress.RectTransform.AnchoredPosition = new Vector2(16, 0);
        var medal = Ui.Image(t, "img_medal", MapArt.Medal(1), Color.White);
        medal.RectTransform.Place(new Vector2(1, 1), new Vector2(96, 96), new Vector2(-60, -60), new Vector2(0.5f, 0.5f));
        medal.RaycastTarget = false;
        var lockImg = Ui.Image(t, "go_lock", MapArt.Lock(), Color.White);
        // Has the same centre as the city picture and is smaller, 150 against 260, so the picture
        // can still be seen round the lock.
        lockImg.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(150, 150), new Vector2(0, -185), new Vector2(0.5f, 0.5f));
        lockImg.RaycastTarget = false;
        var open = Ui.Image(t, "go_lock2", ProceduralSprites.Circle(64, 3, Color.White), Hex("#2FA33A"));
        open.RectTransform.Place(new Vector2(0, 1), new Vector2(64, 64), new Vector2(56, -56), new Vector2(0.5f, 0.5f));
        open.RaycastTarget = false;
        var tick = Ui.Image(open.Transform, "icon", ProceduralSprites.Icon(IconKind.Check, 64), Color.White);
        tick.RectTransform.SizeDelta = new Vector2(38, 38);
        tick.RaycastTarget = false;
        var locked = Ui.Text(t, "text_locked", "", 30f, Hex("#C9D4FF"));
        locked.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(500, 50), new Vector2(0, 90), new Vector2(0.5f, 0.5f));
        // The Play button has the same centre as the locked text above, so the two are
        // alternatives and would overlap if shown together.
        var nowBadge = BigButton(t, "btn_play", "Play", new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(280, 96), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.Play);
        var slot = card.GameObject.AddComponent(new CitySlot
        {
            text_progress = progress, go_lock = lockImg.GameObject, go_lock2 = open.GameObject, icon = icon, text_name = name, img_medal = medal, go_play = nowBadge.GameObject, text_locked = locked,
        });
        // The list begins with medal 1, so medal n is at index n - 1. The medal list in BuildMedal
        // begins with medal 0 and needs no such shift.
        slot.medalSpriteList.Add(MapArt.Medal(1));
        slot.medalSpriteList.Add(MapArt.Medal(2));
        nowBadge.OnClick.AddListener(slot.OnBtn);
        // The whole card is a button as well and calls the same handler as Play, so a click beside
        // the Play button also counts.
        card.GameObject.AddComponent(new Button { TargetGraphic = card, PressedScale = 0.98f }).OnClick.AddListener(slot.OnBtn);
        return slot;
    }

    // ---- the scrolling overview ----

    private static OverviewWindow BuildOverviewWindow(Transform root)
    {
        // The content goes into body, while the window's component is added to rt, the root that
        // is switched on and off.
        var (rt, cg, body) = WindowFrame(root, "OverviewWindow", new Vector2(1240, 960), "Journey", 0.6f);
        rt.GameObject.SetActive(false);
        var b = body.Transform;

        var countryPic = Ui.Image(b, "img_country", null, Color.White);
        countryPic.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(470, 200), new Vector2(0.5f, 0.5f));
        countryPic.RaycastTarget = false;
        var countryName = Ui.Text(b, "text_country", "", 30f, Color.White);
        countryName.FontStyle = FontStyle.Bold;
        countryName.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(240, 40), new Vector2(470, 95), new Vector2(0.5f, 0.5f));

        // The city column at the left.
        var column = Ui.Image(b, "OW_CityGroup", ProceduralSprites.RoundedRect(30), new Color(0.05f, 0.07f, 0.18f, 0.55f));
        // The window has three columns, centred at -470, 0 and 470. This one covers -590 to -350
        // and the list -320 to 320, which leaves 30 units between them.
        column.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(240, 760), new Vector2(-470, -55), new Vector2(0.5f, 0.5f));
        var prevCity = Ui.Image(column.Transform, "img_previousCity", null, Color.White);
        prevCity.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(130, 130), new Vector2(0, 220));
        // The neighbouring cities are scaled to about 94 units against 190 for the current one,
        // which marks the middle picture as the chosen city.
        prevCity.Transform.LocalScale = new Vector3(0.72f, 0.72f, 1f);
        prevCity.RaycastTarget = false;
        var city = Ui.Image(column.Transform, "img_city", null, Color.White);
        city.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(190, 190), new Vector2(0, 10));
        city.RaycastTarget = false;
        var nextCity = Ui.Image(column.Transform, "img_nextCity", null, Color.White);
        nextCity.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(130, 130), new Vector2(0, -210));
        nextCity.Transform.LocalScale = new Vector3(0.72f, 0.72f, 1f);
        nextCity.RaycastTarget = false;
        var cityName = Ui.Text(column.Transform, "text_city", "", 30f, Color.White);
        cityName.FontStyle = FontStyle.Bold;
        cityName.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(250, 40), new Vector2(0, -105));
        var hint = Ui.Text(column.Transform, "text_hint", Strings.T("Drag to change city"), 24f, Hex("#C9D4FF"));
        hint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(250, 30), new Vector2(0, 24));

        // The stage list in the middle.
        var view = Ui.Image(b, "OW_StageScroll", ProceduralSprites.RoundedRect(30), new Color(0.05f, 0.07f, 0.18f, 0.35f));
        view.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(640, OW_StageScroll.ViewHeight), new Vector2(0, -55), new Vector2(0.5f, 0.5f));
        view.GameObject.AddComponent<RectMask>();
        var content = Ui.Element(view.Transform, "container");
        // Fixed to the top edge with the pivot at the top, so a taller content grows downwards and
        // the first stage stays at the top.
        content.AnchorMin = new Vector2(0.5f, 1); content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(640, OW_StageScroll.ViewHeight);
        // One wheel notch moves the list by one stage.
        var scroll = view.GameObject.AddComponent(new ScrollRect { Content = content, Viewport = view.RectTransform, Horizontal = false, Vertical = true, Movement = ScrollMovement.Clamped, ScrollSensitivity = OW_StageSlot.Spacing });

        var cupImg = Ui.Image(b, "go_cup", MapArt.Cup(1), Color.White);
        cupImg.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(170, 170), new Vector2(470, -160), new Vector2(0.5f, 0.5f));
        cupImg.RaycastTarget = false;
        var cup = cupImg.GameObject.AddComponent(new CupShow { img = cupImg });
        // Hidden at first. The same cup is given to the list, as object and as CupShow, and to the
        // window, so a change made by one is seen by the other.
        cupImg.GameObject.SetActive(false);

        var list = view.GameObject.AddComponent(new OW_StageScroll { container = content, scroll = scroll, go_cup = cupImg.GameObject, animator_cup = cup });
        // The list and the city group refer to each other, so neither can be complete when it is
        // created: the list comes first, the group gets it, and the list gets the group on the
        // next line.
        var group = column.GameObject.AddComponent(new OW_CityGroup { stageScroll = list, img_city = city, img_previousCity = prevCity, img_nextCity = nextCity, text_city = cityName });
        list.cityGroup = group;
        list.slotPrefab = BuildStageSlot;
        // Connected after the group and the card builder are set, so that a scroll event does not
        // reach a list that still lacks them.
        scroll.OnValueChanged.AddListener(list.Scroll);

        var w = rt.GameObject.AddComponent(new OverviewWindow { cg = cg, stageScroll = list, cityGroup = group, img_country = countryPic, text_country = countryName, cupShow = cup });
        list.window = w;
        PanelStyle.CloseButton(body.Transform).OnClick.AddListener(w.OnBtn_Close);
        // Start plays the stage at the middle of the list.
        var start = BigButton(b, "btn_start", "Start", new Vector2(0.5f, 0.5f), new Vector2(470, -330), new Vector2(230, 96), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.Play);
        start.OnClick.AddListener(w.OnBtn_Start);
        w.btn_start = start;
        return w;
    }

    private static OW_StageSlot BuildStageSlot(Transform parent)
    {
        var bg = Ui.Image(parent, "OW_StageSlot", ProceduralSprites.RoundedRect(30, 3, Hex("#6F8EF0")), Color.White);
        bg.Gradient = new UiGradient(Hex("#5A7BE6"), Hex("#3A52A8"));
        // The card is no button; with its raycast off a press goes through to the list behind it,
        // which can then be dragged.
        bg.RaycastTarget = false;
        var cg = bg.GameObject.AddComponent<CanvasGroup>();
        var cup = Ui.Image(bg.Transform, "ui_cup", MapArt.Cup(0), Color.White);
        cup.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(90, 90), new Vector2(70, 0), new Vector2(0.5f, 0.5f));
        cup.RaycastTarget = false;
        var name = Ui.Text(bg.Transform, "text_name", "", 42f, Color.White);
        name.FontStyle = FontStyle.Bold;
        name.Shadow = new TextShadow(new Color(0, 0, 0, 0.5f), new Vector2(0, -3));
        name.RectTransform.Stretch();
        name.RectTransform.AnchoredPosition = new Vector2(40, 0);
        var slot = bg.GameObject.AddComponent(new OW_StageSlot { cg = cg, rect = bg.RectTransform, text_name = name, ui_cup = cup, noneCupSprite = MapArt.Cup(0) });
        // Cups 1 to 5 land at index 0 to 4, so cup n is at n - 1. The picture for no cup is kept
        // apart in noneCupSprite.
        for (int i = 1; i <= 5; i++) slot.cupSpriteList.Add(MapArt.Cup(i));
        return slot;
    }

    // ---- the cups window ----

    private static StageOverviewWindow BuildStageOverviewWindow(Transform root)
    {
        var (rt, cg, body) = WindowFrame(root, "StageOverviewWindow", new Vector2(1500, 940), "Cups", 0.6f);
        rt.GameObject.SetActive(false);
        // Stands 20 units above the bottom edge and grows upwards from there. At 780 high in a
        // window of 940 it leaves 140 at the top for the title and the close button.
        var view = Ui.Element(body.Transform, "view").Place(new Vector2(0.5f, 0), new Vector2(1420, 780), new Vector2(0, 20), new Vector2(0.5f, 0));
        view.GameObject.AddComponent(new Image { Color = Color.Clear });
        view.GameObject.AddComponent<RectMask>();
        var content = Ui.Element(view.Transform, "container");
        content.AnchorMin = new Vector2(0.5f, 1); content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(1400, 780);
        var scroll = view.GameObject.AddComponent(new ScrollRect { Content = content, Viewport = view, Horizontal = false, Vertical = true, Movement = ScrollMovement.Clamped, ScrollSensitivity = 116f });
        var w = rt.GameObject.AddComponent(new StageOverviewWindow { cg = cg, container = content, scroll = scroll });
        // The start of a chain of builders: the window makes countries, a country makes medals and
        // city rows, and a city row makes its cups. Each level passes the next builder on to its
        // component.
        w.countrySlotPrefab = BuildSowCountry;
        PanelStyle.CloseButton(body.Transform).OnClick.AddListener(w.OnBtn_Close);
        return w;
    }

    private static SOW_CountrySlot BuildSowCountry(Transform parent)
    {
        var bg = Ui.Image(parent, "SOW_CountrySlot", ProceduralSprites.RoundedRect(30), new Color(0.05f, 0.07f, 0.18f, 0.5f));
        bg.RectTransform.SizeDelta = new Vector2(1400, SOW_CountrySlot.HeadHeight);
        var t = bg.Transform;
        var icon = Ui.Image(t, "img_icon", null, Color.White);
        icon.RectTransform.Place(new Vector2(0, 1), new Vector2(120, 120), new Vector2(90, -80), new Vector2(0.5f, 0.5f));
        icon.RaycastTarget = false;
        var name = Ui.Text(t, "text_name", "", 38f, Color.White, TextAnchor.MiddleLeft);
        name.FontStyle = FontStyle.Bold;
        // The header is laid out from left to right without overlap: the icon covers 30 to 150,
        // the name 170 to 470, and the medals begin at 480.
        name.RectTransform.Place(new Vector2(0, 1), new Vector2(300, 50), new Vector2(320, -80), new Vector2(0.5f, 0.5f));
        var medals = Ui.Element(t, "container").Place(new Vector2(0, 1), new Vector2(760, 140), new Vector2(480, -76), new Vector2(0, 0.5f));
        // Rows hang from the top left corner of this container. Its height of 10 does not limit
        // them, because nothing on it clips its children.
        var rows = Ui.Element(t, "citySlotContainer").Place(new Vector2(0, 1), new Vector2(1360, 10), new Vector2(20, -HeadRowsTop), new Vector2(0, 1));
        var slot = bg.GameObject.AddComponent(new SOW_CountrySlot { img_icon = icon, text_name = name, container = medals, citySlotContainer = rows });
        slot.medalPrefab = BuildMedal;
        slot.citySlotPrefab = BuildSowCity;
        return slot;
    }

    /// <summary>
    /// Distance from the card's top to the first city row; it is negated in use because y grows
    /// upwards. It has to clear the header, whose medal strip is centred at 76 with a height of 140
    /// and so reaches down to 146.
    /// </summary>
    private const float HeadRowsTop = 150f;

    private static SOW_MedalSlot BuildMedal(Transform parent)
    {
        // Each medal is made at the left end of the strip, so the caller has to set its x or the
        // medals lie on top of each other.
        var rt = Ui.Element(parent, "SOW_MedalSlot").Place(new Vector2(0, 0.5f), new Vector2(140, 140), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var img = Ui.Image(rt.Transform, "img", MapArt.Medal(0), Color.White);
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(84, 84), new Vector2(0, 18));
        img.RaycastTarget = false;
        var name = Ui.Text(rt.Transform, "text_cityName", "", 22f, Hex("#D8E2FF"));
        name.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 30), new Vector2(0, -48));
        var slot = rt.GameObject.AddComponent(new SOW_MedalSlot { img = img, text_cityName = name });
        // Index and medal number are the same here: 0, 1 and 2.
        for (int i = 0; i < 3; i++) slot.spriteList.Add(MapArt.Medal(i));
        return slot;
    }

    private static SOW_CitySlot BuildSowCity(Transform parent)
    {
        // Made at the top left corner of the row container and as wide as it, so the caller has
        // only to set y to stack the rows.
        var rt = Ui.Element(parent, "SOW_CitySlot").Place(new Vector2(0, 1), new Vector2(1360, 106), Vector2.Zero, new Vector2(0, 1));
        var name = Ui.Text(rt.Transform, "text_name", "", 28f, Color.White, TextAnchor.MiddleLeft);
        name.FontStyle = FontStyle.Bold;
        name.RectTransform.Place(new Vector2(0, 1), new Vector2(200, 40), new Vector2(110, -30));
        var count = Ui.Text(rt.Transform, "text_cupCount", "", 26f, Hex("#FFE27A"), TextAnchor.MiddleLeft);
        count.RectTransform.Place(new Vector2(0, 1), new Vector2(200, 36), new Vector2(110, -70));
        // Six whole cards show; the row ends well short of the Go badge, so the last card scrolls fully into view.
        var view = Ui.Element(rt.Transform, "view").Place(new Vector2(0, 1), new Vector2(6 * SOW_CitySlot.CupWidth, 100), new Vector2(330, -53), new Vector2(0, 0.5f));
        view.GameObject.AddComponent(new Image { Color = Color.Clear });
        view.GameObject.AddComponent<RectMask>();
        var cups = Ui.Element(view.Transform, "container");
        // Fixed to the left edge, so cups beyond the sixth extend the row to the right and come
        // into view by scrolling.
        cups.AnchorMin = new Vector2(0, 0.5f); cups.AnchorMax = new Vector2(0, 0.5f); cups.Pivot = new Vector2(0, 0.5f);
        cups.SizeDelta = new Vector2(6 * SOW_CitySlot.CupWidth, 100);
        // Scrolls sideways inside the window's vertical scroll view. It has its own content, so
        // moving one city's cups leaves the other rows alone.
        view.GameObject.AddComponent(new ScrollRect { Content = cups, Viewport = view, Horizontal = true, Vertical = false, Movement = ScrollMovement.Clamped });
        var go = BigButton(rt.Transform, "go", "Go", new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(120, 70), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), null);
        var slot = rt.GameObject.AddComponent(new SOW_CitySlot { text_name = name, text_cupCount = count, go = go.GameObject, container = cups });
        slot.cupSlotPrefab = BuildCupSlot;
        go.OnClick.AddListener(slot.OnBtn_Go);
        return slot;
    }

    /// <summary>
    /// Makes one stage's card in a city row. The empty cup and the won cup have the same place and
    /// size, so switching go_Cup on covers the empty one and switching it off shows it again.
    /// </summary>
    private static SOW_CupSlot BuildCupSlot(Transform parent)
    {
        var bg = Ui.Image(parent, "SOW_CupSlot", ProceduralSprites.RoundedRect(20), new Color(0.2f, 0.28f, 0.55f, 0.8f));
        bg.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(124, 96), Vector2.Zero, new Vector2(0.5f, 0.5f));
        bg.RaycastTarget = false;
        var none = Ui.Image(bg.Transform, "none", MapArt.Cup(0), Color.White);
        none.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(56, 56), new Vector2(0, 12));
        none.RaycastTarget = false;
        var cup = Ui.Image(bg.Transform, "go_Cup", MapArt.Cup(1), Color.White);
        cup.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(56, 56), new Vector2(0, 12));
        cup.RaycastTarget = false;
        var text = Ui.Text(bg.Transform, "text_stage", "", 22f, Color.White);
        text.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(124, 28), new Vector2(0, 16));
        var slot = bg.GameObject.AddComponent(new SOW_CupSlot { text_stage = text, go_Cup = cup.GameObject });
        // As in the stage list, cup n is at index n - 1, and the empty cup is not part of the
        // list.
        for (int i = 1; i <= 5; i++) slot.cupSpriteList.Add(MapArt.Cup(i));
        return slot;
    }
}
