using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;

namespace Baize.Bench;

/// <summary>
/// "focus": the keyboard and pad focus over a busy screen (headless): PANELS panels of ten buttons, each
/// button with a label and two decorations, all on one canvas. Measures the navigator's step on a frame
/// with no key (what every frame pays, with the ring on a button) and on a frame with Tab (it gathers
/// and orders every control), each as the median in microseconds and the bytes allocated per step. The
/// last line is "focus idle_us=I idle_alloc_bytes=A tab_us=T tab_alloc_bytes=B controls=N".
/// Options: --panels N (40), --frames N (600).
/// </summary>
public sealed class FocusBench : IBenchMode
{
    public string Name => "focus";
    public string Description => "cost of the keyboard focus per frame and per Tab over a screen of many buttons (headless)";

    public int Run(string[] args)
    {
        int panels = IntOption(args, "--panels", 40), frames = IntOption(args, "--frames", 600);
        var scene = new SceneGraph("Focus", templates: new TemplateRegistry());
        var host = new HeadlessHost(scene, 1920, 1080);
        var canvas = Canvas.Create(scene);
        for (int p = 0; p < panels; p++)
        {
            var panel = Ui.Element(canvas.Transform, "panel" + p);
            panel.AnchoredPosition = new Vector2(-900 + (p % 8) * 240, 450 - (p / 8) * 200);
            for (int b = 0; b < 10; b++)
            {
                var button = Ui.Button(panel.Transform, "b" + b, "OK", new Vector2(100, 40), Color.White);
                button.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2((b % 2) * 110, -(b / 2) * 45);
                Ui.Image(button.Transform, "deco1", null, Color.White).RaycastTarget = false;
                Ui.Image(button.Transform, "deco2", null, Color.White).RaycastTarget = false;
            }
        }
        var nav = FocusNavigator.Ensure(scene);
        host.Step(10);
        var input = host.Input;
        input.BeginFrame();
        input.SetKey(Key.Tab, true);
        nav.FrameStep(1f / 60f);
        input.SetKey(Key.Tab, false);

        var idle = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            input.BeginFrame();
            long t0 = Stopwatch.GetTimestamp();
            nav.FrameStep(1f / 60f);
            idle[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        double idleAlloc = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;

        int tabs = Math.Max(20, frames / 10);
        var tab = new double[tabs];
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < tabs; i++)
        {
            input.BeginFrame();
            input.SetKey(Key.Tab, true);
            long t0 = Stopwatch.GetTimestamp();
            nav.FrameStep(1f / 60f);
            tab[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            input.SetKey(Key.Tab, false);
        }
        double tabAlloc = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / tabs;
        int controls = nav.Candidates(new FocusScope(null, false)).Count;
        Array.Sort(idle);
        Array.Sort(tab);
        Console.WriteLine($"focus: {controls} controls on {panels} panels, {frames} idle frames, {tabs} Tab presses; focused {nav.Focused?.Name}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"focus idle_us={idle[frames / 2]:F2} idle_alloc_bytes={idleAlloc:F1} tab_us={tab[tabs / 2]:F1} tab_alloc_bytes={tabAlloc:F0} controls={controls}"));
        return 0;
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }
}
