/*
 * Gathers the rows of the table's subsystems into one array when the type is first used, then
 * derives three lookups from it: key to row, English text to key and Chinese text to key. The
 * static fields depend on each other in the order they are written: Rows first, then ByKey, which
 * rejects repeated keys, then the two text lookups, which scan Rows and count on its keys being
 * unique. The row groups are properties, so they can be read from that first initializer wherever
 * they are declared. Everything is computed once, so a change made to an element of Rows
 * afterwards would not reach the lookups.
 */
namespace Baize.Game.Core.Locale;

/// <summary>
/// The game's texts: one row per text, its key (the game's own wording, the name the code uses) and
/// its English and Chinese texts. An English text of null is the key itself. Add a text here and
/// read it with <see cref="Strings.T"/>, <see cref="Strings.F"/> or <see cref="Strings.Set"/>.
/// </summary>
public static partial class StringTable
{
    /// <summary>
    /// Neither text is null in a row made through R, which fills in a missing English text. A
    /// default Row, such as a failed array search returns, holds null in all three strings in spite
    /// of their non-nullable types. The generated equality compares Key as well as the texts, so
    /// two rows with different keys are never equal, even when they show the same words; SameTexts
    /// exists for that comparison.
    /// </summary>
    public readonly record struct Row(string Key, string En, string Zh);

    /// <summary>
    /// The fallback to the key is settled here, once, so later code can read En without a null
    /// check. R("OK", null, "确定") gives En "OK", while R("Return", "Back", "返回") keeps "Return" as
    /// the key and shows "Back". A key that is not itself English wording, such as "guide.skip",
    /// needs its English text passed, or the key itself becomes the English text.
    /// </summary>
    private static Row R(string key, string? en, string zh) => new(key, en ?? key, zh);

    /// <summary>Every row: the screens' own, then each subsystem's (kept in its own file beside this one).</summary>
    public static readonly Row[] Rows = [.. CommonRows, .. ItemRows, .. UpgradeRows, .. SpecialStageRows, .. SettingsRows, .. EditorRows, .. TutorialRows];

