namespace Baize.Game.Core.Locale;

public static partial class StringTable
{
    // The texts of upgrades, cues and tables and the features revealed as the player goes (read once, when the table is built).
    private static Row[] UpgradeRows => new Row[]
    {
        // ---- the upgrade window ----
        R("Upgrades", null, "升级"),
        R("Lv.{0}", null, "等级{0}"),
        R("Lv.Max", null, "满级"),
        R("Upgrade", null, "强化"),
        R("A longer line for the ball you strike", null, "被击球的瞄准线更长"),
        R("Line {0}", "Line length {0}", "瞄准线 {0}"),
        R("Line {0} → {1}", "Line length {0} → {1}", "瞄准线 {0} → {1}"),
        R("Life cap", null, "生命上限"),
        R("One more life on every stage", null, "每关多一条生命"),
        R("+1 life", null, "+1 生命"),
        R("Undo cap", null, "悔球上限"),
        R("The most undo items you can hold", null, "最多可持有的悔球道具"),
        R("Free-ball cap", null, "自由球上限"),
        R("The most free balls you can hold", null, "最多可持有的自由球"),
        R("Growth level reaches the upper limit", "This upgrade is at its top level", "成长等级已达上限"),
        R("Not enough gold coins, {0} gold coins required", "Not enough gold: {0} needed", "金币不足，需要 {0} 金币"),

        // ---- the cue and table window ----
        R("Cues and tables", "Cues & tables", "球杆与球桌"),
        R("Equipped", null, "使用中"),
        R("{0} cups", null, "{0} 个奖杯"),
        R("{0} cups won", null, "已获得 {0} 个奖杯"),
        R("Win {0} cups to unlock this cue", null, "获得 {0} 个奖杯解锁这支球杆"),
        R("Win {0} cups to unlock this table", null, "获得 {0} 个奖杯解锁这张球桌"),
        R("Not enough gold coins", "Not enough gold for this table", "金币不够买这张球桌"),
        R("You bought a new table!", null, "你买了一张新球桌！"),

        // ---- features revealed as the player goes ----
        R("New: choose where the cue strikes the ball (H)", null, "新功能：选择球杆的击球点 (H)"),
        R("New: the pocket rewards explained", null, "新功能：袋口奖励说明"),
        R("New: the undo button takes back a shot", null, "新功能：悔球按钮可以收回一杆"),
        R("New: telescopes lengthen the ball's line", null, "新功能：望远镜让瞄准线更长"),
        R("New: choose your cue and table", null, "新功能：选择你的球杆和球桌"),
        R("New: upgrades for your aids", null, "新功能：升级你的辅助道具"),
        R("The hit point opens on stage {0}", "The hit point unlocks on stage {0}", "第{0}关解锁击球点"),
    };
}
