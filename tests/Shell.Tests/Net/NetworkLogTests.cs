/*
 * Checks the network layer through what it logs and through the state of its thread, using
 * loopback TCP peers. A test drives a connection through a harness, waits for an event, a frame or
 * a log line, and then searches the captured log. The waits matter because the work is done on
 * another thread, so a line may not be there yet when a call returns. xUnit builds a new instance
 * for each test, so a capture spans one test, and the tests of one collection run one after
 * another.
 */
using Engine;

namespace Shell.Tests.Net;

/// <summary>The network's log lines and the network thread's own faults: restart back-off, stop, closing under it.</summary>
[Collection("Engine")]
public sealed class NetworkLogTests : IDisposable
{
    private readonly LogCapture _log = Debug.Capture();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Counts entries, not occurrences, and matches any part of a message. Tests use it where a
    /// line must be missing or must appear an exact number of times.
    /// </summary>
    private int Count(string text) => _log.Entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void Connect_lines_name_address_and_port()
    {
        using var server = new LoopbackServer();
        using var h = new HandlerHarness();
        h.Connect(server, 1);
        Assert.False(h.Handler.connectToServer(1, "127.0.0.1", server.Port));

        Assert.True(_log.Contains($"[MsgProcessHandler] connect 127.0.0.1:{server.Port} in"));
        Assert.True(_log.Contains($"[MsgProcessHandler] add connect 127.0.0.1:{server.Port} begin"));
        Assert.True(_log.Contains($"[MsgProcessHandler] add connect 127.0.0.1:{server.Port} faile"));
        Assert.True(_log.Contains("onConnect success,addSocket Handle is "));
    }

    [Fact]
    public void Refused_connect_logs_the_callback_error_and_the_close()
    {
        using var h = new HandlerHarness();
        h.Handler.connectToServer(1, "127.0.0.1", LoopbackServer.ClosedPort());
        h.PumpUntilEvent("connect_fail", 1);
        Assert.True(_log.Contains("BeginConnect call back error : "));
        Assert.True(_log.Contains("Connect fail to close..."));
    }

    [Fact]
    public void Reconnect_lines_tell_where_the_address_came_from()
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness();
        net.Connect(server, 3);
        var broken = net.Connect(server, 5);

        // Index 7 was never connected, so only the request itself may be logged: no source map and
        // no entry added for a retry.
        net.Net.reConnect(7, 1);
        Assert.True(_log.Contains("reConnect connIndex:[7] delaySecs:[1]"));
        Assert.Equal(0, Count("connIndex:[7] from"));
        Assert.Equal(0, Count("reConnect add connIndex:[7]"));

        net.Net.reConnect(3, 2);
        Assert.True(_log.Contains("reConnect found connIndex:[3] from m_clientSocketMap"));
        Assert.True(_log.Contains("reConnect add connIndex:[3] to m_addReconnMap"));
        net.Net.reConnect(3, 2);
        Assert.True(_log.Contains("reConnect already found connIndex:[3] from m_reconnectingMap"));

