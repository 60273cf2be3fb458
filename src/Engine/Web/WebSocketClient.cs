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
/// broken connection) coming just before it. A handler that throws is logged.
/// </summary>
public sealed class WebSocketClient : IDisposable
{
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
        else attempt.Enqueue(() => attempt.Socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", attempt.Stop.Token));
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

    /// <summary>Reads messages until the peer's close frame; answers a close the peer started.</summary>
    async Task ReceiveLoopAsync(Attempt attempt)
    {
        var socket = attempt.Socket;
        var buffer = new byte[8192];
        using var message = new MemoryStream();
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
                    await attempt.Enqueue(() => socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", attempt.Stop.Token)).ConfigureAwait(false);
                return;
            }
            message.Write(buffer, 0, result.Count);
            if (!result.EndOfMessage) continue;
            var text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
            message.SetLength(0);
            if (!IsCurrent(attempt)) return;
            var handlers = OnMessage;
            if (handlers != null)
            {
                try { handlers(text); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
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

    void RaiseError(Attempt attempt, string message)
    {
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
