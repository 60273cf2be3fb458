using System.Net.WebSockets;
using System.Text;

namespace Engine;

/// <summary>Where a <see cref="WebSocketClient"/> stands; the numbers are the ones pages and scripts know.</summary>
public enum WebSocketReadyState { Connecting = 0, Open = 1, Closing = 2, Closed = 3 }

/// <summary>
/// A WebSocket client over the base library's <see cref="ClientWebSocket"/>, with the plain operations a
/// screen calls from the main thread: <see cref="Connect"/> starts connecting and returns, <see cref="Close"/>
/// starts the closing handshake, <see cref="Send"/> queues a text message. Each connect uses a fresh socket.
/// A receive loop on the thread pool reports <see cref="OnOpen"/>, <see cref="OnMessage"/> (fragments
/// assembled; binary data read as UTF-8), <see cref="OnError"/> and <see cref="OnClose"/> on its own thread;
/// every attempt that was started ends with one close event, an error (an address that cannot be opened, a
/// broken connection) coming just before it. A handler that throws is logged. A message longer than
/// <see cref="MaxMessageBytes"/> is refused: the connection closes with status 1009 after an error event. A closing
/// handshake the peer does not answer within <see cref="CloseTimeout"/> ends by dropping the connection.
/// </summary>
public sealed class WebSocketClient : IDisposable
{
    /// <summary>The longest message taken, its fragments together; a server cannot make the client hold more.</summary>
    public const int MaxMessageBytes = 16 * 1024 * 1024;

    /// <summary>How long a closing handshake waits for the peer before the connection is dropped and reported closed.</summary>
    public static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(5);

    readonly object _gate = new();
    Attempt? _attempt;
    WebSocketReadyState _state = WebSocketReadyState.Closed;
    bool _disposed;

    public WebSocketClient(string address) => Address = address ?? "";

    public string Address { get; }

    public WebSocketReadyState ReadyState { get { lock (_gate) return _state; } }

    public event Action? OnOpen;
    public event Action<string>? OnMessage;
    public event Action<string>? OnError;
    public event Action? OnClose;

    /// <summary>Starts connecting unless the client is already connecting, open or closing.</summary>
    public void Connect()
    {
        Attempt attempt;
        lock (_gate)
        {
            if (_disposed || _state != WebSocketReadyState.Closed) return;
            attempt = new Attempt();
            _attempt = attempt;
            _state = WebSocketReadyState.Connecting;
        }
        _ = Task.Run(() => RunAsync(attempt));
    }

    /// <summary>Ends a connection being made; starts the closing handshake of an open one.</summary>
    public void Close()
    {
        Attempt? attempt;
        WebSocketReadyState was;
        lock (_gate)
        {
            attempt = _attempt;
            was = _state;
            if (attempt == null || was is not (WebSocketReadyState.Connecting or WebSocketReadyState.Open)) return;
            _state = WebSocketReadyState.Closing;
        }
        // Outside the lock: cancelling may run the connect's continuation on this thread.
        if (was == WebSocketReadyState.Connecting) attempt.Stop.Cancel();
        else StartClosing(attempt, WebSocketCloseStatus.NormalClosure, "");
    }

    /// <summary>Sends the close frame behind the queued writes; a peer that never answers it is dropped after the time-out.</summary>
    static void StartClosing(Attempt attempt, WebSocketCloseStatus status, string reason)
    {
        attempt.Enqueue(() => attempt.Socket.CloseOutputAsync(status, reason, attempt.Stop.Token));
        attempt.Stop.CancelAfter(CloseTimeout);
    }

    /// <summary>Queues <paramref name="text"/> behind the messages sent before it; false unless the client is open.</summary>
    public bool Send(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (_gate)
        {
            if (_state != WebSocketReadyState.Open || _attempt is not { } attempt) return false;
            var bytes = Encoding.UTF8.GetBytes(text);
            attempt.Enqueue(() => attempt.Socket.SendAsync(bytes, WebSocketMessageType.Text, true, attempt.Stop.Token));
            return true;
        }
    }

