using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Shell.Tests.Net;

/// <summary>A real TCP game server stand-in on 127.0.0.1: accepts connections and lets a test read and write raw bytes.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly Socket _listener;
    private readonly BlockingCollection<LoopbackPeer> _accepted = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly int? _receiveBufferSize;

    public LoopbackServer(int backlog = 16, int? receiveBufferSize = null, bool accept = true)
    {
        _receiveBufferSize = receiveBufferSize;
        _listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        if (receiveBufferSize is { } size) _listener.ReceiveBufferSize = size;   // inherited by accepted sockets
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(backlog);
        Port = ((IPEndPoint)_listener.LocalEndPoint!).Port;
        if (accept) _ = AcceptLoop();
    }

    public int Port { get; }

    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var s = await _listener.AcceptAsync(_stop.Token);
                if (_receiveBufferSize is { } size) s.ReceiveBufferSize = size;
                _accepted.Add(new LoopbackPeer(s));
            }
        }
        catch (Exception)
        {
            // listener closed
        }
    }

    /// <summary>The next accepted connection.</summary>
    public LoopbackPeer Accept(int timeoutMs = Wait.DeadlineMs) =>
        _accepted.TryTake(out var peer, timeoutMs) ? peer : throw new TimeoutException("no connection reached the test server");

    public bool TryAccept(int timeoutMs, out LoopbackPeer? peer) => _accepted.TryTake(out peer, timeoutMs);

    /// <summary>A port on which nothing listens (bound once, then released).</summary>
    public static int ClosedPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        while (_accepted.TryTake(out var peer)) peer.Dispose();
    }
}

/// <summary>The server side of one accepted connection.</summary>
internal sealed class LoopbackPeer(Socket socket) : IDisposable
{
    public Socket Socket { get; } = socket;

    public void Send(params byte[] bytes)
    {
        int sent = 0;
        while (sent < bytes.Length) sent += Socket.Send(bytes, sent, bytes.Length - sent, SocketFlags.None);
    }

    /// <summary>Reads exactly <paramref name="count"/> bytes or throws on time-out or close.</summary>
    public byte[] Read(int count, int timeoutMs = Wait.DeadlineMs)
    {
        var buffer = new byte[count];
        int got = 0;
        Socket.ReceiveTimeout = timeoutMs;
        while (got < count)
        {
            int n = Socket.Receive(buffer, got, count - got, SocketFlags.None);
            if (n == 0) throw new IOException($"connection closed after {got} of {count} bytes");
            got += n;
        }
        return buffer;
    }

    /// <summary>Reads one frame: the 4-byte big-endian length (whole frame) and the rest.</summary>
    public byte[] ReadFrame(int timeoutMs = Wait.DeadlineMs)
    {
        var head = Read(4, timeoutMs);
        int len = (int)BinaryPrimitives.ReadUInt32BigEndian(head);
        return [.. head, .. Read(len - 4, timeoutMs)];
    }

    /// <summary>True when the client closed the connection within the time.</summary>
    public bool WaitClosed(int timeoutMs = Wait.DeadlineMs)
    {
        var buffer = new byte[65536];
        long deadline = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < deadline)
        {
            if (!Socket.Poll(50_000, SelectMode.SelectRead)) continue;
            try
            {
                if (Socket.Receive(buffer) == 0) return true;
            }
            catch (SocketException)
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose() => Socket.Dispose();
}

/// <summary>Game-server frames: the 16-byte big-endian header (length, message id, user id, session id) and the payload.</summary>
internal static class Frames
{
    public static byte[] Make(uint cmd, byte[] payload, uint uid = 0, uint sid = 0)
    {
        var frame = new byte[16 + payload.Length];
        new PHDR((uint)frame.Length, cmd, uid, sid).Write(frame);
        payload.CopyTo(frame, 16);
        return frame;
    }

    public static byte[] Make(uint cmd, params int[] payload) => Make(cmd, payload.Select(b => (byte)b).ToArray());

    /// <summary>A frame of <paramref name="length"/> bytes whose payload is a pattern derived from <paramref name="seed"/>.</summary>
    public static byte[] Patterned(int length, int seed, uint cmd = 7)
    {
        var payload = new byte[length - 16];
        for (int i = 0; i < payload.Length; i++) payload[i] = (byte)(seed * 31 + i * 7);
        return Make(cmd, payload);
    }

    /// <summary>Just a length word and filler: what a broken peer might send.</summary>
    public static byte[] RawLength(uint length, int totalBytes)
    {
        var bytes = new byte[totalBytes];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, length);
        return bytes;
    }
}
