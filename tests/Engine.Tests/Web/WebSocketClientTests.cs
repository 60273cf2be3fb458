/*
 * Follows a client through its life: connecting, sending, closing, failing and reconnecting. Each
 * test builds its own SigningServer with a WebSocketEcho on it, and changes the echo's behaviour
 * through its properties before connecting. The client's callbacks go into _events, and a test
 * waits for a total count before it compares the whole sequence. What the server saw, such as
 * handshakes and open connections, is checked apart from the client's own state.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using TestSupport;

namespace Engine.Tests.Web;

/// <summary>The WebSocket client against the fake service's echo route on loopback.</summary>
public sealed class WebSocketClientTests : IDisposable
{
    readonly SigningServer _server = new();
    readonly WebSocketEcho _echo;
    readonly ConcurrentQueue<string> _events = new();

    public WebSocketClientTests() => _echo = new WebSocketEcho(_server);

    public void Dispose() => _server.Dispose();

    WebSocketClient Client(string? address = null)
    {
        var c = new WebSocketClient(address ?? _echo.Url);
        c.OnOpen += () => _events.Enqueue("open");
        c.OnClose += () => _events.Enqueue("close");
        c.OnMessage += m => _events.Enqueue("message " + m);
        // The text is dropped because it differs between the failing addresses; the tests compare
        // just the kind of event.
        c.OnError += e => _events.Enqueue("error");
        return c;
    }

    /// <summary>
    /// Polls up to 10 seconds of real time, since the client and the server work on other threads.
    /// </summary>
    static void Until(Func<bool> condition, string what)
    {
        if (!SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10))) Assert.Fail("timed out waiting for " + what);
    }

    void UntilEvents(int count) => Until(() => _events.Count >= count, $"{count} events, got [{string.Join(", ", _events)}]");

    [Fact]
    public void Connect_send_and_close_report_open_the_echo_and_close_in_order_with_the_ready_states()
    {
        using var c = Client();
        Assert.Equal(WebSocketReadyState.Closed, c.ReadyState);
        // Send reports false while there is no open connection, both before the first Connect and
        // after the close, instead of throwing.
        Assert.False(c.Send("early"));
        c.Connect();
        UntilEvents(1);
        Assert.Equal(WebSocketReadyState.Open, c.ReadyState);
        Assert.True(c.Send("hi"));
        Assert.True(c.Send("again"));
        // The count is a running total: one open and two echoes make 3, and the close makes 4.
        UntilEvents(3);
        c.Close();
        UntilEvents(4);
        Assert.Equal(["open", "message hi", "message again", "close"], _events);
        Assert.Equal(WebSocketReadyState.Closed, c.ReadyState);
        Assert.False(c.Send("late"));
        // The server may notice the close later than the client reports it, so this is polled and
        // not asserted at once.
        Until(() => _echo.OpenConnections == 0, "the server to see the close");
    }

    [Fact]
    public void A_message_sent_in_fragments_arrives_whole_and_a_server_that_closes_ends_in_one_close()
    {
        // In UTF-8 the character 文 takes bytes 11 to 13 of this message, so a cut after byte 12
        // would split it. Decoding each piece by itself would garble the text.
        _echo.FragmentSize = 3;
        _echo.CloseAfterEcho = true;
        using var c = Client();
        c.Connect();
        UntilEvents(1);
        c.Send("fragmented 文字 message");
        UntilEvents(3);
        Assert.Equal(["open", "message fragmented 文字 message", "close"], _events);
        Assert.Equal(WebSocketReadyState.Closed, c.ReadyState);
    }

    [Fact]
    public void A_held_handshake_stays_connecting_a_second_connect_does_nothing_and_close_ends_it()
    {
        _echo.HoldHandshakes();
        using var c = Client();
        c.Connect();
        // Waiting for the upgrade request makes sure the second Connect meets a client that is in
        // the middle of its handshake.
        Until(() => _echo.Handshakes == 1, "the upgrade request");
        c.Connect();
        Assert.Equal(WebSocketReadyState.Connecting, c.ReadyState);
        c.Close();
        UntilEvents(1);
        // Closing before the handshake ends gives neither an open nor an error.
        Assert.Equal(["close"], _events);
        Assert.Equal(WebSocketReadyState.Closed, c.ReadyState);
        _echo.ReleaseHandshakes();
        Assert.Equal(1, _echo.Handshakes);
    }

    /// <summary>
    /// A text without a scheme, a scheme that is not a WebSocket one, and a port where nothing
    /// listens: the first two are bad addresses, the last a failed connection.
    /// </summary>
    public static TheoryData<string> UnopenableAddresses => new() { "abc", "http://127.0.0.1:1/", $"ws://127.0.0.1:{RefusedPort()}/ws/echo" };

    [Theory]
    [MemberData(nameof(UnopenableAddresses))]
    public void An_address_that_cannot_be_opened_ends_in_the_error_then_closed(string address)
    {
        using var c = Client(address);
        c.Connect();
        UntilEvents(2);
        Assert.Equal(["error", "close"], _events);
        Assert.Equal(WebSocketReadyState.Closed, c.ReadyState);
    }

    [Fact]
    public void After_a_close_a_connect_opens_a_fresh_connection_and_disposing_drops_it_without_events()
    {
        using var c = Client();
        c.Connect();
        UntilEvents(1);
        c.Close();
        UntilEvents(2);
        c.Connect();
        UntilEvents(3);
        c.Send("second");
        UntilEvents(4);
        Assert.Equal(["open", "close", "open", "message second"], _events);
        Assert.Equal(2, _echo.Handshakes);
        c.Dispose();
        Until(() => _echo.OpenConnections == 0, "the server to lose the connection");
        // Once the server has lost the connection the count is still 4, so disposing raised no
        // close event.
        Assert.Equal(4, _events.Count);
        Assert.Equal(WebSocketReadyState.Closed, c.ReadyState);
    }

    /// <summary>
    /// Takes a port the system considers free and releases it again, so a connection to it is
    /// refused.
    /// </summary>
    static int RefusedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
