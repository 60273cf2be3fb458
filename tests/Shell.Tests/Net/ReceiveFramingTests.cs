/*
 * Sends chosen byte patterns over loopback TCP and checks the frames that the client delivers. The
 * path under test runs from the socket through the network thread, which keeps an incomplete tail
 * per connection, into a receive ring that the test empties by pumping. The length word counts
 * itself, so a frame of 40 bytes carries the value 40. TCP keeps no message borders, so tests that
 * depend on a split wait until the first part is seen as carried before they send the rest. The
 * last two tests leave the ring unpumped to see what happens when it is full.
 */
namespace Shell.Tests.Net;

/// <summary>How the network thread cuts the byte stream of each connection into frames, against a real TCP peer.</summary>
public class ReceiveFramingTests
{
    [Fact]
    public void Two_frames_in_one_segment_give_two_records_in_order()
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness();
        var peer = net.Connect(server, 3);
        var a = Frames.Make(10, 1, 2, 3);
        var b = Frames.Make(11);
        peer.Send([.. a, .. b]);

        net.PumpUntil(() => net.Frames(3).Count() == 2);
        Assert.Equal([a, b], net.Frames(3).Select(e => e.Frame));
    }

    [Theory]
    [InlineData(2)]    // inside the length word
    [InlineData(4)]    // the length word alone
    [InlineData(5)]    // one byte past the length word
    [InlineData(19)]   // inside the payload
    public void Frame_split_across_reads_is_one_record(int firstPart)
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness();
        var peer = net.Connect(server, 1);
        var frame = Frames.Patterned(40, seed: 5);
        peer.Send(frame[..firstPart]);
        // Without this wait both parts could arrive in one read, and the test would pass without a
        // split ever taking place.
        net.PumpUntil(() => net.Receive(1).carried == firstPart, what: "the first part to be read and kept");
        Assert.Empty(net.Frames(1));
        peer.Send(frame[firstPart..]);

        net.PumpUntil(() => net.Frames(1).Any());
        Assert.Equal(frame, Assert.Single(net.Frames(1)).Frame);
    }

    /// <summary>
    /// With 1 to 3 trailing bytes the next length is itself incomplete; with 4 it is known, but no
    /// byte after it has arrived. The second frame has 25 bytes, so 24 to 21 of them follow in the
    /// next send.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Trailing_bytes_after_a_whole_frame_are_carried_over(int trailing)
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness();
        var peer = net.Connect(server, 1);
        var first = Frames.Patterned(30, seed: 1);
        var second = Frames.Patterned(25, seed: 2);
        peer.Send([.. first, .. second[..trailing]]);
        net.PumpUntil(() => net.Frames(1).Count() == 1 && net.Receive(1).carried == trailing, what: "the trailing bytes to be kept");
        peer.Send(second[trailing..]);

        net.PumpUntil(() => net.Frames(1).Count() == 2);
        Assert.Equal([first, second], net.Frames(1).Select(e => e.Frame));
    }

    [Fact]
    public void Interleaved_partial_frames_of_two_connections_stay_apart()
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness();
        var one = net.Connect(server, 1);
        var two = net.Connect(server, 2);
        var f1 = Frames.Patterned(300, seed: 11);
        var f2 = Frames.Patterned(200, seed: 22);

        one.Send(f1[..3]);
        two.Send(f2[..150]);
        net.PumpUntil(() => net.Receive(1).carried == 3 && net.Receive(2).carried == 150, what: "both first parts to be kept");
        one.Send(f1[3..100]);
        two.Send(f2[150..]);
        // The carried count adds up over reads: 3 bytes and then 97 more give 100 of the 300 for
        // connection 1. Connection 2 completes its 200 bytes meanwhile, so a buffer shared by both
        // would mix the two patterns.
        net.PumpUntil(() => net.Receive(1).carried == 100 && net.Frames(2).Any(), what: "the second parts to be read");
        one.Send(f1[100..]);

        net.PumpUntil(() => net.Frames(1).Any() && net.Frames(2).Any());
        Assert.Equal(f1, Assert.Single(net.Frames(1)).Frame);
        Assert.Equal(f2, Assert.Single(net.Frames(2)).Frame);
    }

    [Fact]
    public void Largest_frame_arrives_whole()
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness();
        var peer = net.Connect(server, 1);
        var big = Frames.Patterned(SocketManager.kMaxRecvFrameLen, seed: 3);
        var small = Frames.Make(1, 9);
        peer.Send([.. big, .. small]);

        net.PumpUntil(() => net.Frames(1).Count() == 2);
        Assert.Equal(big, net.Frames(1).First().Frame);
        Assert.Equal(small, net.Frames(1).Last().Frame);
    }

    /// <summary>
    /// The values lie on both sides of the valid range. Lengths 0 and 3 are smaller than the word
    /// itself, 4 leaves nothing after it, and the next is one above the largest frame accepted.
    /// uint.MaxValue becomes -1 when cast to int, so a signed comparison alone would not catch it
    /// as too large.
    /// </summary>
    [Theory]
    [InlineData(0u)]
    [InlineData(3u)]
    [InlineData(4u)]
    [InlineData((uint)SocketManager.kMaxRecvFrameLen + 1)]
    [InlineData(uint.MaxValue)]
    public void Length_word_that_cannot_describe_a_frame_breaks_the_connection(uint badLength)
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness();
        var peer = net.Connect(server, 4);
        var good = Frames.Make(5, 1, 2);
        peer.Send([.. good, .. Frames.RawLength(badLength, 40)]);

        net.PumpUntilEvent(socket_status_e.kSockStatus_Broken, 4);
        // The good frame came in the same send, ahead of the bad length, and must still be
        // delivered although the connection breaks.
        Assert.Equal(good, Assert.Single(net.Frames(4)).Frame);
        Assert.True(peer.WaitClosed(), "the client kept the connection open");
    }

    /// <summary>
    /// A length of 5 is the smallest accepted, one above the refused 4. The frame that follows
    /// shows that the stream is still cut at the right place.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(15)]
    public void Short_frame_above_the_length_word_is_still_delivered(int length)
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness();
        var peer = net.Connect(server, 1);
        var shortFrame = Frames.RawLength((uint)length, length);
        var next = Frames.Make(8, 4);
        peer.Send([.. shortFrame, .. next]);

        net.PumpUntil(() => net.Frames(1).Count() == 2);
        Assert.Equal([shortFrame, next], net.Frames(1).Select(e => e.Frame));
    }

    [Fact]
    public void Full_receive_ring_holds_the_stream_back_until_the_pump_makes_room()
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness();
        var peer = net.Connect(server, 1);
        // About 2.4 MB: several times what the receive ring can hold.
        var frames = Enumerable.Range(0, 600).Select(i => Frames.Patterned(4000 + i % 7, seed: i)).ToArray();
        // Sending runs on its own thread because Send can block once the client stops reading, and
        // the test thread must be free to pump.
        var sender = new Thread(() => { foreach (var f in frames) peer.Send(f); }) { IsBackground = true };
        sender.Start();

        // The network thread fills the ring and must then stop reading; nothing is pumped meanwhile.
        Wait.Until(() => net.Receive(1).held, "the full ring to hold the connection's reading");
        net.PumpUntil(() => net.Frames(1).Count() == frames.Length, timeoutMs: 60_000);
        Assert.True(sender.Join(Wait.DeadlineMs));
        var got = net.Frames(1).Select(e => e.Frame).ToArray();
        // Frame lengths run from 4000 to 4006 and the seed changes with the index, so a lost,
        // repeated or shifted frame shows up as a difference at its index.
        for (int i = 0; i < frames.Length; i++) Assert.True(frames[i].SequenceEqual(got[i]), $"frame {i} differs");
        Assert.DoesNotContain(net.Events, e => e.Status == socket_status_e.kSockStatus_Broken);
    }

    [Fact]
    public void Connection_event_that_finds_the_ring_full_waits_for_room()
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness();
        var peer = net.Connect(server, 1);   // its 12-byte event record was taken: head and tail stand at 12
        // Four records of 131,053 bytes (length word, status, index, frame) fill the rest of the data area exactly.
        const int frameLen = (524_224 - 12) / 4 - 12;
        var frames = Enumerable.Range(0, 6).Select(i => Frames.Patterned(frameLen, seed: i)).ToArray();
        var sender = new Thread(() => { foreach (var f in frames) peer.Send(f); }) { IsBackground = true };
        sender.Start();
        Wait.Until(() => net.Receive(1).held, "the full ring to hold the connection's reading");

        // The tail now stands at 12 + 4 * 131,053 = 524,224, the end of the area, and the head at
        // 12. The 12-byte event could only go to offset 0, where it would end at 12 and meet the
        // head, so it has to wait.
        Assert.True(net.Net.addConnect(2, "127.0.0.1", (ushort)server.Port));
        Wait.Until(() => net.Net.SocketManager.PendingEventCount == 1, "the connect's event to wait for room");
        net.PumpUntil(() => net.Frames(1).Count() == frames.Length && net.Events.Any(e => e.ConnIndex == 2));
        Assert.True(sender.Join(Wait.DeadlineMs));
        Assert.Equal(frames, net.Frames(1).Select(e => e.Frame));
        var connected = net.Events.FindIndex(e => e.ConnIndex == 2);
        Assert.Equal(socket_status_e.kSockStatus_Success, net.Events[connected].Status);
        // The four frames that filled the ring were there before the event, so they must come out
        // ahead of it.
        Assert.True(connected > 4, "the event was posted although the ring had no room for it");
    }
}
