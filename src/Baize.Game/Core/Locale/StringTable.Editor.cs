namespace Baize.Game.Core.Locale;

public static partial class StringTable
{
    // The texts of the stage editor (read once, when the table is built).
    private static Row[] EditorRows => new Row[]
    {
        // ---- the map, the stage list ----
        R("Editor", null, "编辑器"),
        R("Stage editor", null, "关卡编辑器"),
        R("Normal stages", null, "普通关卡"),
        R("Normal / Special", null, "普通 / 特殊"),
        R("New stage", null, "新关卡"),
        R("new", null, "新建"),
        R("Stage {0} is not in the list", null, "列表中没有关卡 {0}"),

        // ---- the editing screen ----
        R("Exit", null, "退出编辑"),
        R("开始测试", "Test", "开始测试"),
        R("退出测试", "End test", "退出测试"),
        R("起始袋口：{0}", "Start pocket: {0}", "起始袋口：{0}"),
        R("左上", "top left", "左上"),
        R("中上", "top middle", "中上"),
        R("右上", "top right", "右上"),
        R("左下", "bottom left", "左下"),
        R("中下", "bottom middle", "中下"),
        R("右下", "bottom right", "右下"),
        R("Save", null, "保存"),
        R("Undo edit", null, "撤销"),
        R("Prove", null, "验证"),
        R("Cancel", null, "取消"),
        R("Move", null, "移动"),
        R("Turn · scale", null, "旋转 · 缩放"),
        R("Turn 45°", null, "旋转45°"),
        R("Bottle", null, "酒瓶"),
        R("Cigarette", null, "香烟"),
        R("Prism", null, "三棱柱"),
        R("Ring target", null, "目标环"),
        R("Cube", null, "方块"),
        R("Drag to move · off the table removes · wheel turns (Shift scales) · arrows nudge · Delete · Ctrl+S save · Ctrl+Z undo",
            null, "拖动移动 · 拖出台面删除 · 滚轮旋转（Shift缩放）· 方向键微调 · Delete删除 · Ctrl+S保存 · Ctrl+Z撤销"),

        // ---- the pocket-event panel ----
        R("Pocket events", null, "袋口事件"),
        R("展开", "Show", "展开"),
        R("收起", "Hide", "收起"),
        R("空", "empty", "空"),
        R("第{0}杆", "shot {0}", "第{0}杆"),
        R("左上角", "top-left", "左上角"),
        R("中上角", "top-mid", "中上角"),
        R("右上角", "top-right", "右上角"),
        R("左下角", "bottom-left", "左下角"),
        R("中下角", "bottom-mid", "中下角"),
        R("右下角", "bottom-right", "右下角"),
        R("随机", "random", "随机"),
        R("悔球", "Undo", "悔球"),
        R("锤子", "hammer", "锤子"),
        R("望远镜", "Telescope", "望远镜"),
        R("金币", "gold coin", "金币"),
        R("自由球", "free ball", "自由球"),
        R("This stage ships its own pocket events: the map plays those; the edited ones play in the test",
            null, "这一关自带袋口事件：地图上玩的是自带的，测试时玩编辑的"),

        // ---- refusals and reports ----
        R("A stage has only one cue ball", null, "一关只能有一个白球"),
        R("Place the cue ball before saving", null, "保存前请放一个白球"),
        R("Place at least one object ball before saving", null, "保存前请至少放一个彩球"),
        R("This stage can't be saved: {0}", null, "这一关无法保存：{0}"),
        R("The ball can't go there", null, "球不能放在那里"),
        R("The obstacle can't go there", null, "障碍物不能放在那里"),
        R("There is no free spot left", null, "没有空位了"),
        R("Nothing to undo", null, "没有可撤销的操作"),
        R("Stage {0} saved", null, "关卡 {0} 已保存"),
        R("The stage could not be saved: {0}", null, "关卡无法保存：{0}"),
        R("The custom stage file can't be read, so nothing was saved over it: {0}", null, "自定义关卡文件无法读取，未覆盖：{0}"),
        R("{0}. Press Exit again to leave without saving", null, "{0}。再按一次退出将不保存离开"),
        R("Cleared in {0}", null, "{0}过关"),
        R("The test was left: the stage was saved", null, "已离开测试：关卡已保存"),
        R("1 shot", null, "1杆"),
        R("{0} shots", null, "{0}杆"),

        // ---- proving ----
        R("Searching… position {0} of at most {1}", null, "求解中… 第{0}个局面，最多{1}个"),
        R("Search cancelled", null, "求解已取消"),
        R("The search is already running", null, "正在求解"),
        R("The solver is not available in this build", null, "此版本没有求解器"),
        R("Not proven: {0}", null, "未能证明：{0}"),
        R("Solvable in {0} without a miss, within its {1} lives · {2}% of first shots pot", null, "{0}无失误过关，不超过{1}条命 · 首杆{2}%进球"),
        R("The solution could not be kept: {0}", null, "解法无法保存：{0}"),
    };
}
