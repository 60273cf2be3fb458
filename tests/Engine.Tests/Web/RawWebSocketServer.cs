using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>
/// A WebSocket server on loopback written straight on TCP, so it can misbehave as no library server would: after
/// answering the opening handshake it hands the connection to the test's <c>serve</c> routine, which writes and
/// reads frames as it likes (send fragments for ever, never answer a close). Each connection runs on its own task;
/// disposing the server drops every connection.
/// </summary>
public sealed class RawWebSocketServer : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly Func<Peer, Task> _serve;
    readonly CancellationTokenSource _stop = new();
    int _handshakes;

    public RawWebSocketServer(Func<Peer, Task> serve)
    {
        _serve = serve;
        _listener.Start();
        _ = AcceptLoop();
    }

    public string Url => $"ws://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/hostile";

    /// <summary>Opening handshakes answered.</summary>
    public int Handshakes => Volatile.Read(ref _handshakes);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        using (_stop.Token.Register(client.Dispose))
        {
            try
            {
                var stream = client.GetStream();
                string key = await ReadUpgradeKey(stream);
                string accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
                await stream.WriteAsync(Encoding.ASCII.GetBytes(
                    "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
                    $"Sec-WebSocket-Accept: {accept}\r\n\r\n"));
                Interlocked.Increment(ref _handshakes);
                await _serve(new Peer(stream, _stop.Token));
            }
            catch (Exception) { } // the client went away, or the server was disposed
        }
    }

    static async Task<string> ReadUpgradeKey(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("the client closed during the handshake");
            head.Append((char)one[0]);
        }
        foreach (var line in head.ToString().Split("\r\n"))
            if (line.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase)) return line["Sec-WebSocket-Key:".Length..].Trim();
        throw new IOException("no Sec-WebSocket-Key in the upgrade request");
    }

    /// <summary>One accepted connection: writes unmasked server frames and reads the client's masked ones.</summary>
    public sealed class Peer(NetworkStream stream, CancellationToken stop)
    {
        public const int Continuation = 0, Text = 1, Close = 8;

        public CancellationToken Stop => stop;

        public async Task SendFrame(int opcode, bool final, byte[] payload)
        {
            var header = new List<byte> { (byte)((final ? 0x80 : 0) | opcode) };
            if (payload.Length < 126) header.Add((byte)payload.Length);
            else if (payload.Length <= ushort.MaxValue) header.AddRange([126, (byte)(payload.Length >> 8), (byte)payload.Length]);
            else
            {
                header.Add(127);
                for (int shift = 56; shift >= 0; shift -= 8) header.Add((byte)((long)payload.Length >> shift));
            }
            await stream.WriteAsync(header.ToArray(), stop);
            await stream.WriteAsync(payload, stop);
        }

        /// <summary>The client's next frame: its opcode and unmasked payload.</summary>
        public async Task<(int Opcode, byte[] Payload)> ReadFrame()
        {
            var head = await ReadExactly(2);
            long length = head[1] & 0x7F;
            if (length == 126) { var b = await ReadExactly(2); length = (b[0] << 8) | b[1]; }
            else if (length == 127) { var b = await ReadExactly(8); length = 0; foreach (var x in b) length = (length << 8) | x; }
            var mask = (head[1] & 0x80) != 0 ? await ReadExactly(4) : [0, 0, 0, 0];
            var payload = await ReadExactly((int)length);
            for (int i = 0; i < payload.Length; i++) payload[i] ^= mask[i % 4];
            return (head[0] & 0x0F, payload);
        }

        /// <summary>Reads frames until the client's close frame and returns its status code (0 when it has none).</summary>
        public async Task<int> ReadUntilClose()
        {
            while (true)
            {
                var (opcode, payload) = await ReadFrame();
                if (opcode == Close) return payload.Length >= 2 ? (payload[0] << 8) | payload[1] : 0;
            }
        }

        async Task<byte[]> ReadExactly(int count)
        {
            var data = new byte[count];
            await stream.ReadExactlyAsync(data, stop);
            return data;
        }
    }
}