    /// <summary>
    /// This must stay a property, or at least not become a field placed here: static initializers
    /// run in the order they are written, so a field below Rows would still be null when Rows
    /// spreads it, and the type would fail to load. Each read builds a new array, which costs
    /// little because only the initializer of Rows reads it. A new row needs a key that no other
    /// group uses, and the same placeholders in both texts. These rows come first in Rows, so where
    /// several rows share both texts, the text lookups give the key found here.
    /// </summary>
    private static Row[] CommonRows => new Row[]
    {
        // ---- words used across the screens ----
        R("OK", null, "确定"),
        R("Back", null, "返回"),
        R("Return", "Back", "返回"),
        R("Next", null, "继续"),
        R("Play", null, "开始游戏"),
        R("PLAY", null, "出发"),
        R("Start", null, "开始"),
        R("Close", null, "关闭"),
        R("Restart", null, "重新开始"),
        R("Quit", null, "退出"),
        R("Quit stage", null, "退出关卡"),
        R("Resume", null, "继续游戏"),
        R("Map", null, "地图"),
        R("Go", null, "前往"),
        R("Buy", null, "购买"),
        R("Full", null, "已满"),
        R("Watch", null, "观看"),
        R("Copy", null, "复制"),
        R("Delete", null, "删除"),
        R("Export", null, "导出"),
        R("Free", null, "免费"),
        R("NEW", null, "新"),
        R("Loading...", null, "加载中…"),
        R("Stage", null, "关卡"),
        R("Stages", null, "选关"),
        R("Stage - {0}", null, "关卡 - {0}"),
        R("Stage {0}", null, "关卡 {0}"),
        R("STAGE {0}-{1}", null, "关卡 {0}-{1}"),
        R("{0} - {1}", null, "{0} - {1}"),
        R("Need to pass level {0}", "Win stage {0} first", "需通过第{0}关"),
        R("Need to pass the level {0} first", "Win stage {0} first", "需通过第{0}关"),
        R("Currently inoperable", "Wait until the balls stop", "当前无法操作"),
        R("Can't regret the ball", "There is no shot to undo", "不能悔球"),
        R("Drag the cue ball to where you want it (the arrow keys nudge it)", null, "拖动白球到想放的位置（方向键可微调）"),
        R("The cue ball can't go there", null, "白球不能放在那里"),
        R("No free balls left", null, "自由球已用完"),
        R("This stage can't be played: {0}", null, "这一关无法进行：{0}"),
        R("Your saved progress could not be read, so a new game was started. The old save was kept aside in the data folder.",
            null, "无法读取已保存的进度，已开始新游戏。旧存档已另存在数据文件夹中。"),

        // ---- loading and first-run setup ----
        R("BAIZE", null, "BAIZE 台球"),
        R("TRICK-SHOT BILLIARDS", null, "花式台球挑战"),
        R("<color=#FFE27A>Tip:</color> {0}", null, "<color=#FFE27A>提示：</color>{0}"),
        R("Drag the table or turn the wheel to aim, then hold Space and let go to strike.", null,
            "拖动球桌或滚动鼠标滚轮瞄准，然后按住空格键，松开即击球。"),
        R("Table", null, "球桌"),
        R("Cue", null, "球杆"),
        R("Room", null, "房间"),
        R("Choose your table", null, "选择你的球桌"),
        R("Choose your cue", null, "选择你的球杆"),
        R("Choose your room", null, "选择你的房间"),
        R("Welcome to Baize!\n<size=26><color=#C9D4FF>Set up your club for the first stage</color></size>\n<size=24><color=#FFE27A>← →</color> choose  ·  <color=#FFE27A>Enter</color> next  ·  <color=#FFE27A>Esc</color> back</size>",
            null, "欢迎来到 BAIZE 台球！\n<size=26><color=#C9D4FF>为第一关布置你的俱乐部</color></size>\n<size=24><color=#FFE27A>← →</color> 选择  ·  <color=#FFE27A>Enter</color> 下一步  ·  <color=#FFE27A>Esc</color> 返回</size>"),
        R("Click a table below to see it here", null, "点击下方的球桌，在这里查看"),
        R("Opening your club...", null, "正在打开你的俱乐部…"),
        R("Classic", null, "经典"), R("Ocean", null, "海洋"), R("Crimson", null, "深红"), R("Royal", null, "皇家"), R("Lagoon", null, "泻湖"),
        R("Maple", null, "枫木"), R("Onyx", null, "玛瑙"), R("Azure", null, "蔚蓝"), R("Ruby", null, "红宝石"), R("Forest", null, "森林"), R("Regal", null, "王者"),
        R("Club", null, "俱乐部"), R("Lounge", null, "休息厅"), R("Parlour", null, "会客厅"),

        // ---- settings and menu ----
        R("Settings", null, "设置"),
        R("Menu", null, "菜单"),
        R("Music", null, "音乐"),
        R("Sound", null, "音效"),
        R("Language", null, "语言"),
        R("English", null, "English"),
        R("中文", null, "中文"),

        // ---- the table ----
        R("Undo", null, "悔球"),
        R("Shop", null, "商店"),
        R("Level", "Upgrades", "升级"),
        R("Cues", "Cues & tables", "球杆与球桌"),
        R("Prizes", null, "奖励"),
        R("Video", "Replay", "回放"),
        R("Hit point (H)", null, "击球点 (H)"),
        R("Hit point", null, "击球点"),
        R("Spin", null, "加塞"),
        R("POWER", null, "力度"),
        R("AIM", null, "瞄准"),
        R("COMBO", null, "连击"),
        R("Pocket {0} balls", null, "打进 {0} 颗球"),
        R("Drag the red dot: high for follow, low for draw, sides for spin. Tap outside to close.",
            "Drag the red dot: high for follow, low for draw, sides for spin. Click outside to close.",
            "拖动红点：偏上为高杆，偏下为低杆，左右为加塞。点击外面关闭。"),
        R("Aim: drag the table, wheel or ← → (0.5°, Ctrl 0.05°, Shift 5°)  ·  H: hit point  ·  hold Space, let go: strike  ·  R: restart", null,
            "瞄准：拖动球桌、滚轮或 ← →（0.5°，Ctrl 0.05°，Shift 5°）  ·  H：击球点  ·  按住空格，松开：击球  ·  R：重新开始"),
        R("Out of lives", null, "生命已用完"),
        R("No lives left for this stage.", null, "本关已没有生命。"),
        R("Miss: a life lost, {0} left", null, "失误：失去一条生命，还剩 {0} 条"),
        R("Miss: no lives left, the next shot is your last", null, "失误：生命已用完，下一杆是最后一杆"),
        R("LAST SHOT", null, "最后一杆"),

        // ---- results ----
        R("Max combo", null, "最大连击"),
        R("ALL COMBO!", null, "全连击！"),
        R("STAGE CLEAR!", null, "过关！"),
        R("Stage reward", null, "关卡奖励"),
        R("Pocket gold", null, "袋口金币"),
        R("Total", null, "合计"),
        R("Save replay", null, "保存视频"),
        R("Next cue", null, "下一根球杆"),
        R("{0} cups won: more cups bring new cues and tables", null, "已赢得 {0} 个奖杯：更多奖杯带来新球杆和新球桌"),
        R("Tap!", "Click!", "点击！"),
        R("All combo! +{0} gold and the stage's cup", null, "全连击！+{0} 金币和本关奖杯"),
        R("Pot every ball without a miss to win the cup", null, "一杆不失打进所有球即可赢得奖杯"),
        R("No rounds", "There is no shot to save", "没有回合"),
        R("视频数据已保存", "Replay saved", "视频数据已保存"),
        R("已经保存过了", "This replay is already saved", "已经保存过了"),
        R("The replay could not be saved", null, "视频无法保存"),
        R("Every stage of the city is cleared!", null, "本城市的所有关卡都已通过！"),
        R("Nice!", null, "漂亮！"),
        R("Great!", null, "太棒了！"),
        R("PERFECT!", null, "完美！"),
        R("Every shot a combo", null, "每一杆都是连击"),
        R("New trail: White!", null, "新拖尾：白色！"),
        R("Free ball unlocked!", null, "自由球已解锁！"),

        // ---- the shop and the adverts ----
        R("You have", null, "你拥有"),
        R("Cue-ball telescope", null, "母球望远镜"),
        R("Telescope", null, "望远镜"),
        R("Take back your last shot", null, "收回上一杆"),
        R("A longer cue-ball line", null, "更长的母球线"),
        R("A longer object-ball line", null, "更长的目标球线"),
        R("gold shortage", "Not enough gold", "金币不足"),
        R("Your stock is full", null, "库存已满"),
        R("More lives", null, "更多生命"),
        R("Watch a short advert to get lives back", null, "观看一段短广告即可恢复生命"),
        R("Free gold", null, "免费金币"),
        R("Watch a short advert for a bag of gold", null, "观看一段短广告获得一袋金币"),
        R("BAIZE CLUB  ·  ADVERT", null, "BAIZE 俱乐部  ·  广告"),
        R("Skip (no reward)", null, "跳过（无奖励）"),
        R("Reward earned!", null, "已获得奖励！"),
        R("Baize club", null, "BAIZE 俱乐部"),
        R("Trick shots for every table.", null, "每张球桌都有花式击球。"),
        R("The {0} cue", null, "{0}球杆"),
        R("The {0} table", null, "{0}球桌"),
        R("Straight, light and true. Yours with {0} cups.", null, "笔直、轻巧、精准。集齐 {0} 个奖杯即可拥有。"),
        R("Straight, light and true. Yours from the first stage.", null, "笔直、轻巧、精准。从第一关起就属于你。"),
        R("Fast cloth, true cushions. Yours with {0} cups.", null, "台呢顺滑，库边精准。集齐 {0} 个奖杯即可拥有。"),
        R("Fast cloth, true cushions. Yours from the first stage.", null, "台呢顺滑，库边精准。从第一关起就属于你。"),
        R("Your lives come when the advert ends", null, "广告结束后获得生命"),
        R("Your gold comes when the advert ends", null, "广告结束后获得金币"),
        R("Your diamonds come when the advert ends", null, "广告结束后获得钻石"),
        R("Your undo items come when the advert ends", null, "广告结束后获得悔球道具"),
        R("Your reward comes when the advert ends", null, "广告结束后获得奖励"),

        // ---- the pocket rewards window ----
        R("Pocket rewards", null, "袋口奖励"),
        R("A telescope lengthens the line of the ball you strike, so you see where it runs.", null, "望远镜能延长被击打目标球的瞄准线，让你看清它的走向。"),
        R("While you have telescopes, each shot uses one by itself.", null, "只要还有望远镜，每一杆都会自动使用一个。"),
        R("Win them at the pockets, or buy them with the telescope button.", null, "可以在袋口赢得，也可以点击望远镜按钮购买。"),
        R("Each shot a prize stands at one pocket: pot an object ball into that pocket to win it.", null, "每一杆都有一个袋口放着奖励：把目标球打进那个袋口就能获得。"),
        R("The card in the corner shows the next shot's prize; its small table marks the pocket, and a line points there.", null, "角落的卡片预告下一杆的奖励；卡片上的小球桌标出袋口，还有一条线指向它。"),
        R("When the next shot begins the card flies to its pocket. Some pockets carry a penalty instead.", null, "下一杆开始时，卡片会飞到它的袋口。有些袋口放的是惩罚。"),

        // ---- the map ----
        R("WORLD TOUR {0}  ·  {1}", null, "环球之旅 {0}  ·  {1}"),
        R("Capitals", null, "首都"),
        R("Big Cities", null, "大城市"),
        R("Harbours", null, "港口"),
        R("Hidden Gems", null, "秘境"),
        R("Grand Finale", null, "终章"),
        R("Cities", null, "城市"),
        R("Journey", null, "旅程"),
        R("Cups", null, "奖杯"),
        R("Replays", null, "视频库"),
        R("Drag to change city", null, "拖动切换城市"),
        R("Win stage {0} to open the next page", null, "通过第{0}关即可打开下一页"),
        R("Win stage {0} to open {1}", null, "通过第{0}关即可打开{1}"),
        R("In the chest: a new cue, yours with {0} cups", null, "宝箱里有一根新球杆，集齐 {0} 个奖杯即可获得"),
        R("In the chest: a new table, yours with {0} cups", null, "宝箱里有一张新球桌，集齐 {0} 个奖杯即可获得"),
        R("England", null, "英格兰"), R("France", null, "法国"), R("Italy", null, "意大利"),
        R("Egypt", null, "埃及"), R("China", null, "中国"), R("Brazil", null, "巴西"),
        R("London", null, "伦敦"), R("Manchester", null, "曼彻斯特"), R("Liverpool", null, "利物浦"),
        R("Sheffield", null, "谢菲尔德"), R("Bristol", null, "布里斯托尔"),
        R("Paris", null, "巴黎"), R("Lyon", null, "里昂"), R("Marseille", null, "马赛"), R("Nice", null, "尼斯"),
        R("Bordeaux", null, "波尔多"),
        R("Rome", null, "罗马"), R("Milan", null, "米兰"), R("Naples", null, "那不勒斯"), R("Turin", null, "都灵"),
        R("Florence", null, "佛罗伦萨"),
        R("Cairo", null, "开罗"), R("Alexandria", null, "亚历山大"), R("Luxor", null, "卢克索"), R("Aswan", null, "阿斯旺"),
        R("Giza", null, "吉萨"),
        R("Beijing", null, "北京"), R("Shanghai", null, "上海"), R("Guangzhou", null, "广州"), R("Chengdu", null, "成都"),
        R("Xi'an", null, "西安"),
        R("Rio de Janeiro", null, "里约热内卢"), R("Sao Paulo", null, "圣保罗"), R("Salvador", null, "萨尔瓦多"),
        R("Recife", null, "累西腓"), R("Manaus", null, "马瑙斯"),

        // ---- the stage window and the replays ----
        R("Solutions", null, "解法"),
        R("Replay", null, "回放"),
        R("Video {0}", "Solution {0}", "视频{0}"),
        R("Stage cup", null, "关卡奖杯"),
        R("No video data", "This stage has no solution to show", "没有视频数据"),
        R("No level data", "This stage has no data", "没有关卡数据"),
        R("Stored replays", null, "已保存的视频"),
        R("The replays kept from won stages, by stage", null, "按关卡列出的通关视频"),
        R("关卡{0}", "Stage {0}", "关卡{0}"),
        R("视频{0}", "Replay {0}", "视频{0}"),
        R("Copied to the clipboard", null, "已复制到剪贴板"),
        R("No clipboard here: copy the text from the window", null, "没有剪贴板：请从窗口中复制文字"),
        // ---- adverts, sharing and statistics ----
        R("Skip", null, "跳过"),
        R("Your reward is already yours. Thanks for watching!", null, "奖励已经到账，感谢观看！"),
        R("Thanks for watching. Your next stage is ready.", null, "感谢观看，下一关已经准备好了。"),
        R("A word from the club", null, "俱乐部推荐"),
        R("The advert stopped before the end, so no reward was given", null, "广告没有播完，未获得奖励"),
        R("No advert is ready just now. Try again in a moment", null, "暂时没有可播放的广告，请稍后再试"),
        R("The advert has finished", null, "广告已播放完毕"),
        R("Soft light, quiet walls. Play your stages in it.", null, "柔和的灯光，安静的墙壁，在这里挑战你的关卡。"),
        R("The {0} room", null, "{0}房间"),
        R("Share play data", null, "分享游戏数据"),
        R("On", null, "开"),
        R("Off", null, "关"),
        R("Play data is now sent to the address in the settings", null, "游戏数据将发送到设置中的地址"),
        R("Sharing is on, but no address is set, so nothing is sent", null, "已开启分享，但未设置地址，不会发送任何数据"),
        R("Play data stays on this computer", null, "游戏数据只保存在本机"),
        R("Stats", null, "统计"),
        R("Your stats", null, "你的统计"),
        R("Counting...", null, "正在统计…"),
        R("Nothing played yet on this computer.", null, "本机上还没有游戏记录。"),
        R("Stages played: {0}\nStages won: {1}\nShots: {2}\nShots that potted: {3}\nShots that missed: {4}\nCue balls pocketed: {5}\nAdverts asked for: {6}", null,
          "已玩关卡：{0}\n已通过关卡：{1}\n击球：{2}\n进球的击球：{3}\n失误：{4}\n白球落袋：{5}\n请求广告：{6}"),
    };

