using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;

namespace TestSupport;

/// <summary>
/// The fake service's WebSocket route "/ws/echo" on a <see cref="SigningServer"/>: every message comes back
/// with its type and data. A test can hold the opening handshake until it lets go, have the echo sent in
/// fragments of <see cref="FragmentSize"/> bytes, and have the server close after its echo. Any other path
/// is refused with 404.
/// </summary>
public sealed class WebSocketEcho
{
    public const string Path = "/ws/echo";

    /// <summary>The port of the address the WebSocket test screen's input shows before anything is typed.</summary>
    public const int PlaceholderPort = 8080;

    volatile TaskCompletionSource _handshakeGate = Released();
    int _open;

    public WebSocketEcho(SigningServer server)
    {
        Server = server;
        server.WebSocketHandler = Serve;
    }

    public SigningServer Server { get; }

    /// <summary>The route's address, ws:// on loopback.</summary>
    public string Url => $"ws://{Server.HostText}{Path}";

    /// <summary>0: each echo in one frame; otherwise frames of at most this many bytes.</summary>
    public int FragmentSize { get; set; }

    /// <summary>The server starts the closing handshake after each echo.</summary>
    public bool CloseAfterEcho { get; set; }

    /// <summary>Every message the server received, as text, in order.</summary>
    public ConcurrentQueue<string> Received { get; } = new();

    /// <summary>Connections open now.</summary>
    public int OpenConnections => Volatile.Read(ref _open);

    /// <summary>Upgrade requests that reached the route (held ones too).</summary>
    public int Handshakes;

    /// <summary>From now on upgrade requests wait before they are answered.</summary>
    public void HoldHandshakes() => _handshakeGate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Answers the held upgrade requests and every later one at once.</summary>
    public void ReleaseHandshakes() => _handshakeGate.TrySetResult();

    static TaskCompletionSource Released()
    {
        var gate = new TaskCompletionSource();
        gate.SetResult();
        return gate;
    }

    async Task Serve(HttpListenerContext ctx)
    {
        if (ctx.Request.Url?.AbsolutePath != Path)
        {
            ctx.Response.StatusCode = 404;
            ctx.Response.Close();
            return;
        }
        Interlocked.Increment(ref Handshakes);
        WebSocket? socket = null;
        try
        {
            await _handshakeGate.Task;
            socket = (await ctx.AcceptWebSocketAsync(null)).WebSocket;
            Interlocked.Increment(ref _open);
            await Echo(socket);
        }
        catch (Exception) { socket?.Abort(); }
        finally
        {
            if (socket != null) Interlocked.Decrement(ref _open);
            socket?.Dispose();
        }
    }

    async Task Echo(WebSocket socket)
    {
        var buffer = new byte[4096];
        using var message = new MemoryStream();
        while (socket.State == WebSocketState.Open)
        {
            var result = await socket.ReceiveAsync(buffer, CancellationToken.None);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                if (socket.State == WebSocketState.CloseReceived)
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                return;
            }
            message.Write(buffer, 0, result.Count);
            if (!result.EndOfMessage) continue;
            var data = message.ToArray();
            message.SetLength(0);
            Received.Enqueue(System.Text.Encoding.UTF8.GetString(data));
            int size = FragmentSize > 0 ? FragmentSize : Math.Max(1, data.Length);
            int at = 0;
            do
            {
                int n = Math.Min(size, data.Length - at);
                await socket.SendAsync(new ArraySegment<byte>(data, at, n), result.MessageType, at + n >= data.Length, CancellationToken.None);
                at += n;
            } while (at < data.Length);
            if (CloseAfterEcho)
            {
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "echoed", CancellationToken.None);
                while ((await socket.ReceiveAsync(buffer, CancellationToken.None)).MessageType != WebSocketMessageType.Close) { }
                return;
            }
        }
    }
}
