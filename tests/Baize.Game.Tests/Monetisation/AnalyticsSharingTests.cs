/*
 * Checks the sharing half of AnalyticsMgr against a real HTTP listener on the loopback address, so
 * the assertions look at what arrived on the wire. The sending tests start a Collector, give the
 * manager its address through settings, a variable lookup or a sink added by hand, then raise
 * events. Export runs in the background, so results are polled for or waited out with a sleep.
 * AnalyticsMgr is static: what a test sets up stays until Dispose closes it. The last test uses no
 * network and only normalises settings.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Baize.Game.Core;
using Baize.Game.Flow.Game;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Monetisation;

public sealed class AnalyticsSharingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a game of its
    /// own.
    /// </summary>
    private readonly TestGame _game = new();

    public void Dispose()
    {
        // Analytics is closed before the game goes, so an exporter or sink left by one case does
        // not receive the events of the next.
        AnalyticsMgr.CloseAll();
        _game.Dispose();
    }

    /// <summary>A collector of its own: counts connections and keeps the bodies it was sent.</summary>
    private sealed class Collector : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so parallel runs do not collide; the real
        /// number exists only after Start.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        /// <summary>
        /// Raised with Interlocked from the accept loop while the test thread reads it.
        /// </summary>
        public int Connections;
        /// <summary>
        /// One entry per complete request, head and body together. Serving tasks add to it under a
        /// lock on the list itself.
        /// </summary>
        public readonly List<string> Requests = new();
        /// <summary>
        /// When false, a request is still read and recorded, but no response follows and the
        /// connection stays open until Dispose.
        /// </summary>
        public readonly bool Answer;

        public Collector(bool answer = true)
        {
            Answer = answer;
            // Must run before Address is read, because until then the endpoint still reports port
            // 0.
            _listener.Start();
            _ = Task.Run(Loop);
        }

        public string Address => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

        private async Task Loop()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                Interlocked.Increment(ref Connections);
                // Served on its own task, so a connection held open without an answer does not
                // stop the loop from accepting others.
                _ = Task.Run(() => Serve(client));
            }
        }

        private async Task Serve(TcpClient client)
        {
            using var _ = client;
            var stream = client.GetStream();
            var buffer = new byte[1 << 16];
            var got = new MemoryStream();
            try
            {
                // Loops so that a client may send several requests over one kept-open connection.
                while (true)
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    got.Write(buffer, 0, n);
                    // Latin-1 turns each byte into exactly one character, so positions in the text
                    // are byte counts and can be compared with Content-Length even for a binary
                    // body.
                    var text = Encoding.Latin1.GetString(got.ToArray());
                    int head = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                    if (head < 0) continue;
                    var lengthLine = text[..head].Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                    // A request without a length line counts as having an empty body.
                    int length = lengthLine == null ? 0 : int.Parse(lengthLine.Split(':')[1].Trim());
                    // The 4 is the blank line's "\r\n\r\n". With the head ending at 200 and a
                    // length of 50, the request is complete once 254 characters are in.
                    if (text.Length - head - 4 < length) continue;
                    lock (Requests) Requests.Add(text);
                    got.SetLength(0);
                    if (!Answer) { await Task.Delay(Timeout.Infinite, _stop.Token); return; }
                    // The zero length tells the client that the response is complete, and an empty
                    // body is a valid protobuf message.
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/x-protobuf\r\nContent-Length: 0\r\n\r\n"), _stop.Token);
                }
            }
            catch (Exception) { }
        }

        public string All() { lock (Requests) return string.Join("\n", Requests); }

        public void Dispose()
        {
            // Cancelling ends the pending accept, the reads and the endless wait of an unanswered
            // request.
            _stop.Cancel();
            _listener.Stop();
        }
    }

    /// <summary>
    /// Polls every 20 ms and looks once more after the deadline. It returns false on a timeout, so
    /// the caller must assert the result.
    /// </summary>
    private static bool WaitFor(Func<bool> what, int ms = 30000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(ms);
        while (DateTime.UtcNow < until) { if (what()) return true; Thread.Sleep(20); }
        return what();
    }

    private static readonly AnalyticsParameter[] Stage12 = [new(AnalyticsKey.CheckpointID, "12")];

    [Fact]
    public void With_sharing_on_the_events_reach_the_collector_with_their_names_parameters_and_the_key()
    {
        using var collector = new Collector();
        using var box = new DataSandbox();
        var store = new MemoryKeyValueStore();
        using var log = AnalyticsMgr.StartLocalLog(box.Data);
        AnalyticsMgr.UseSettings(store, _ => null, exportDelayMilliseconds: 50);
        Assert.Null(AnalyticsMgr.Exporter); // off by default
        // Takes effect at once: the exporter is there on the next line, and the settings are in
        // the store for the Load at the end.
        AnalyticsMgr.ChangeSettings(new AnalyticsSettings
        {
            Sharing = true, Endpoint = collector.Address, DevKey = "abcdefghij0123456789XY", AppId = "club.baize.game",
        });
        Assert.NotNull(AnalyticsMgr.Exporter);
        AnalyticsMgr.AddEvent(AnalyticsEvent.GetCup, Stage12);
        AnalyticsMgr.AddEvent(AnalyticsEvent.FailSpeial, [new(AnalyticsKey.TargetBallIntoBag, "True")]);
        AnalyticsMgr.ReportActivation();

        // The activation is raised last, so its arrival is the signal to inspect everything
        // received.
        Assert.True(WaitFor(() => collector.All().Contains("AppActivation")), collector.All());
        var seen = collector.All();
        Assert.Contains("POST /v1/traces", seen);
        Assert.Contains("x-analytics-dev-key: abcdefghij0123456789XY", seen);
        // Protobuf writes strings as plain UTF-8 bytes, so these ASCII names can be found in the
        // body without decoding it.
        foreach (var s in new[] { "GetCup", "CheckpointID", "12", "FailSpeial", "TargetBallIntoBag", "club.baize.game" })
            Assert.Contains(s, seen);
        Assert.Equal(0, AnalyticsMgr.Exporter!.Dropped);
        // The local log has them too, and the setting was kept.
        Assert.Equal(3, File.ReadAllLines(box.DataFile("analytics.log")).Length);
        Assert.True(AnalyticsSettings.Load(store).Sharing);
    }

    [Theory]
    [InlineData(false, true)]  // sharing off, an address known
    [InlineData(true, false)]  // sharing on, no address anywhere
    public void Without_both_the_switch_and_an_address_nothing_connects(bool sharing, bool address)
    {
        using var collector = new Collector();
        var store = new MemoryKeyValueStore();
        new AnalyticsSettings { Sharing = sharing }.Save(store);
        // The lookup stands in for the environment and answers the endpoint variable only in the
        // case where an address is known.
        AnalyticsMgr.UseSettings(store, v => address && v == AnalyticsSettings.EndpointVariable ? collector.Address : null, exportDelayMilliseconds: 20);
        for (int i = 0; i < 50; i++) AnalyticsMgr.AddEvent(AnalyticsEvent.Power, Stage12);
        AnalyticsMgr.ReportActivation();
        // Twenty times the export delay, long enough for an exporter to have connected if there
        // were one.
        Thread.Sleep(400);
        Assert.Null(AnalyticsMgr.Exporter);
        Assert.Equal(0, collector.Connections);
    }

    [Fact]
    public void The_environment_address_and_ids_serve_when_no_setting_names_them_and_turning_off_stops_sending()
    {
        using var collector = new Collector();
        var store = new MemoryKeyValueStore();
        new AnalyticsSettings { Sharing = true }.Save(store);
        // The store holds only the switch, so the address and the app id can come from nowhere but
        // this lookup.
        AnalyticsMgr.UseSettings(store, v => v switch
        {
            AnalyticsSettings.EndpointVariable => collector.Address + "/",
            AnalyticsSettings.AppIdVariable => "studio.build",
            _ => null,
        }, exportDelayMilliseconds: 20);
        AnalyticsMgr.AddEvent(AnalyticsEvent.Win, Stage12);
        Assert.True(WaitFor(() => collector.All().Contains("Win")));
        Assert.Contains("studio.build", collector.All());
        AnalyticsMgr.SetSharing(false);
        Assert.Null(AnalyticsMgr.Exporter);
        Thread.Sleep(1500); // the last flush of the old exporter has gone
        int before = collector.Requests.Count;
        // Raised with sharing off; the count must not move during the next 300 ms, fifteen export
        // delays.
        AnalyticsMgr.AddEvent(AnalyticsEvent.LoginGame, []);
        Thread.Sleep(300);
        Assert.Equal(before, collector.Requests.Count);
    }

    [Fact]
    public void A_collector_that_never_answers_costs_the_caller_nothing_and_a_full_queue_drops_and_counts()
    {
        using var collector = new Collector(answer: false);
        using var box = new DataSandbox();
        // A limit of 4 MiB keeps all 1000 lines in one file, so they can be counted there.
        using var log = AnalyticsMgr.StartLocalLog(box.Data, maxBytes: 1 << 22);
        using var sink = new OtlpAnalyticsSink(new Uri(collector.Address), "", "", exportDelayMilliseconds: 10, maxQueue: 64);
        AnalyticsMgr.AddSink(sink);
        for (int i = 0; i < 1000; i++) AnalyticsMgr.AddEvent(AnalyticsEvent.Power, Stage12);
        // The lower bound leaves room for two queue lengths of events, 2 * 64 = 128, that were
        // accepted and not dropped: 1000 - 128 = 872.
        Assert.InRange(sink.Dropped, 1000 - 64 * 2, 1000);
        Assert.Equal(1000, File.ReadAllLines(box.DataFile("analytics.log")).Length);
    }

    [Theory]
    [InlineData("ftp://host/", "")]
    [InlineData("http://user:pw@host/", "")]
    [InlineData("not an address", "")]
    [InlineData("https://collector.example:4318", "https://collector.example:4318")]
    public void Addresses_are_checked_where_they_come_in(string given, string kept)
    {
        // Fields are judged separately: in the last case the good address is kept although the key
        // and the app id are emptied.
        var s = new AnalyticsSettings { Endpoint = given, DevKey = "short", AppId = "bad id!" }.Normalise();
        Assert.Equal(kept, s.Endpoint);
        Assert.Equal("", s.DevKey);
        Assert.Equal("", s.AppId);
    }
}
