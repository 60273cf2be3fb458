using Engine;

namespace Shell.Tests.Net;

/// <summary>The network's log lines and the network thread's own faults: restart back-off, stop, closing under it.</summary>
[Collection("Engine")]
public sealed class NetworkLogTests : IDisposable
{
    private readonly LogCapture _log = Debug.Capture();

    public void Dispose() => _log.Dispose();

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

        net.Net.reConnect(7, 1);
        Assert.True(_log.Contains("reConnect connIndex:[7] delaySecs:[1]"));
        Assert.Equal(0, Count("connIndex:[7] from"));
        Assert.Equal(0, Count("reConnect add connIndex:[7]"));

        net.Net.reConnect(3, 2);
        Assert.True(_log.Contains("reConnect found connIndex:[3] from m_clientSocketMap"));
        Assert.True(_log.Contains("reConnect add connIndex:[3] to m_addReconnMap"));
        net.Net.reConnect(3, 2);
        Assert.True(_log.Contains("reConnect already found connIndex:[3] from m_reconnectingMap"));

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
        long deadline = Environment.TickCount64 + 3000;
        while (!_log.Contains("Error: PeekMessage(socket) buffer_len:[10] smaller than msg.length:[100]"))
        {
            Assert.True(Environment.TickCount64 < deadline, "the large record never arrived");
            Assert.Equal(-1, net.Net.SocketManager.PeekMessage(small, small.Length, out _, out var status, ref pack));
            Assert.Equal(-1, status);
            Thread.Sleep(5);
        }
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
        using var server = new LoopbackServer();
        var net = new NetHarness(new ThrowingFraming());
        Assert.True(net.Net.addConnect(1, "127.0.0.1", (ushort)server.Port));
        var peer = server.Accept();
        var feeding = true;
        var feeder = new Thread(() =>
        {
            try
            {
                while (Volatile.Read(ref feeding)) { peer.Send(new byte[64]); Thread.Sleep(10); }
            }
            catch (Exception) { /* closed by the stop */ }
        }) { IsBackground = true };
        feeder.Start();
        Thread.Sleep(1600);

        // Without a pause this fault repeats every cycle (about 50 lines in this time); with 100, 200, 400, 800 ms
        // pauses it shows up a handful of times.
        int lines = Count("SocketManager Thread error: framing fault");
        Assert.InRange(lines, 2, 6);
        Assert.Contains(_log.Entries, e => e.Message.StartsWith("SocketManager Thread error: framing fault\n", StringComparison.Ordinal));
        var thread = net.Net.SocketManager.NetworkThread!;
        Assert.True(thread.IsAlive);

        Volatile.Write(ref feeding, false);
        Assert.True(feeder.Join(2000));
        net.Dispose();
        Assert.False(thread.IsAlive);
        Assert.True(peer.WaitClosed());
    }

    [Fact]
    public void Stop_ends_a_send_blocked_on_a_peer_that_stopped_reading()
    {
        using var server = new LoopbackServer(receiveBufferSize: 4096);
        var net = new NetHarness();   // the full 10 s send time-out
        var peer = net.Connect(server, 1);
        var frame = Frames.Patterned(60_000, seed: 2);
        long until = Environment.TickCount64 + 1500;
        while (Environment.TickCount64 < until)
        {
            net.Net.SendTo(1, frame, frame.Length);
            Thread.Sleep(5);
        }
        var thread = net.Net.SocketManager.NetworkThread!;

        var clock = System.Diagnostics.Stopwatch.StartNew();
        net.Dispose();
        Assert.False(thread.IsAlive);
        Assert.True(clock.ElapsedMilliseconds < BSDSocket.kSendTimeoutMs, "the stop waited for the send time-out");
        Assert.Equal(0, Count("SocketManager Thread error"));
        Assert.Equal(0, Count("BeginSend call back error"));
        GC.KeepAlive(peer);
    }

    [Fact]
    public void Removing_a_connection_while_the_thread_reads_it_causes_no_thread_error()
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness();
        var peer = net.Connect(server, 1);
        var stop = false;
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
        net.PumpFor(300);
        Volatile.Write(ref stop, true);
        Assert.True(flood.Join(3000));
        Assert.Equal(0, Count("SocketManager Thread error"));
        Assert.Equal((0, 0), (net.Net.SocketManager.TableCounts().live, net.Net.SocketManager.TableCounts().deleting));
        Assert.True(net.Net.SocketManager.NetworkThread!.IsAlive);
    }
}
