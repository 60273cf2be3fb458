/*
 * Checks a message handler over real loopback TCP in both directions: the bytes a peer reads after
 * a send, and the event tuples raised for connects, breaks and incoming frames. A test opens a
 * server, then a harness, and connects an index; the harness calls Update in a loop on the test's
 * thread until the awaited event is recorded. A frame is four big-endian words (total length,
 * message id, user id, session id) and then the payload bytes, which the script side sees as
 * decimal values joined by '-'.
 */
using System.Buffers.Binary;

namespace Shell.Tests.Net;

/// <summary>A message handler of its own (not the singleton) with a C# script delegate that records every call.</summary>
internal sealed class HandlerHarness : IDisposable
{
    public readonly MsgProcessHandler Handler = new();
    /// <summary>
    /// Kept in delivery order, so after one Connect the connect_success is at position 0 and the
    /// first frame's event at 1.
    /// </summary>
    public readonly List<(string ev, uint idx, string buf, uint len, uint id)> Events = new();

    public HandlerHarness(bool register = true)
    {
        if (register) Assert.True(Handler.registerScriptHandler((e, i, b, l, m) => Events.Add((e, i, b, l, m))));
    }

    /// <summary>
    /// Tests the condition before pumping, so one that already holds costs no Update. An exception
    /// from Update passes straight to the caller.
    /// </summary>
    public void PumpUntil(Func<bool> condition, int timeoutMs = Wait.DeadlineMs)
    {
        long deadline = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline) Assert.Fail("timed out; events: " + string.Join(", ", Events));
            Handler.Update();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Searches the whole history, so an older event with the same name and index satisfies it at
    /// once; a repeat has to be awaited by count.
    /// </summary>
    public void PumpUntilEvent(string ev, uint idx) => PumpUntil(() => Events.Any(e => e.ev == ev && e.idx == idx));

    /// <summary>
    /// A true answer from connectToServer means only that the attempt was taken on; the connection
    /// is up once its event has been pumped, and then the server's side is accepted.
    /// </summary>
    public LoopbackPeer Connect(LoopbackServer server, uint idx)
    {
        Assert.True(Handler.connectToServer(idx, "127.0.0.1", server.Port));
        PumpUntilEvent("connect_success", idx);
        return server.Accept();
    }

    /// <summary>
    /// Runs a second time when the test has already called OnDestroy itself, so teardown has to
    /// tolerate being repeated.
    /// </summary>
    public void Dispose() => Handler.OnDestroy();
}

/// <summary>The message handler against a real TCP peer: frame bytes out, events and payload text in.</summary>
public class MsgProcessHandlerTests
{
    /// <summary>
    /// The first word counts itself and the rest of the header: three payload bytes give 16 + 3 =
    /// 19. With len 0 the text is not looked at, so "ignored" gives the same 16 bytes as an empty
    /// text.
    /// </summary>
    public static TheoryData<string, uint, byte[]> SentFrames => new()
    {
        // text, len, the whole frame on the wire (message id 0x01020304, user id 0x0A0B0C0D, session id 7)
        { "", 0, [0, 0, 0, 16, 1, 2, 3, 4, 10, 11, 12, 13, 0, 0, 0, 7] },
        { "ignored", 0, [0, 0, 0, 16, 1, 2, 3, 4, 10, 11, 12, 13, 0, 0, 0, 7] },
        { "1-2-3", 3, [0, 0, 0, 19, 1, 2, 3, 4, 10, 11, 12, 13, 0, 0, 0, 7, 1, 2, 3] },
        { "0-10-255", 3, [0, 0, 0, 19, 1, 2, 3, 4, 10, 11, 12, 13, 0, 0, 0, 7, 0, 10, 255] },
    };

    [Theory]
    [MemberData(nameof(SentFrames))]
    public void Sent_message_is_the_exact_frame_on_the_wire(string text, uint len, byte[] wire)
    {
        using var server = new LoopbackServer();
        using var h = new HandlerHarness();
        var peer = h.Connect(server, 1);
        h.Handler.setUserId(0x0A0B0C0D);
        h.Handler.setSessionId(7);
        Assert.True(h.Handler.sendMessage(1, 0x01020304, text, len));
        Assert.Equal(wire, peer.Read(wire.Length));
    }

    /// <summary>
    /// "1-2-3" holds three values, so a len of 2 or 4 is refused. Null is refused even with len 0,
    /// where an empty text would be sent as a bare header.
    /// </summary>
    [Theory]
    [InlineData("1-2-3", 2u)]
    [InlineData("1-2-3", 4u)]
    [InlineData("", 3u)]
    [InlineData(null, 3u)]
    [InlineData(null, 0u)]
    public void Text_that_does_not_match_len_sends_nothing(string? text, uint len)
    {
        using var server = new LoopbackServer();
        using var h = new HandlerHarness();
        var peer = h.Connect(server, 1);
        Assert.False(h.Handler.sendMessage(1, 9, text, len));
        // TCP keeps order, so bytes of the refused message would be read ahead of this one.
        Assert.True(h.Handler.sendMessage(1, 10, "5", 1));
        Assert.Equal(Frames.Make(10, 5), peer.ReadFrame());   // the refused message never went out
    }