    /// <summary>Drops the connection at once and reports nothing more.</summary>
    public void Dispose()
    {
        Attempt? attempt;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            attempt = _attempt;
            _state = WebSocketReadyState.Closed;
        }
        if (attempt == null) return;
        attempt.Stop.Cancel();
        attempt.Socket.Abort();
    }

    async Task RunAsync(Attempt attempt)
    {
        bool opened = false;
        try
        {
            var uri = ParseAddress(Address);
            await attempt.Socket.ConnectAsync(uri, attempt.Stop.Token).ConfigureAwait(false);
            lock (_gate)
            {
                if (_state != WebSocketReadyState.Connecting) throw new OperationCanceledException();
                _state = WebSocketReadyState.Open;
            }
            opened = true;
            Raise(attempt, OnOpen);
            await ReceiveLoopAsync(attempt).ConfigureAwait(false);
        }
        catch (Exception e) when (IsStopped(attempt, e))
        {
            // Closed by the caller while connecting, or disposed: no error to report.
        }
        catch (Exception e)
        {
            RaiseError(attempt, opened ? e.Message : $"cannot connect to {Address}: {e.Message}");
        }
        finally
        {
            attempt.Stop.Cancel();
            attempt.Socket.Dispose();
        }
        lock (_gate)
        {
            if (!ReferenceEquals(_attempt, attempt) || _disposed) return;
            _state = WebSocketReadyState.Closed;
        }
        Raise(attempt, OnClose);
    }

    /// <summary>
    /// Reads messages until the peer's close frame; answers a close the peer started. A message that grows past
    /// <see cref="MaxMessageBytes"/> is let go at once and the connection closed; what arrives after it is dropped.
    /// </summary>
    async Task ReceiveLoopAsync(Attempt attempt)
    {
        var socket = attempt.Socket;
        var buffer = new byte[8192];
        var message = new MemoryStream();
        bool refused = false;
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, attempt.Stop.Token).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                bool peerStarted;
                lock (_gate)
                {
                    peerStarted = _state == WebSocketReadyState.Open;
                    _state = WebSocketReadyState.Closing;
                }
                if (peerStarted && socket.State == WebSocketState.CloseReceived)
                {
                    attempt.Stop.CancelAfter(CloseTimeout);
                    await attempt.Enqueue(() => socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", attempt.Stop.Token)).ConfigureAwait(false);
                }
                return;
            }
            if (refused) continue;
            if (message.Length + result.Count > MaxMessageBytes)
            {
                refused = true;
                Release(message);
                RefuseOversized(attempt);
                continue;
            }
            message.Write(buffer, 0, result.Count);
            if (!result.EndOfMessage) continue;
            var text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
            message.SetLength(0);
            if (message.Capacity > buffer.Length * 8) Release(message); // a large message's room is not kept for the next
            if (!IsCurrent(attempt)) return;
            var handlers = OnMessage;
            if (handlers != null)
            {
                try { handlers(text); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }

    /// <summary>Reports the refused message and starts closing with 1009, unless a close was already under way.</summary>
    void RefuseOversized(Attempt attempt)
    {
        RaiseError(attempt, $"a message longer than {MaxMessageBytes / (1024 * 1024)} MiB was refused; the connection is closed");
        bool wasOpen;
        lock (_gate)
        {
            wasOpen = ReferenceEquals(_attempt, attempt) && _state == WebSocketReadyState.Open;
            if (wasOpen) _state = WebSocketReadyState.Closing;
        }
        if (wasOpen) StartClosing(attempt, WebSocketCloseStatus.MessageTooBig, "message too big");
        else attempt.Stop.CancelAfter(CloseTimeout);
    }

    static void Release(MemoryStream message)
    {
        message.SetLength(0);
        message.Capacity = 0;
    }

    static Uri ParseAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != "ws" && uri.Scheme != "wss"))
            throw new ArgumentException($"\"{address}\" is not a ws:// or wss:// address");
        return uri;
    }

    bool IsStopped(Attempt attempt, Exception e)
    {
        if (!attempt.Stop.IsCancellationRequested) return false;
        lock (_gate) return _disposed || _state == WebSocketReadyState.Closing || e is OperationCanceledException;
    }

    bool IsCurrent(Attempt attempt)
    {
        lock (_gate) return !_disposed && ReferenceEquals(_attempt, attempt);
    }

    void Raise(Attempt attempt, Action? handlers)
    {
        if (handlers == null || !IsCurrent(attempt)) return;
        try { handlers(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Reports an error of the attempt: only its first, so a refused message is not followed by the broken close.</summary>
    void RaiseError(Attempt attempt, string message)
    {
        if (Interlocked.Exchange(ref attempt.ErrorReported, 1) != 0) return;
        var handlers = OnError;
        if (handlers == null || !IsCurrent(attempt)) return;
        try { handlers(message); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>One connection: its socket, its stop signal and the chain that keeps its writes one at a time.</summary>
    sealed class Attempt
    {
        public readonly ClientWebSocket Socket = new();
        public readonly CancellationTokenSource Stop = new();
        public int ErrorReported;
        Task _writes = Task.CompletedTask;
        readonly object _chain = new();

        /// <summary>Runs <paramref name="write"/> after the writes queued before it; a failed write aborts the connection.</summary>
        public Task Enqueue(Func<Task> write)
        {
            lock (_chain)
            {
                _writes = _writes.ContinueWith(async _ =>
                {
                    if (Stop.IsCancellationRequested) return;
                    try { await write().ConfigureAwait(false); }
                    catch (Exception) { Socket.Abort(); } // the receive loop reports the broken connection
                }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
                return _writes;
            }
        }
    }
}
