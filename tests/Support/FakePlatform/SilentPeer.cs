using System.Net.Sockets;

namespace TestSupport;

/// <summary>
/// A loopback peer that reads each request's header block and then never answers, counting the requests it
/// read and the connections the client closed on it (a time-out that cancels its request closes one).
/// </summary>
public sealed class SilentPeer : IDisposable
{
    readonly ScriptedTcpServer _server;
    int _requests, _closedByClient;

    public SilentPeer()
    {
        _server = new ScriptedTcpServer(async socket =>
        {
            await ScriptedTcpServer.ReadRequestHeadAsync(socket);
            Interlocked.Increment(ref _requests);
            var buffer = new byte[256];
            try { while (await socket.ReceiveAsync(buffer) > 0) { } }
            catch (SocketException) { }
            Interlocked.Increment(ref _closedByClient);
        });
    }

    public int Port => _server.Port;
    public int Requests => Volatile.Read(ref _requests);
    public int ClosedByClient => Volatile.Read(ref _closedByClient);

    public void Dispose() => _server.Dispose();
}
