/*
 * Checks the analytics log on disk and the numbering of its events and keys. StartLocalLog opens
 * the log in the sandbox's data folder, and AddEvent writes one JSON line per event until the
 * object it returned is disposed. The TestGame field gives each test its own game, as xUnit
 * creates the class anew for each.
 */
using Baize.Game.Core;
using Baize.Game.Monetisation;
using Baize.Game.Tests.Data;
using Newtonsoft.Json.Linq;

namespace Baize.Game.Tests.Monetisation;

public sealed class AnalyticsMgrTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void EachEventIsOneLineWithItsNameParametersAndTime()
    {
        using var box = new DataSandbox();
        // A fixed clock makes the whole line comparable; the 500 milliseconds appear as ".5".
        AnalyticsMgr.Clock = () => new DateTime(2026, 12, 23, 9, 0, 1, 500, DateTimeKind.Utc);
        using (AnalyticsMgr.StartLocalLog(box.Data))
        {
            // The line break and the quotes must be escaped, or this event would spread over two
            // lines and the count below would be 3.
            AnalyticsMgr.AddEvent(AnalyticsEvent.FailSpeial, [new(AnalyticsKey.CheckpointID, "3"), new(AnalyticsKey.TargetBallIntoBag, "True"),
                new(AnalyticsKey.RingIndex, "line\nbreak \"quoted\"")]);
            AnalyticsMgr.AddEvent(AnalyticsEvent.LoginGame, []);
        }
        // Missing from the file, yet still reported to the game's own log, as the last assertion
        // shows.
        AnalyticsMgr.AddEvent(AnalyticsEvent.Win, []); // after the log was stopped

        var lines = File.ReadAllLines(box.DataFile("analytics.log"));
        Assert.Equal(2, lines.Length);
        Assert.Equal("{\"time\":\"2026-12-23T09:00:01.5Z\",\"event\":\"FailSpeial\",\"parameters\":" +
                     "{\"CheckpointID\":\"3\",\"TargetBallIntoBag\":\"True\",\"RingIndex\":\"line\\nbreak \\\"quoted\\\"\"}}", lines[0]);
        Assert.Equal("LoginGame", (string?)JObject.Parse(lines[1])["event"]);
        Assert.True(DataSandbox.Logged("<color=#ff0>打点：FailSpeial</color>"));
        Assert.True(DataSandbox.Logged("<color=#ff0>打点：Win</color>"));
    }

    [Fact]
    public void TheLocalLogStaysBounded()
    {
        using var box = new DataSandbox();
        using (AnalyticsMgr.StartLocalLog(box.Data, maxBytes: 2048))
            for (var i = 0; i < 500; i++) AnalyticsMgr.AddEvent(AnalyticsEvent.Power, [new(AnalyticsKey.PowerValue, i.ToString())]);

        // 500 events far exceed two files of 2048 bytes, so the log must roll over repeatedly,
        // keep one older file and drop the rest. The newest event is in the current file.
        Assert.InRange(new FileInfo(box.DataFile("analytics.log")).Length, 1, 2048);
        Assert.InRange(new FileInfo(box.DataFile("analytics.log.1")).Length, 1, 2048);
        Assert.False(File.Exists(box.DataFile("analytics.log.2")));
        Assert.Contains("\"499\"", File.ReadAllText(box.DataFile("analytics.log")));
    }

    [Fact]
    public void NamesAndNumbersAreThoseReported()
    {
        // Adding a member changes a count, and inserting one earlier shifts the last number;
        // either fails here.
        Assert.Equal(27, Enum.GetValues<AnalyticsEvent>().Length);
        Assert.Equal(11, Enum.GetValues<AnalyticsKey>().Length);
        Assert.Equal(26, (int)AnalyticsEvent.Loading);
        Assert.Equal(10, (int)AnalyticsKey.TargetBallIntoBag);
    }
}
