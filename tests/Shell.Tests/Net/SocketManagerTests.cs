/*
 * Drives the network manager from the test thread while its own network thread works against real
 * loopback TCP peers. A test queues requests with addConnect, reConnect, removeConnect or SendTo,
 * then pumps the harness, which gathers the resulting status events and frames for the asserts.
 * Tests of a time limit pass in a ManualClock and step it to one millisecond short of the limit
 * and then onto it, so they first wait until the network thread has read the clock. FillBacklog
 * and StallSend hold that thread inside a connect or a send.
 */
using System.Buffers.Binary;
using System.Net.Sockets;

namespace Shell.Tests.Net;

/// <summary>Connections, sends, reconnection and removal through the network manager, against real TCP peers.</summary>
public class SocketManagerTests
{
    private const socket_status_e Success = socket_status_e.kSockStatus_Success;
    private const socket_status_e Failed = socket_status_e.kSockStatus_ConnFailed;
    private const socket_status_e Broken = socket_status_e.kSockStatus_Broken;

    /// <summary>
    /// The harness is built unstarted so that the first add is still waiting when the second is
    /// tried. That makes the first refusal come from the waiting entry and the later one, after the
    /// success event, from the live socket.
    /// </summary>
    [Fact]
    public void Connect_reports_success_and_a_second_add_of_the_index_is_refused()
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness(start: false);
        Assert.True(net.Net.addConnect(2, "127.0.0.1", (ushort)server.Port));
        Assert.False(net.Net.addConnect(2, "127.0.0.1", (ushort)server.Port));   // being added
        Assert.True(net.Net.run());
        // A second run while the thread is already running answers false.
        Assert.False(net.Net.run());

