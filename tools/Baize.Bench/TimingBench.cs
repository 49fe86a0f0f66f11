using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Scene;
using Baize.Engine.Timing;
using Baize.Engine.Tweening;

namespace Baize.Bench;

/// <summary>
/// "timers": a headless scene whose objects each hold a far delayed call, two waiting routines, an
/// endless yoyo move, and a damper that schedules a 0.1 s call on every fixed step (with a cached
/// delegate), as the balls do in a shot. Prints the bytes allocated per frame once warm and the median
/// frame time; the last line is "timers alloc_bytes_per_frame=A median_us=M objects=N".
/// Options: --objects N (200), --frames N (600), --warmup N (120).
/// </summary>
public sealed class TimingBench : IBenchMode
{
    public string Name => "timers";
    public string Description => "allocation and cost per frame of idle delayed calls, waiting routines and running tweens (headless)";

    private sealed class Busy : Component
    {
        private static readonly Func<bool> Never = static () => false;
        private Action? _damp;
        private int _damps;

        protected internal override void Start()
        {
            _damp = () => _damps++;
            Invoke(() => { }, 1e6f);
            StartRoutine(LongWait());
            StartRoutine(UntilWait());
            Transform.DOMove(Transform.Position + new Vector3(0, 0, 1), 0.5f).SetLoops(-1, LoopType.Yoyo);
        }

        protected internal override void FixedUpdate() => Invoke(_damp!, 0.1f);

        private static IEnumerator LongWait() { yield return Wait.Seconds(1e6f); }
        private static IEnumerator UntilWait() { yield return Wait.Until(Never); }
    }

    public int Run(string[] args)
    {
        int objects = IntOption(args, "--objects", 200), frames = IntOption(args, "--frames", 600), warmup = IntOption(args, "--warmup", 120);
        var scene = new SceneGraph("Timers", templates: new TemplateRegistry());
        var host = new HeadlessHost(scene);
        for (int i = 0; i < objects; i++)
        {
            var go = scene.CreateObject("Busy" + i);
            go.Transform.Position = new Vector3(i % 20, 0, i / 20);
            go.AddComponent<Busy>();
        }
        host.Step(warmup);

        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        double median = times[times.Length / 2];
        double perFrame = (double)allocated / frames;
        Console.WriteLine($"timers: {objects} objects, {frames} frames after {warmup} warm-up; {scene.Scheduler.PendingCalls} pending calls, {scene.Scheduler.RunningRoutines} routines, {scene.Tweens().ActiveCount} tweens");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"timers alloc_bytes_per_frame={perFrame:F1} median_us={median:F1} objects={objects}"));
        return 0;
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }
}
