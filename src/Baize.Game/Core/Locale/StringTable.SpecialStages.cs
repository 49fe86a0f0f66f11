namespace Baize.Game.Core.Locale;

public static partial class StringTable
{
    // The texts of special stages and their rings (read once, when the table is built).
    private static Row[] SpecialStageRows => new Row[]
    {
        R("Special stage", null, "特殊关卡"),
        R("Special stages", null, "特殊关卡一览"),
        R("Special stage {0}", null, "特殊关卡 {0}"),
        R("Pocket every ball in one shot and stop the cue ball inside the ring", null, "一杆打进所有球，并让主球停在圆环内"),
        R("Stop the cue ball in the ring", null, "让主球停在圆环内"),
        R("Reward: {0} gold", null, "奖励：{0} 金币"),
        R("Special stage unlocked!", null, "特殊关卡已开启！"),
        R("Try it now? It is offered only this once.", null, "现在挑战吗？只邀请这一次。"),
        R("Later", null, "以后再说"),
        R("Opened by stage {0}", null, "由第 {0} 关开启"),
        R("Entered", null, "已进入"),
        R("Win stage {0} to open", null, "通过第 {0} 关开启"),
        R("Kick shot +{0}", null, "翻袋 +{0}"),
        R("Relay +{0}", null, "传球 +{0}"),
        R("Two in one +{0}", null, "一杆双进 +{0}"),
        R("Missed the ring", null, "没有停在圆环内"),
        R("The cue ball must stop inside the ring. Undo the shot or quit.", null, "主球必须停在圆环内。悔球或退出。"),
    };
}