        net.PumpUntilEvent(Success, 2);
        server.Accept();
        Assert.False(net.Net.addConnect(2, "127.0.0.1", (ushort)server.Port));   // live
        // The two refused adds must leave no event behind, so the one success is the whole list.
        var only = Assert.Single(net.Events);
        Assert.Equal((Success, 2u), (only.Status, only.ConnIndex));
    }

    [Fact]
    public void Refused_port_reports_connect_failed()
    {
        using var net = new NetHarness();
        Assert.True(net.Net.addConnect(6, "127.0.0.1", (ushort)LoopbackServer.ClosedPort()));
        net.PumpUntilEvent(Failed, 6);
        // A failed connect has to leave both tables, otherwise a later add of the same index would
        // be refused.
        Assert.Equal((0, 0), (net.Net.SocketManager.TableCounts().live, net.Net.SocketManager.TableCounts().adding));
    }

    [Theory]
    [InlineData("::1")]            // the sockets are IPv4 only
    [InlineData("not-an-address")]
    public void Address_that_is_not_an_IPv4_literal_reports_connect_failed(string address)
    {
        using var net = new NetHarness();
        // The add itself is accepted whatever the address text is; the address is judged later,
        // and the failure arrives as an event.
        Assert.True(net.Net.addConnect(1, address, 80));
        net.PumpUntilEvent(Failed, 1);
    }

    [Fact]
    public void Connect_gives_up_after_two_seconds()
    {
        // A listener that never accepts and whose queue is full drops further connection attempts unanswered.
        using var server = new LoopbackServer(backlog: 1, accept: false);
        var fillers = FillBacklog(server);
        try
        {
            var clock = new ManualClock();
            using var net = new NetHarness(clock: clock);
            // The count is taken before the add, so the wait below ends on a clock read made after
            // this point. If the clock were advanced before the connect had noted its starting
            // time, the limit would run from the later time and the exact steps below would not
            // hold.
            long reads = clock.Reads;
            Assert.True(net.Net.addConnect(1, "127.0.0.1", (ushort)server.Port));
            clock.WaitForReads(reads, what: "the connect to begin its wait");

            // One millisecond short of the limit must give no event; the single millisecond added
            // further down makes the total exactly m_asyncWaitMiSec, which is already enough to
            // fail the connect.
            clock.Advance(BSDSocket.m_asyncWaitMiSec - 1);
            // By the second new read the waiting loop has acted on the first one and gone round
            // again. The Pump after it would deliver a failure reported too early.
            clock.WaitForReads(clock.Reads, more: 2, what: "the connect wait to see the time");
            net.Net.Pump();
            Assert.Empty(net.Events);
            clock.Advance(1);
            net.PumpUntil(() => net.Events.Count > 0);
            Assert.Equal((Failed, 1u), (net.Events[0].Status, net.Events[0].ConnIndex));
        }
        finally
        {
            // The harness is disposed when the try block ends, before this runs, so the fillers
            // hold the listener's queue for as long as the connect under test can still be
            // waiting.
            fillers.ForEach(s => s.Dispose());
        }
    }

    [Fact]
    public void Stop_ends_a_connect_in_progress_and_joins_the_thread()
    {
        using var server = new LoopbackServer(backlog: 1, accept: false);
        var fillers = FillBacklog(server);
        try
        {
            // The clock stands still: only the stop can end this connect's wait.
            var clock = new ManualClock();
            // Not a using declaration, because disposing the harness is the step under test and
            // the asserts follow it.
            var net = new NetHarness(clock: clock);
            long reads = clock.Reads;
            Assert.True(net.Net.addConnect(1, "127.0.0.1", (ushort)server.Port));
            clock.WaitForReads(reads, more: 2, what: "the network thread to wait for the connect");
            // Fetched before the dispose, so that the very thread that was waiting in the connect
            // can be checked afterwards.
            var thread = net.Net.SocketManager.NetworkThread!;
            net.Dispose();
            Assert.False(thread.IsAlive);
            Assert.Equal((0, 0, 0), (net.Net.SocketManager.TableCounts().live, net.Net.SocketManager.TableCounts().adding, net.Net.SocketManager.TableCounts().deleting));
            Assert.False(net.Net.addConnect(2, "127.0.0.1", (ushort)server.Port));   // not restarted
        }
        finally
        {
            fillers.ForEach(s => s.Dispose());
        }
    }

    /// <summary>Fills the accept queue of a listener of backlog 1 that never accepts, so further connects go
    /// unanswered: two connections complete and wait in its queue, the rest stay in progress.</summary>
    private static List<Socket> FillBacklog(LoopbackServer server)
    {
        // The caller owns the returned sockets: it must keep them for as long as the queue has to
        // stay full, and dispose them itself.
        var fillers = new List<Socket>();
        for (int i = 0; i < 8; i++)
        {
            // Non-blocking, so Connect returns at once by throwing while the handshake is under
            // way; a blocking socket would hang on the third attempt, which gets no answer.
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
            fillers.Add(s);
            try { s.Connect("127.0.0.1", server.Port); } catch (SocketException) { /* in progress */ }
        }
        // A connecting socket polls as writable once its handshake is complete, so this waits for
        // the two that fit the queue. Returning sooner could let the test's own connect take one
        // of those places.
        Wait.Until(() => fillers.Count(f => f.Poll(0, SelectMode.SelectWrite)) >= 2, "the listener's queue to fill");
        return fillers;
    }

    [Fact]
    public void Frames_go_out_exactly_as_given_and_in_order()
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness();
        var peer = net.Connect(server, 1);
        // Lengths run 20, 120, 220, 320 and 420 bytes, each with its own seed, so a swapped,
        // merged or cut frame cannot equal the expected one.
        var frames = Enumerable.Range(0, 5).Select(i => Frames.Patterned(20 + i * 100, seed: i)).ToArray();
        foreach (var f in frames) Assert.True(net.Net.SendTo(1, f, f.Length));
        foreach (var f in frames) Assert.Equal(f, peer.ReadFrame());
    }

    /// <summary>
    /// Goes through the refusals one by one: an index with no socket, a frame too long, a length of
    /// zero, and a send ring without room. The Connect in between matters, since without a live
    /// socket the later refusals would prove nothing about length or room.
    /// </summary>
    [Fact]
    public void Send_is_refused_without_a_live_socket_or_room()
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness();
        var frame = Frames.Make(1, 2, 3);
        Assert.False(net.Net.SendTo(9, frame, frame.Length));
        net.Connect(server, 9);
        // Three bytes less than the buffer is still refused, so the limit on a frame is tighter
        // than the buffer's own length.
        var tooBig = new byte[SocketManager.m_iCodeBufferLen - 3];
        Assert.False(net.Net.SendTo(9, tooBig, tooBig.Length));
        Assert.False(net.Net.SendTo(9, frame, 0));
        // The send ring holds one record of 131,000 bytes at most; the second cannot fit behind it at once.
        var large = Frames.Patterned(131_000, seed: 1);
        Assert.True(net.Net.SendTo(9, large, large.Length));
        Assert.False(net.Net.SendTo(9, large, large.Length));
    }

    [Fact]
    public void Server_that_closes_reports_broken_and_keeps_the_address_for_a_reconnect()
    {
        using var server = new LoopbackServer();
        var clock = new ManualClock();
        using var net = new NetHarness(clock: clock);
        var peer = net.Connect(server, 5);
        peer.Dispose();
        net.PumpUntilEvent(Broken, 5);
        Assert.Equal(1, net.Net.SocketManager.TableCounts().disconnected);

        // No address is passed: it comes from the entry kept in the disconnected table. The second
        // argument is a delay in seconds, counted from this call. The clock jumps 999 ms straight
        // away, so a delay counted from a later cycle would not be over at 1000 ms.
        net.Net.reConnect(5, 1);
        clock.Advance(999);
        net.PumpCycles();
        // The one success is the first connect; 999 ms must not have produced another.
        Assert.Equal(1, net.Events.Count(e => e.Status == Success));
        clock.Advance(1);
        net.PumpUntil(() => net.Events.Count(e => e.Status == Success) == 2);
        var again = server.Accept();
        var frame = Frames.Make(3, 1);
        Assert.True(net.Net.SendTo(5, frame, frame.Length));
        Assert.Equal(frame, again.ReadFrame());
        // A successful reconnect takes the index out of the disconnected table again.
        Assert.Equal(0, net.Net.SocketManager.TableCounts().disconnected);
    }

    [Fact]
    public void A_receive_record_the_reader_cannot_read_breaks_every_connection()
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness();
        var first = net.Connect(server, 1);
        net.Connect(server, 2);
        first.Send(Frames.Make(3, 1));
        var ring = net.Net.SocketManager.Queue.ReceiveRing;
        var pack = new PACKAGE();
        long deadline = Environment.TickCount64 + 3000;
        // Reads the ring directly instead of pumping, because a pump would consume the frame. get
        // leaves the record in place until pop, so the pump further down meets the same record
        // with its length spoiled.
        while (ring.get(ref pack) is null)
        {
            Assert.True(Environment.TickCount64 < deadline, "the frame never reached the receive ring");
            Thread.Sleep(1);
        }
        // Spoil the length word of the record the main thread holds (no one else writes it until it is removed).
        BinaryPrimitives.WriteUInt32LittleEndian(pack.buffer.AsSpan((int)pack.pos - 4), 0x7FFF_FFF0);

        // Index 2 sent nothing and still breaks: the unreadable record costs every connection its
        // place in the stream, not just the one whose bytes it held.
        net.PumpUntil(() => net.Events.Count(e => e.Status == Broken) == 2, what: "both connections broken");
        Assert.Empty(net.Frames(1));
        Assert.Equal(1, ring.CorruptionCount);
        Assert.True(ring.IsUsable);
        Assert.Equal(2, net.Net.SocketManager.TableCounts().disconnected);
    }

    [Fact]
    public void Reconnect_of_a_live_index_closes_it_and_connects_again()
    {
        using var server = new LoopbackServer();
        var clock = new ManualClock();
        using var net = new NetHarness(clock: clock);
        var first = net.Connect(server, 1);
        net.Net.reConnect(1, 1);
        net.Net.reConnect(1, 1);   // already pending: ignored
        clock.Advance(1000);
        // Accepting here shows that the new connection really reached the server, apart from what
        // the events say.
        var second = server.Accept();
        Assert.True(first.WaitClosed());
        net.PumpUntil(() => net.Events.Count(e => e.Status == Success) == 2);
        // Closing a live socket for a requested reconnect is not reported as a break.
        Assert.DoesNotContain(net.Events, e => e.Status == Broken);
        // Closed only after the asserts, since closing it sooner could put a Broken event among
        // those just checked.
        second.Dispose();
    }

    [Fact]
    public void Reconnect_without_any_known_address_does_nothing()
    {
        using var net = new NetHarness();
        net.Net.reConnect(7, 0);
        // With no live, waiting or disconnected entry there is no address to use, so the request
        // is not even kept as pending.
        Assert.False(net.Net.SocketManager.HasPendingReconnect(7));
        net.PumpCycles();
        Assert.Empty(net.Events);
    }

    [Fact]
    public void Remove_closes_a_live_index_without_an_event()
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness();
        var peer = net.Connect(server, 1);
        // The answer is true just when a live connection was closed: the repeat finds it gone, and
        // 42 was never added.
        Assert.True(net.Net.removeConnect(1));
        Assert.True(peer.WaitClosed());
        Assert.False(net.Net.removeConnect(1));
        Assert.False(net.Net.removeConnect(42));
        net.PumpCycles();
        Assert.Single(net.Events);   // only the connect
    }

    [Fact]
    public void Remove_drops_a_connection_still_waiting_to_be_added_and_answers_false()
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness(start: false);
        Assert.True(net.Net.addConnect(3, "127.0.0.1", (ushort)server.Port));
        Assert.False(net.Net.removeConnect(3));   // not live yet
        Assert.True(net.Net.run());

        net.PumpCycles(2);
        Assert.Empty(net.Events);   // a connect, made or failed, would have been reported
        Assert.Equal((0, 0, 0), (net.Net.SocketManager.TableCounts().live, net.Net.SocketManager.TableCounts().adding,
            net.Net.SocketManager.TableCounts().deleting));
    }

    [Fact]
    public void Remove_drops_a_reconnect_that_is_still_waiting()
    {
        using var server = new LoopbackServer();
        var clock = new ManualClock();
        using var net = new NetHarness(clock: clock);
        var peer = net.Connect(server, 2);
        peer.Dispose();
        net.PumpUntilEvent(Broken, 2);
        net.Net.reConnect(2, 1);
        net.PumpCycles();   // the request reaches the network thread's own table
        Assert.True(net.Net.SocketManager.HasPendingReconnect(2));
        Assert.False(net.Net.removeConnect(2));   // nothing live, but the pending reconnect is gone
        Assert.False(net.Net.SocketManager.HasPendingReconnect(2));
        // Moves past the full delay, so a reconnect that had survived the removal would come due
        // and show up as a third event.
        clock.Advance(1000);
        net.PumpCycles(2);
        Assert.Equal(2, net.Events.Count);   // the first connect and its break: no reconnect, made or failed
    }

    [Fact]
    public void Send_records_of_a_removed_index_are_dropped_and_do_not_block_other_connections()
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness();
        net.Connect(server, 1);
        var other = net.Connect(server, 2);
        var frame = Frames.Patterned(64, seed: 1);
        // These twenty records lie ahead of the one for index 2 in the same send ring. If records
        // of a removed index were held back instead of dropped, the frame for index 2 would never
        // arrive.
        for (int i = 0; i < 20; i++) Assert.True(net.Net.SendTo(1, frame, frame.Length));
        Assert.True(net.Net.removeConnect(1));
        var mine = Frames.Make(2, 2, 2);
        Assert.True(net.Net.SendTo(2, mine, mine.Length));
        Assert.Equal(mine, other.ReadFrame());
    }

    [Fact]
    public void Send_records_wait_while_their_index_is_being_reconnected()
    {
        using var server = new LoopbackServer();
        var clock = new ManualClock();
        using var net = new NetHarness(clock: clock);
        var old = net.Connect(server, 1);
        // One record goes out per cycle: most are still queued when the connection breaks.
        var frames = Enumerable.Range(0, 60).Select(i => Frames.Patterned(100, seed: i)).ToArray();
        foreach (var f in frames) Assert.True(net.Net.SendTo(1, f, f.Length));
        // Requested before the peer closes, so the break finds a reconnect pending. That is what
        // makes the queued records wait rather than be dropped as they are for a removed index.
        net.Net.reConnect(1, 1);
        old.Dispose();
        net.PumpUntilEvent(Broken, 1);
        clock.Advance(1000);

        var fresh = server.Accept();
        var first = fresh.ReadFrame();
        int at = Array.FindIndex(frames, f => f.SequenceEqual(first));
        // Minus one means a torn or unknown frame, and zero means that nothing went out on the old
        // connection. If at is 12, frames 13 to 59 must follow in order; frames lost around the
        // break itself are not checked.
        Assert.True(at > 0, "the first frame on the new connection is not one of the queued ones");
        for (int i = at + 1; i < frames.Length; i++) Assert.Equal(frames[i], fresh.ReadFrame());
    }

    [Fact]
    public void Server_that_stops_reading_breaks_the_connection_after_the_send_time_out()
    {
        // The small receive buffer makes the peer's side fill up early, so that the send stalls.
        using var server = new LoopbackServer(receiveBufferSize: 4096);
        var clock = new ManualClock();
        using var net = new NetHarness(clock: clock);
        var peer = net.Connect(server, 1);
        StallSend(net, clock, 1);

        clock.Advance(BSDSocket.kSendTimeoutMs - 1);
        clock.WaitForReads(clock.Reads, more: 2, what: "the send wait to see the time");
        net.Net.Pump();
        Assert.DoesNotContain(net.Events, e => e.Status == Broken);
        clock.Advance(1);
        net.PumpUntilEvent(Broken, 1);
        // The peer's end is still open, so the break came from the send time-out and not from a
        // close by the peer.
        Assert.True(peer.Socket.Connected);
        // Keeps the peer reachable to the end; if it were collected earlier, its socket could be
        // closed and the break would have another cause.
        GC.KeepAlive(peer);
    }

    /// <summary>Holds the network thread in a send of large frames to a peer that does not read.</summary>
    internal static void StallSend(NetHarness net, ManualClock clock, uint connIndex)
    {
        // The clock must be the one the harness was built with, and connIndex must be live, or
        // SendTo refuses the frames and nothing stalls.
        var frame = Frames.Patterned(60_000, seed: 4);
        clock.WaitUntilSendStalls(() => net.Net.SendTo(connIndex, frame, frame.Length));
    }
}
