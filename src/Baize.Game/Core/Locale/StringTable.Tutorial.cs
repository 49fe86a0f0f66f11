namespace Baize.Game.Core.Locale;

public static partial class StringTable
{
    // The texts of the guides (read once, when the table is built).
    private static Row[] TutorialRows => new Row[]
    {
        R("guide.skip", "Skip tutorial (Backspace)", "跳过教程（退格键）"),
        R("Tutorial skipped. Settings can play it again.", null, "已跳过教程。可在设置中重新播放。"),
        R("guide.tapBall", "Tap the ball to aim at it.", "点击目标球，瞄准它。"),
        R("guide.tapBall.keys", "Enter: aim at the ball", "Enter：瞄准目标球"),
        R("guide.dragLine", "Turn the aim until it lies on the dotted line, or drag on the table.", "转动瞄准线，使它与虚线重合（也可在球桌上拖动）。"),
        R("guide.dragLine.keys", "Mouse wheel or ← →: turn the aim (Ctrl: finer, Shift: faster)", "鼠标滚轮或 ← →：转动瞄准（Ctrl 更细，Shift 更快）"),
        R("guide.power {0}", "Pull the power up to the mark ({0}%) and let go to strike.", "把力度拉到标记处（{0}%），松手击球。"),
        R("guide.powerLow {0}", "This shot is struck low, and the hit point is set for you. Pull the power up to the mark ({0}%) and let go: stop the cue ball inside the ring.", "这一杆需要低杆，击球点已为你设好。把力度拉到标记处（{0}%），松手击球：让母球停在圆环里。"),
        R("guide.power.keys", "Hold Space until the bar stops at the mark, then let go", "按住空格键直到力度条停在标记处，然后松开"),
        R("guide.openPoint", "Tap here to choose where the cue strikes the cue ball.", "点击这里，选择球杆击打母球的位置。"),
        R("guide.openPoint.keys", "H or Enter: hit point", "H 或 Enter：击球点"),
        R("guide.pointHigh", "Drag the red dot to the top of the ball: a high hit makes the cue ball roll on after it strikes.", "把红点拖到球的上方：高杆让母球撞击后继续前进。"),
        R("guide.pointLow", "Drag the red dot to the bottom of the ball: a low hit makes the cue ball come back after it strikes.", "把红点拖到球的下方：低杆让母球撞击后向回退。"),
        R("guide.point.keys", "↑ ↓: move the red dot", "↑ ↓：移动红点"),
        R("guide.prediction", "This card shows the prize waiting at a pocket on your next shot. Tap it to learn more.", "这张卡片显示下一杆某个球袋里的奖励。点击了解更多。"),
        R("guide.prediction.keys", "Enter: open the card", "Enter：打开卡片"),
        R("guide.freeBall", "You won a free ball: press it to move the cue ball by hand.", "你获得了自由球：点击它，用手移动母球。"),
        R("guide.freeBall.keys", "Enter: free ball", "Enter：自由球"),
        R("guide.dragBall", "Drag the cue ball to where the hand goes, then aim and strike.", "把母球拖到手指指向的位置，然后瞄准并击球。"),
        R("guide.dragBall.keys", "Arrow keys: nudge the cue ball", "方向键：微调母球位置"),
        R("guide.undo", "No ball can be hit straight from here. Press Undo to take the last shot back.", "从这里无法直接击中任何球。点击撤销，收回上一杆。"),
        R("guide.undo.keys", "Enter: undo", "Enter：撤销"),
        R("guide.undone", "The balls are back where they were before the shot: try another way.", "球都回到了击球前的位置：换一种打法试试。"),
        R("guide.cueBtn", "You have a new cue! Tap here to see your cues and tables.", "你有了新球杆！点击这里查看球杆和球桌。"),
        R("guide.cueBtn.keys", "Enter: cues and tables", "Enter：球杆和球桌"),
        R("guide.selectCue", "Tap a cue you own to play with it.", "点击你拥有的球杆，换上它。"),
        R("guide.selectCue.keys", "Enter: choose this cue", "Enter：选择这根球杆"),
        R("guide.cueClose", "Your new cue is ready. Close the window and play on.", "新球杆已换好。关闭窗口继续游戏。"),
        R("guide.cueClose.keys", "Enter: close", "Enter：关闭"),
        R("guide.cultivate", "Upgrades are open! Tap here to make your items better.", "升级已开放！点击这里提升你的道具。"),
        R("guide.cultivate.keys", "Enter: upgrades", "Enter：升级"),
        R("guide.undoLevel", "Raise the undo cap: this first level is free.", "提升撤销上限：第一级免费。"),
        R("guide.undoLevel.keys", "Enter: take the free level", "Enter：领取免费等级"),
        R("guide.tooSoft {0}", "Too soft: this shot needs at least {0}% power", "力度不够：这一杆至少需要 {0}% 的力度"),
        R("guide.enough", "Strong enough", "力度足够"),
        R("guide.replay", "Tutorial", "教程"),
        R("guide.replay.ask", "Play the tutorial again? Its guides show again as you reach them.", "重新播放教程吗？到达相应关卡时会再次出现引导。"),
        R("guide.replay.yes", "Play again", "重新播放"),
        R("guide.replay.no", "Cancel", "取消"),
        R("The tutorial will play again.", null, "教程将重新播放。"),
    };
}