    /// <summary>The rows by key.</summary>
    public static readonly IReadOnlyDictionary<string, Row> ByKey = MakeByKey();

    /// <summary>
    /// Both text lookups have to stay below Rows, because MakeByText loops over it while the type
    /// is being initialized. Having them below ByKey also means a repeated key has already been
    /// reported by the time they are built. They are made separately because a text may be
    /// ambiguous in one language and not in the other, so the two can hold different sets of keys.
    /// </summary>
    private static readonly Dictionary<string, string> ByEnglish = MakeByText(Language.English);
    private static readonly Dictionary<string, string> ByChinese = MakeByText(Language.Chinese);

    /// <summary>The keys of the texts without arguments, by their text in language.</summary>
    public static IReadOnlyDictionary<string, string> ByText(Language language) => language == Language.Chinese ? ByChinese : ByEnglish;

    /// <summary>
    /// Runs inside the static initializer of ByKey, so the exception for a repeated key reaches the
    /// first user of the class wrapped in a TypeInitializationException, and the class stays
    /// unusable for the rest of the process. A key added twice, even in two different groups,
    /// therefore shows up at the first use of the table and not as a wrong text later.
    /// </summary>
    private static Dictionary<string, Row> MakeByKey()
    {
        // Ordinal comparison keeps keys that differ only in case apart, and the table relies on
        // it: "Play" is "开始游戏" but "PLAY" is "出发", and "NEW" is "新" but "new" is "新建". A comparer
        // that ignores case would make these pairs throw as duplicates.
        var d = new Dictionary<string, Row>(StringComparer.Ordinal);
        foreach (var r in Rows)
            if (!d.TryAdd(r.Key, r)) throw new InvalidOperationException($"The string table gives \"{r.Key}\" twice.");
        return d;
    }

