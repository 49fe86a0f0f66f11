namespace Baize.Game.Core.Locale;

public static partial class StringTable
{
    // The texts of display, controls and accessibility settings (read once, when the table is built).
    private static Row[] SettingsRows => new Row[]
    {
        // ---- the settings window's tabs ----
        R("General", null, "通用"),
        R("Display", null, "显示"),
        R("Controls", null, "操作"),
        R("Access", null, "辅助"),

        // ---- display ----
        R("Window", null, "窗口"),
        R("Windowed", null, "窗口化"),
        R("Fullscreen", null, "全屏"),
        R("Borderless", null, "无边框"),
        R("Size", null, "尺寸"),
        R("VSync", null, "垂直同步"),
        R("Frame cap", null, "帧率上限"),
        R("None", null, "无"),
        R("Anti-aliasing", null, "抗锯齿"),
        R("(after a restart)", null, "（重启后生效）"),
        R("Interface", null, "界面大小"),

        // ---- controls ----
        R("Aim left", null, "向左瞄准"),
        R("Aim right", null, "向右瞄准"),
        R("Fine aim", null, "微调瞄准"),
        R("Coarse aim", null, "粗调瞄准"),
        R("Strike", null, "击球"),
        R("Free ball", null, "放自由球"),
        R("2D/3D view", null, "2D/3D 视角"),
        R("Reset keys", null, "恢复默认按键"),
        R("Press a key for {0} (Esc cancels)", null, "请按下用于{0}的键（Esc 取消）"),
        R("{0} is already used for {1}", null, "{0} 已用于{1}"),
        R("{0} is kept for the menus", null, "{0} 保留给菜单使用"),
        R("Every key is back to its default", null, "所有按键已恢复默认"),
        R("Space", null, "空格"),
        R("Hit point ({0})", null, "击球点 ({0})"),
        R("Hit point (right stick)", null, "击球点（右摇杆）"),
        R("Aim: drag, wheel or {0} {1} ({2} 0.05°, {3} 5°) · {4}: hit point · hold {5}, let go: strike · {6}: restart · {7}: undo · {8}: free ball · {9}: 2D/3D", null,
            "瞄准：拖动、滚轮或 {0} {1}（{2} 0.05°，{3} 5°）· {4}：击球点 · 按住 {5}，松开：击球 · {6}：重新开始 · {7}：悔球 · {8}：自由球 · {9}：2D/3D"),
        R("Left stick: aim (LT fine) · right stick: hit point · hold A, let go: strike · Y: restart · X: undo · RS: free ball · Back: 2D/3D · Start: settings · LB RB: buttons", null,
            "左摇杆：瞄准（按住 LT 微调）· 右摇杆：击球点 · 按住 A，松开：击球 · Y：重新开始 · X：悔球 · RS：自由球 · Back：2D/3D · Start：设置 · LB RB：切换按钮"),

        R("Welcome to Baize!\n<size=26><color=#C9D4FF>Set up your club for the first stage</color></size>\n<size=24><color=#FFE27A>D-pad</color> choose  ·  <color=#FFE27A>A</color> next  ·  <color=#FFE27A>B</color> back</size>",
            null, "欢迎来到 BAIZE 台球！\n<size=26><color=#C9D4FF>为第一关布置你的俱乐部</color></size>\n<size=24><color=#FFE27A>方向键</color> 选择  ·  <color=#FFE27A>A</color> 下一步  ·  <color=#FFE27A>B</color> 返回</size>"),

        // ---- accessibility ----
        R("Colour-blind balls", null, "色盲友好球色"),
        R("Reduced motion", null, "减少动效"),
        R("High-contrast aim line", null, "高对比瞄准线"),
    };
}