    /// <summary>
    /// The number of parts between dashes equals len in these cases, so it is a value that fails,
    /// not the count. The dash is a separator and never a sign: "-1-2" has an empty first part.
    /// </summary>
    [Theory]
    [InlineData("1-x-3", 3u)]
    [InlineData("1-256-3", 3u)]
    [InlineData("1--3", 3u)]
    [InlineData("-1-2", 3u)]
    [InlineData("1- 2", 2u)]
    [InlineData("1-2-", 3u)]
    public void Payload_value_that_is_not_a_byte_raises_an_error(string text, uint len)
    {
        using var server = new LoopbackServer();
        using var h = new HandlerHarness();
        var peer = h.Connect(server, 1);
        Assert.Throws<FormatException>(() => h.Handler.sendMessage(1, 9, text, len));
        // The connection stays usable after the exception, and no part of the failed frame is left
        // in front of this one.
        Assert.True(h.Handler.sendMessage(1, 10, "", 0));
        Assert.Equal(Frames.Make(10), peer.ReadFrame());
    }

    [Fact]
    public void Headers_carry_the_ids_last_set_and_zero_before()
    {
        using var server = new LoopbackServer();
        using var h = new HandlerHarness();
        var peer = h.Connect(server, 1);
        h.Handler.sendMessage(1, 1, "", 0);
        h.Handler.setUserId(5);
        h.Handler.setSessionId(6);
        h.Handler.setUserId(55);
        h.Handler.sendMessage(1, 2, "", 0);
        // Both frames are read after all the setters have run, so the zeros show that a header is
        // filled in at the send, not when the bytes leave.
        Assert.Equal(Frames.Make(1, [], uid: 0, sid: 0), peer.ReadFrame());
        Assert.Equal(Frames.Make(2, [], uid: 55, sid: 6), peer.ReadFrame());
    }

    [Fact]
    public void Payload_beyond_the_send_buffer_is_refused()
    {
        using var server = new LoopbackServer();
        using var h = new HandlerHarness();
        h.Connect(server, 1);
        // With the 16 header bytes the frame is one byte larger than the send buffer. The text
        // really holds this many values, so a count mismatch cannot be the reason for the refusal.
        const int count = MsgProcessHandler.m_iSendBufferLen - 16 + 1;
        var text = string.Join("-", Enumerable.Repeat("0", count));
        Assert.False(h.Handler.sendMessage(1, 1, text, count));
    }

    [Fact]
    public void Received_frames_reach_the_script_as_netmsg_with_payload_text()
    {
        using var server = new LoopbackServer();
        using var h = new HandlerHarness();
        var peer = h.Connect(server, 4);
        // Three frames in one write: the receiver has to split them by their length words. The
        // user and session ids of 9 do not show up in the event.
        peer.Send([.. Frames.Make(77, [], uid: 9, sid: 9), .. Frames.Make(78, 0, 10, 255), .. Frames.Make(79, 1, 0, 255)]);
        h.PumpUntil(() => h.Events.Count == 4);

        Assert.Equal(("connect_success", 4u, "", 0u, 0u), h.Events[0]);
        Assert.Equal(("netmsg", 4u, "", 0u, 77u), h.Events[1]);
        Assert.Equal(("netmsg", 4u, "0-10-255", 3u, 78u), h.Events[2]);
        Assert.Equal(("netmsg", 4u, "1-0-255", 3u, 79u), h.Events[3]);
    }

    [Fact]
    public void Frame_shorter_than_its_header_raises_from_the_pump_and_is_not_delivered()
    {
        using var server = new LoopbackServer();
        using var h = new HandlerHarness();
        var peer = h.Connect(server, 1);
        peer.Send([.. Frames.RawLength(10, 10), .. Frames.Make(3, 3)]);

        // The condition never holds, so the loop ends by an exception; a time-out would be
        // recorded as another type and fail the next check.
        var error = Record.Exception(() => h.PumpUntil(() => false));   // ends with the pump's error
        Assert.IsType<InvalidDataException>(error);
        // The good frame sent behind the short one still arrives, so the error leaves the stream
        // in step: connect_success plus this netmsg make two.
        h.PumpUntil(() => h.Events.Count == 2);
        Assert.Equal(("netmsg", 1u, "3", 1u, 3u), h.Events[1]);
    }

    [Fact]
    public void Connection_events_reach_the_script_with_empty_text_and_zeros()
    {
        using var server = new LoopbackServer();
        using var h = new HandlerHarness();
        var peer = h.Connect(server, 2);
        Assert.True(h.Handler.connectToServer(3, "127.0.0.1", LoopbackServer.ClosedPort()));
        peer.Dispose();
        // The success, the failure and the break make three. The last two come from different
        // connections in no fixed order, hence the checks by content and not by position.
        h.PumpUntil(() => h.Events.Count == 3);
        Assert.Contains(("connect_fail", 3u, "", 0u, 0u), h.Events);
        Assert.Contains(("connect_broken", 2u, "", 0u, 0u), h.Events);
    }