        // The lookup in m_disconnectedMap needs a connection that has already failed, so the peer
        // is closed and the Broken event awaited before the reconnect.
        broken.Dispose();
        net.PumpUntilEvent(socket_status_e.kSockStatus_Broken, 5);
        net.Net.reConnect(5, 1);
        Assert.True(_log.Contains("reConnect found connIndex:[5] from m_disconnectedMap"));
    }

    [Fact]
    public void Dropped_send_records_are_logged_once()
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness();
        net.Connect(server, 1);
        var other = net.Connect(server, 2);
        var frame = Frames.Make(1, 1);
        for (int i = 0; i < 10; i++) net.Net.SendTo(1, frame, frame.Length);
        net.Net.removeConnect(1);
        // The frame for 2 goes in after the ten for 1. Once its peer has read it, the test takes
        // the earlier records as handled, so the count below is final.
        net.Net.SendTo(2, frame, frame.Length);
        other.ReadFrame();
        Assert.Equal(1, Count("SocketManager dropped"));
    }

    [Fact]
    public void Record_larger_than_the_pump_buffer_is_logged_and_dropped()
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness();
        var peer = net.Connect(server, 1);
        peer.Send([.. Frames.Patterned(100, seed: 1), .. Frames.Make(2, 2)]);
        var small = new byte[10];
        var pack = new PACKAGE();
        // PeekMessage must give -1 with status -1 on every try, whether or not the record has
        // arrived, so only the log line tells that the 100-byte record met the 10-byte buffer.
        Wait.Until(() =>
        {
            Assert.Equal(-1, net.Net.SocketManager.PeekMessage(small, small.Length, out _, out var status, ref pack));
            Assert.Equal(-1, status);
            return _log.Contains("Error: PeekMessage(socket) buffer_len:[10] smaller than msg.length:[100]");
        }, "the large record");
        net.PumpUntil(() => net.Frames(1).Any());
        Assert.Equal(Frames.Make(2, 2), Assert.Single(net.Frames(1)).Frame);
    }

    /// <summary>Framing that fails inside the network thread on every cycle that reads.</summary>
    private sealed class ThrowingFraming : IMessageProtocolDelegate
    {
        public override bool parseBufferLen(uint connIndex, byte[] szBuff, uint offset, uint size, out uint len) =>
            throw new InvalidOperationException("framing fault");
    }

    [Fact]
    public void Repeating_thread_error_backs_off_and_the_stop_joins_the_thread()
    {
        const string fault = "SocketManager Thread error: framing fault";
        using var server = new LoopbackServer();
        var clock = new ManualClock();
        var net = new NetHarness(new ThrowingFraming(), clock);
        Assert.True(net.Net.addConnect(1, "127.0.0.1", (ushort)server.Port));
        var peer = server.Accept();
        // Each burst of bytes makes the framing fail once; the pause after a fault counts from the fault.
        peer.Send(new byte[64]);
        Wait.Until(() => Count(fault) == 1, "the first fault");
        Assert.Contains(_log.Entries, e => e.Message.StartsWith(fault + "\n", StringComparison.Ordinal));

        // The pause doubles from 100 ms up to 5 s; after a quiet spell of more than 10 s it is 100 ms again.
        void PauseLasts(int ms)
        {
            int before = Count(fault);
            peer.Send(new byte[64]);
            // For a 400 ms pause the clock first moves 399 ms, where no fault may appear, then 1
            // ms more, where the waiting bytes must cause one. The burst is sent first so that
            // only the pause holds the thread back.
            clock.Advance(ms - 1);
            clock.WaitForReads(clock.Reads, more: 3, what: "the pause to see the time");   // a fault would be logged by the third
            Assert.Equal(before, Count(fault));
            clock.Advance(1);
            Wait.Until(() => Count(fault) == before + 1, $"the fault after a pause of {ms} ms");
        }
        // Doubling from 100 reaches 3200 at the sixth pause; the next would be 6400 and is cut to
        // 5000. The second 5000 shows that the limit holds.
        foreach (int ms in new[] { 100, 200, 400, 800, 1600, 3200, 5000, 5000 }) PauseLasts(ms);
        clock.Advance(5000 + SocketManager.kRestartBackoffResetMs);   // ends the last pause, then a quiet spell
        int faults = Count(fault);
        peer.Send(new byte[64]);
        Wait.Until(() => Count(fault) == faults + 1, "the fault after the quiet spell");
        PauseLasts(100);

        // Taken before Dispose so that the thread object can be examined afterwards. The clock is
        // not moved again, so the pause begun by the last fault can end only through the stop.
        var thread = net.Net.SocketManager.NetworkThread!;
        Assert.True(thread.IsAlive);
        net.Dispose();   // ends the pause now under way
        Assert.False(thread.IsAlive);
        Assert.True(peer.WaitClosed());
    }

    [Fact]
    public void Stop_ends_a_send_blocked_on_a_peer_that_stopped_reading()
    {
        using var server = new LoopbackServer(receiveBufferSize: 4096);
        // The clock stands still: only the stop can end the stalled send.
        var clock = new ManualClock();
        var net = new NetHarness(clock: clock);
        var peer = net.Connect(server, 1);
        SocketManagerTests.StallSend(net, clock, 1);
        var thread = net.Net.SocketManager.NetworkThread!;

        net.Dispose();
        Assert.False(thread.IsAlive);
        Assert.Equal(0, Count("SocketManager Thread error"));
        Assert.Equal(0, Count("BeginSend call back error"));
        // Keeps the peer reachable to the end. If it were collected earlier, its socket could
        // close and end the stalled send without the stop.
        GC.KeepAlive(peer);
    }

    [Fact]
    public void Removing_a_connection_while_the_thread_reads_it_causes_no_thread_error()
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness();
        var peer = net.Connect(server, 1);
        var stop = false;
        // Keeps bytes arriving so that the removal can fall in the middle of a read. The sends
        // fail once the client closes, and an exception left uncaught on this thread would end the
        // test process.
        var flood = new Thread(() =>
        {
            var frame = Frames.Patterned(2000, seed: 1);
            try
            {
                while (!Volatile.Read(ref stop)) peer.Send(frame);
            }
            catch (Exception)
            {
                // the client closed the connection
            }
        }) { IsBackground = true };
        flood.Start();
        net.PumpUntil(() => net.Frames(1).Count() > 20);

        Assert.True(net.Net.removeConnect(1));
        net.PumpCycles(3);
        Volatile.Write(ref stop, true);
        Assert.True(flood.Join(Wait.DeadlineMs));
        Assert.Equal(0, Count("SocketManager Thread error"));
        // Neither table may keep the connection: 0 live and 0 deleting show that the removal ran
        // to its end.
        Assert.Equal((0, 0), (net.Net.SocketManager.TableCounts().live, net.Net.SocketManager.TableCounts().deleting));
        Assert.True(net.Net.SocketManager.NetworkThread!.IsAlive);
    }
}