    // A text shown by two keys that the other language tells apart is left out: it cannot be redrawn
    // by its text alone (such a label is put with Strings.Set).
    private static Dictionary<string, string> MakeByText(Language language)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        // Ambiguous texts are collected here and removed only after the loop. Removing one at once
        // would free its place, and a third row with the same text would then be added as if it
        // were the only one.
        var clash = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in Rows)
        {
            // A text with arguments reaches the screen with its values filled in, "Stage {0}" as
            // "Stage 12" for instance, so looking up the shown words could not find the template.
            // Only the key is tested, so a row whose texts take arguments must carry a placeholder
            // in its key too, as "guide.power {0}" does; otherwise its raw template would be
            // indexed.
            if (r.Key.Contains('{')) continue;
            // Any language other than Chinese is treated as English, the same choice ByText makes.
            var text = language == Language.Chinese ? r.Zh : r.En;
            // Three cases meet here. A new text is added with its key. A repeated text whose rows
            // agree in both languages falls through to TryAdd, which leaves the first key in
            // place: "Back" and "Return" both read "Back" and "返回", so "Back" keeps the key
            // "Back", and either key would redraw the same label. A repeated text whose rows
            // differ in the other language is marked as a clash. Each later row is compared with
            // the first holder only, which is enough, since one difference already rules the text
            // out.
            if (d.TryGetValue(text, out var other) && !SameTexts(ByKeyRow(other), r)) clash.Add(text);
            else d.TryAdd(text, r.Key);
        }
        foreach (var c in clash) d.Remove(c);
        return d;
    }

    /// <summary>
    /// A linear scan, run only when a text turns up again while the lookups are built, so its cost
    /// is confined to the type's initialization. Array.Find would return a default Row with null
    /// strings for an unknown key, but the keys passed in come from the dictionary being filled
    /// from these same rows, so a match exists, and ByKey has already ensured there is just one.
    /// </summary>
    private static Row ByKeyRow(string key) => Array.Find(Rows, r => r.Key == key);

    /// <summary>
    /// Leaves the keys out on purpose, since the rows compared here have different ones. Both
    /// languages are checked although one is known to match, which lets the same test serve either
    /// lookup.
    /// </summary>
    private static bool SameTexts(Row a, Row b) => a.En == b.En && a.Zh == b.Zh;
}