    [Fact]
    public void Address_that_is_not_IPv4_is_accepted_and_ends_in_connect_fail()
    {
        using var h = new HandlerHarness();
        Assert.True(h.Handler.connectToServer(8, "::1", 80));
        h.PumpUntilEvent("connect_fail", 8);
    }

    [Fact]
    public void Refused_connect_answers_false_and_default_sends_go_to_index_0()
    {
        using var a = new LoopbackServer();
        using var b = new LoopbackServer();
        using var h = new HandlerHarness();
        var zero = h.Connect(a, 0);
        h.Connect(b, 5);
        Assert.Equal(5u, h.Handler.DefaultServerId);
        // Index 5 is already connected, so the call is refused, and the refusal also moves the
        // default from 5 back to 0.
        Assert.False(h.Handler.connectToServer(5, "127.0.0.1", b.Port));
        Assert.Equal(0u, h.Handler.DefaultServerId);

        Assert.True(h.Handler.sendMessageToDefault(12, "4-5", 2));
        Assert.Equal(Frames.Make(12, 4, 5), zero.ReadFrame());
    }

    [Fact]
    public void Calls_before_the_first_connect_answer_false()
    {
        using var h = new HandlerHarness();
        Assert.False(h.Handler.IsInitNetMar());
        Assert.False(h.Handler.reconnectToServer(1));
        Assert.False(h.Handler.removeConnect(1));
        Assert.False(h.Handler.sendMessage(1, 1, "", 0));
        Assert.False(h.Handler.sendMessageToDefault(1, "", 0));
        h.Handler.Update();   // no network: nothing to pump

        Assert.False(h.Handler.connectToServer(1, "", 1234));   // sets the network up, then refuses the empty address
        Assert.True(h.Handler.IsInitNetMar());
        Assert.Throws<ArgumentOutOfRangeException>(() => h.Handler.connectToServer(1, "127.0.0.1", 70_000));
    }

    [Fact]
    public void Events_without_a_script_handler_are_dropped()
    {
        using var server = new LoopbackServer();
        using var h = new HandlerHarness();
        var peer = h.Connect(server, 1);
        h.Handler.unregisterScriptHandler();
        peer.Send(Frames.Make(1, 1));
        var ring = h.Handler.NetInstance!.SocketManager.Queue.ReceiveRing;
        var pack = new PACKAGE();
        // Watches the ring without pumping, so the frame has arrived before the updates below;
        // otherwise a missing event could just mean a late frame.
        Wait.Until(() => ring.get(ref pack) is not null, "the frame to reach the receive ring");
        for (int i = 0; i < 5; i++) h.Handler.Update();
        Assert.Single(h.Events);
        Assert.Equal(-1, h.Handler.NetInstance!.LastStatus);   // the frame was taken and dropped
    }

    [Fact]
    public void Teardown_stops_the_network_and_later_calls_answer_false()
    {
        using var server = new LoopbackServer();
        using var h = new HandlerHarness();
        var peer = h.Connect(server, 1);
        // Taken before the teardown so that the thread can still be examined after it.
        var thread = h.Handler.NetInstance!.SocketManager.NetworkThread!;

        h.Handler.OnDestroy();
        Assert.False(thread.IsAlive);
        Assert.True(peer.WaitClosed());
        Assert.False(h.Handler.IsInitNetMar());
        Assert.False(h.Handler.sendMessage(1, 1, "", 0));
        // Unlike a first call on a fresh handler, a connect after teardown does not set the
        // network up again.
        Assert.False(h.Handler.connectToServer(1, "127.0.0.1", server.Port));
        h.Handler.Update();
    }

    [Fact]
    public void Reconnect_and_remove_go_to_the_network()
    {
        using var server = new LoopbackServer();
        using var h = new HandlerHarness();
        var peer = h.Connect(server, 1);
        peer.Dispose();
        h.PumpUntilEvent("connect_broken", 1);
        Assert.True(h.Handler.reconnectToServer(1));
        // The first connect_success stays in the list, so the new one is recognised by the count
        // reaching two.
        h.PumpUntil(() => h.Events.Count(e => e.ev == "connect_success") == 2);   // after a second on the system clock
        Assert.True(h.Handler.removeConnect(1));
        // Connect took the first server-side connection, so this accepts the one made by the
        // reconnect.
        Assert.True(server.Accept().WaitClosed());
        Assert.False(h.Handler.removeConnect(1));
    }

    [Fact]
    public void Header_is_big_endian()
    {
        // The sixteen bytes get the distinct values 1 to 16, so a swapped byte or word shows up.
        var bytes = new byte[16];
        new PHDR(0x01020304, 0x05060708, 0x090A0B0C, 0x0D0E0F10).Write(bytes);
        Assert.Equal(Enumerable.Range(1, 16).Select(i => (byte)i), bytes);
        Assert.Equal(0x090A0B0Cu, PHDR.Read(bytes).uid);
        Assert.Equal(0x0D0E0F10u, BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(12)));
    }
}
