/*
 * Checks that the client gets out of exchanges that a server would otherwise keep open or let grow
 * without end. Each test starts a RawWebSocketServer with its own serve routine, connects a client
 * whose callbacks are written to _events as short strings, and waits for a given number of them.
 * The order and text of that queue are then compared exactly, together with the ready state. Where
 * the server's view matters, the serve routine passes the close status it read back through a
 * TaskCompletionSource.
 */
using System.Collections.Concurrent;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>
/// The WebSocket client against servers that misbehave: one that sends a message in fragments for ever, one that
/// never answers a close. The client bounds both: the message at <see cref="WebSocketClient.MaxMessageBytes"/>
/// (closing with status 1009), the closing handshake at <see cref="WebSocketClient.CloseTimeout"/>.
/// </summary>
public sealed class HostileWebSocketServerTests
{
    // Well above the close time-out, for a busy machine.
    static readonly TimeSpan Deadline = WebSocketClient.CloseTimeout + TimeSpan.FromSeconds(20);

    /// <summary>
    /// A concurrent queue, because the callbacks may run on another thread while the test polls the
    /// count.
    /// </summary>
    readonly ConcurrentQueue<string> _events = new();

    WebSocketClient Client(string address)
    {
        var c = new WebSocketClient(address);
        c.OnOpen += () => _events.Enqueue("open");
        c.OnClose += () => _events.Enqueue("close");
        c.OnMessage += m => _events.Enqueue($"message of {m.Length}");
        c.OnError += e => _events.Enqueue("error " + e);
        return c;
    }

    /// <summary>
    /// Waits for at least count events and fails with those seen so far; the exact comparison
    /// afterwards is what catches an extra one.
    /// </summary>
    void UntilEvents(int count)
    {
        if (!SpinWait.SpinUntil(() => _events.Count >= count, Deadline))
            Assert.Fail($"timed out waiting for {count} events, got [{string.Join(", ", _events)}]");
    }

    static async Task<T> Within<T>(Task<T> task)
    {
        // WhenAny returns whichever task ends first, so a silent server fails the test at the
        // deadline instead of hanging it. The await below then rethrows the task's own failure, if
        // any.
        if (await Task.WhenAny(task, Task.Delay(Deadline)) != task) Assert.Fail("the server saw nothing in time");
        return await task;
    }

    /// <summary>Sends one text message of <paramref name="size"/> bytes in 1 MiB fragments, then reads until the client's close.</summary>
    static async Task<int> SendMessageOf(RawWebSocketServer.Peer peer, int size)
    {
        var chunk = Encoding.ASCII.GetBytes(new string('x', 1 << 20));
        for (int sent = 0; sent < size; sent += chunk.Length)
        {
            int n = Math.Min(chunk.Length, size - sent);
            // The first frame carries the Text opcode and later ones Continuation; the final flag
            // is set when the running total reaches size. For 16 MiB the sixteenth fragment is
            // final; one byte more makes a seventeenth fragment of 1 byte.
            await peer.SendFrame(sent == 0 ? RawWebSocketServer.Peer.Text : RawWebSocketServer.Peer.Continuation, sent + n == size, chunk[..n]);
        }
        // When the message is accepted no close arrives until the client is disposed, so that case
        // must not wait for this result.
        return await peer.ReadUntilClose();
    }

    [Theory]
    [InlineData(WebSocketClient.MaxMessageBytes, false)]
    [InlineData(WebSocketClient.MaxMessageBytes + 1, true)]
    public async Task A_message_past_the_bound_is_refused_with_status_1009_and_one_at_it_arrives(int size, bool refused)
    {
        // Continuations run asynchronously, so the test does not resume on the server's task
        // inside TrySetResult.
        var closeStatus = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new RawWebSocketServer(async peer => closeStatus.TrySetResult(await SendMessageOf(peer, size)));
        using var c = Client(server.Url);
        c.Connect();
        if (refused)
        {
            // The open and the error come before the server has let go of the connection; the
            // close event is awaited separately below.
            UntilEvents(2);
            Assert.Equal(1009, await Within(closeStatus.Task));
            UntilEvents(3); // the server drops the connection without answering the close
            Assert.Equal(["open", "error a message longer than 16 MiB was refused; the connection is closed", "close"], _events);
            Assert.Equal(WebSocketReadyState.Closed, c.ReadyState);
        }
        else
        {
            UntilEvents(2);
            Assert.Equal(["open", $"message of {size}"], _events);
            Assert.Equal(WebSocketReadyState.Open, c.ReadyState);
        }
    }

    [Fact]
    public async Task Fragments_sent_for_ever_end_in_the_error_a_1009_close_and_the_close_event()
    {
        var closeStatus = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new RawWebSocketServer(async peer =>
        {
            // Reading starts before the endless sending, since the loop below never reads and the
            // client's close frame would go unseen.
            var reading = peer.ReadUntilClose();
            // A failed read reports -1, so the assertion fails at once with a wrong status instead
            // of running into the deadline.
            _ = reading.ContinueWith(t => closeStatus.TrySetResult(t.IsCompletedSuccessfully ? t.Result : -1), TaskScheduler.Default);
            var fragment = new byte[64 * 1024];
            await peer.SendFrame(RawWebSocketServer.Peer.Text, false, fragment);
            while (!peer.Stop.IsCancellationRequested) await peer.SendFrame(RawWebSocketServer.Peer.Continuation, false, fragment);
        });
        using var c = Client(server.Url);
        c.Connect();
        Assert.Equal(1009, await Within(closeStatus.Task));
        UntilEvents(3);
        Assert.Equal(["open", "error a message longer than 16 MiB was refused; the connection is closed", "close"], _events);
        Assert.Equal(WebSocketReadyState.Closed, c.ReadyState);
    }

    [Fact]
    public void A_server_that_never_answers_a_close_is_dropped_after_the_time_out_and_a_connect_opens_again()
    {
        using var server = new RawWebSocketServer(async peer =>
        {
            await peer.ReadUntilClose();
            await Task.Delay(Timeout.Infinite, peer.Stop); // holds the connection, never answering
        });
        using var c = Client(server.Url);
        c.Connect();
        UntilEvents(1);
        c.Close();
        // Close returns while the handshake is still pending. The second event can come only from
        // the client's own time-out, as the server keeps the connection open and silent.
        Assert.Equal(WebSocketReadyState.Closing, c.ReadyState);
        UntilEvents(2);
        Assert.Equal(["open", "close"], _events);
        Assert.Equal(WebSocketReadyState.Closed, c.ReadyState);

        c.Connect();
        UntilEvents(3);
        Assert.Equal(WebSocketReadyState.Open, c.ReadyState);
        // One handshake for each Connect shows that the second one opened a new connection on the
        // same client object.
        Assert.Equal(2, server.Handshakes);
    }
}
