/*
 * Checks the text scripts that play input into a host: parsing and its error messages, limits on
 * file size and drag length, conversion from canvas units to pixels, and playback. HostScript
 * turns text into commands bound to frame numbers, and HostScriptPlayer applies them. The player
 * is called twice per frame: BeginFrame puts the input in before the frame is observed, and
 * EndFrame then reports the pictures to take and whether to quit.
 */
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Scene;

namespace Baize.Engine.Tests.Hosting;

public class HostScriptTests
{
    [Theory]
    [InlineData("click 10 20", "a line reads \"at FRAME COMMAND")]
    [InlineData("at 0 quit", "the frame \"0\" is not a whole number from 1 to 1000000")]
    [InlineData("at 1000001 quit", "the frame \"1000001\" is not a whole number from 1 to 1000000")]
    [InlineData("at ten quit", "the frame \"ten\"")]
    [InlineData("at 5 tap 1 2", "\"tap\" is not a command")]
    [InlineData("at 5 click 1", "click takes X Y")]
    [InlineData("at 5 click 1 two", "\"two\" is not a number of canvas units")]
    [InlineData("at 5 drag 1 2 3 4 0", "\"0\" is not a whole number of frames")]
    [InlineData("at 5 drag 1 2 3 4 2000000000", "\"2000000000\" is not a whole number of frames from 1 to 10000")]
    [InlineData("at 5 hold Space 1000001", "\"1000001\" is not a whole number of frames from 1 to 1000000")]
    [InlineData("at 5 key Escpe", "\"Escpe\" is not a key name")]
    [InlineData("at 5 key 65", "\"65\" is not a key name")]
    [InlineData("at 5 hold Space", "hold takes a key name and a number of frames")]
    [InlineData("at 5 shot picture.jpg", "must be a file name ending in .png")]
    [InlineData("at 5 quit now", "quit takes nothing more")]
    [InlineData("at 5 pad Z", "\"Z\" is not a gamepad button")]
    [InlineData("at 5 padhold A", "padhold takes a gamepad button and a number of frames")]
    [InlineData("at 5 stick middle 0 0 3", "\"middle\" is neither left nor right")]
    [InlineData("at 5 stick left 1.5 0 3", "\"1.5\" is outside -1 to 1")]
    [InlineData("at 5 trigger right -0.2 3", "\"-0.2\" is outside 0 to 1")]
    [InlineData("at 5 unplug now", "unplug takes nothing more")]
    public void AMalformedLineIsRefusedWithItsFileAndLineNumber(string bad, string why)
    {
        // The bad line is the fourth. The comment and the blank line before it must be counted
        // too, or the number in the message would not match what an editor shows.
        var text = "# a walkthrough\n\nat 1 shot a.png\n" + bad + "\nat 9 quit\n";
        var e = Assert.Throws<HostScriptException>(() => HostScript.Parse(text, "walk.txt"));
        Assert.StartsWith("walk.txt:4: ", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void AnUnreadableFileIsNamed()
    {
        var path = Path.Combine(Path.GetTempPath(), "baize-no-such-script-" + Guid.NewGuid() + ".txt");
        var e = Assert.Throws<HostScriptException>(() => HostScript.Load(path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void AScriptIsReadUpToItsBoundAndNoFurther()
    {
        using var dir = new Storage.TempDir();
        // Exactly the bound, with a byte-order mark: read as before.
        var head = "\uFEFFat 7 quit\n#";
        var atBound = dir.File("at-bound.txt");
        // The filler is measured in bytes, not characters: the byte-order mark is one character
        // but three bytes in UTF-8, so the head takes 14 bytes. The filler follows a "#" and is
        // therefore a comment that leaves the script's meaning alone.
        File.WriteAllText(atBound, head + new string('x', HostScript.MaxFileBytes - System.Text.Encoding.UTF8.GetByteCount(head)));
        Assert.Equal(HostScript.MaxFileBytes, new FileInfo(atBound).Length);
        Assert.Equal(7, HostScript.Load(atBound).LastFrame);

        var over = dir.File("over.txt");
        // One byte past the bound is enough to be refused, and the message gives the exact size.
        File.WriteAllBytes(over, [.. File.ReadAllBytes(atBound), (byte)'x']);
        var e = Assert.Throws<HostScriptException>(() => HostScript.Load(over));
        Assert.Equal($"The script \"{over}\" cannot be read: it holds 1048577 bytes, more than 1048576.", e.Message);

        // A device that says it is empty and never ends.
        if (File.Exists("/dev/zero"))
        {
            e = Assert.Throws<HostScriptException>(() => HostScript.Load("/dev/zero"));
            // The reported length cannot be relied on here, so reading has to stop at the bound,
            // and the message can only say "more than".
            Assert.Equal("The script \"/dev/zero\" cannot be read: it holds more than 1048576 bytes.", e.Message);
        }
    }

    [Fact]
    public void TheDragsOfAScriptTogetherAreBounded()
    {
        var lines = string.Concat(Enumerable.Range(1, 100).Select(i => $"at {i} drag 0 0 9 9 10000\n"));
        // The last drag starts at frame 100, moves for 10000 frames and lets go one frame later,
        // which gives 10101. The hundred drags add up to exactly 1000000 frames, still allowed.
        Assert.Equal(100 + 10000 + 1, HostScript.Parse(lines, "walk.txt").LastFrame);
        var e = Assert.Throws<HostScriptException>(() => HostScript.Parse(lines + "at 200 drag 0 0 9 9 1\n", "walk.txt"));
        Assert.StartsWith("walk.txt:101: the drags up to this line last 1000001 frames together", e.Message);
    }

    /// <summary>Writes what the pointer and keys did in each frame (by frame number).</summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void Update()
        {
            var i = Scene.GetService<InputState>()!;
            long f = Scene.Clock.FrameCount;
            // Scaling canvas units leaves small float errors; rounding to one decimal keeps the
            // expected texts stable.
            var p = new Vector2(MathF.Round(i.PointerPosition.X, 1), MathF.Round(i.PointerPosition.Y, 1));
            // A press or release hides movement in the same frame, so the list holds one pointer
            // entry per frame at most.
            if (i.WasPressed(PointerButton.Left)) Seen.Add($"{f} down {p.X},{p.Y}");
            else if (i.WasReleased(PointerButton.Left)) Seen.Add($"{f} up {p.X},{p.Y}");
            else if (i.PointerDelta != Vector2.Zero) Seen.Add($"{f} move {p.X},{p.Y}");
            foreach (var k in new[] { Key.Escape, Key.Space })
            {
                if (i.WasKeyPressed(k)) Seen.Add($"{f} {k} down");
                if (i.WasKeyReleased(k)) Seen.Add($"{f} {k} up");
            }
        }
    }

    [Fact]
    public void TheScriptPlaysItsInputOnItsFramesAndNamesItsPicturesAndItsEnd()
    {
        // 2048 x 768 (wider than 16:9): a canvas unit is 768/1080 of a pixel and points keep their offset from the centre.
        var host = new HeadlessHost(new SceneGraph(templates: new TemplateRegistry()), 2048, 768);
        var probe = host.Scene.CreateObject("Probe").AddComponent<Probe>();
        // With a scale of 768/1080, the canvas centre 960,540 lands on 1024,384. The drag ends 108
        // units right of the centre and 108 down from the top, which is 76.8 pixels each way:
        // 1100.8,76.8, with its halfway point at 1062.4,38.4.
        var script = HostScript.Parse("""
            at 2 click 960 540
            at 4 drag 960 0 1068 108 2
            at 4 shot pics/first.png
            at 9 key Escape
            at 10 hold Space 3
            at 13 quit
            """, "walk.txt");
        Assert.Equal(13, script.LastFrame);
        var player = new HostScriptPlayer(script);
        var shots = new List<string>();
        bool quit = false;
        for (int frame = 1; frame <= 13 && !quit; frame++)
        {
            // The lambda captures a variable, not its value, so it gets a copy belonging to this
            // round of the loop.
            int f = frame;
            // Queued rather than called directly, so the script's input is applied as part of the
            // step that follows and the probe sees it in the frame of the same number.
            host.Enqueue(i => player.BeginFrame(f, i));
            host.Step();
            // EndFrame comes after the step, when the frame the picture should show has run.
            shots.AddRange(player.EndFrame(f, out quit).Select(s => $"{f} {s}"));
        }
        Assert.True(quit);
        Assert.True(player.Finished);
        // Space is held for three frames from frame 10, so its release falls on frame 13, the
        // frame that also quits.
        Assert.Equal(new[]
        {
            "2 down 1024,384", "3 up 1024,384",
            "4 down 1024,0", "5 move 1062.4,38.4", "6 move 1100.8,76.8", "7 up 1100.8,76.8",
            "9 Escape down", "10 Escape up", "10 Space down", "13 Space up",
        }, probe.Seen);
        // A relative picture path is resolved against the current directory.
        Assert.Equal(new[] { "4 " + Path.GetFullPath("pics/first.png") }, shots);
    }

    /// <summary>
    /// The scale is the smaller of width/1920 and height/1080. At 1280 x 720 it is 2/3, so x = 640
    /// + (1750 - 960) * 2/3 = 1166.667. At 1024 x 768 the width decides: 1024/1920 puts x = 0 on
    /// the left edge and y = 1080 at 384 + 288 = 672, above the bottom.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1750, 904, 1750, 904)]
    [InlineData(1280, 720, 1750, 904, 1166.6667, 602.6667)]
    [InlineData(2560, 1080, 960, 540, 1280, 540)]
    [InlineData(1024, 768, 0, 1080, 0, 672)]
    public void PointsScaleWithTheHeightAroundTheCentre(float w, float h, float x, float y, float px, float py)
    {
        var p = HostScript.ToScreen(new Vector2(x, y), new Vector2(w, h));
        Assert.Equal(px, p.X, 3);
        Assert.Equal(py, p.Y, 3);
    }

    [Fact]
    public void A_scripted_pad_is_plugged_in_at_its_first_line_and_its_sticks_centre_after_their_frames()
    {
        var script = HostScript.Parse("at 2 stick left 0.5 -1 2\nat 3 padhold Start 2\nat 6 pad lb\nat 8 unplug\n", "pad.txt");
        Assert.Equal(8, script.LastFrame);
        var player = new HostScriptPlayer(script);
        var input = new InputState();
        var seen = new List<(bool Plugged, float X, float Y, bool Start, bool Lb)>();
        for (int f = 1; f <= 8; f++)
        {
            // Clears the edges of the previous frame; called after the player, it would wipe the
            // press the script has just made.
            input.BeginFrame();
            player.BeginFrame(f, input);
            seen.Add((input.PadConnected, input.PadAxisValue(PadAxis.LeftX), input.PadAxisValue(PadAxis.LeftY),
                input.IsPadDown(PadButton.Start), input.WasPadPressed(PadButton.LeftShoulder)));
            player.EndFrame(f, out _);
        }
        Assert.False(seen[0].Plugged);
        // seen[n] belongs to frame n + 1. The stick line at frame 2 plugs the pad in and holds for
        // frames 2 and 3, so frame 4 reads zero. Start is held over frames 3 and 4 and is up again
        // in frame 5.
        Assert.Equal((true, 0.5f, -1f, false, false), seen[1]);
        Assert.Equal((true, 0.5f, -1f, true, false), seen[2]);
        Assert.Equal((true, 0f, 0f, true, false), seen[3]);
        Assert.False(seen[4].Start);
        Assert.True(seen[5].Lb);
        Assert.False(seen[7].Plugged);
        Assert.True(player.Finished);
    }
}
