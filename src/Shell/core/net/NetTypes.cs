/// <summary>Connection status, the first field of every receive record. The pump uses -1 for "no record".</summary>
public enum socket_status_e
{
    kSockStatus_OK = 0,
    kSockStatus_Success = 1,
    kSockStatus_ConnFailed = -99001,
    kSockStatus_Broken = -99002,
}

public enum socket_type_e
{
    kSockType_TCP = 1,
    kSockType_UDP = 2,
}

/// <summary>A pending or remembered reconnection: where to connect and since when the wait runs.</summary>
public struct stReconnectSock
{
    public string ip;
    public ushort port;
    public string? address;
    /// <summary>Start of the wait on the socket layer's monotonic clock (milliseconds), so a change of the local
    /// time of day neither hastens nor delays a reconnection.</summary>
    public long waitStartTime;
    public uint delaySecs;
    public uint reConnectCount;
    public bool isConnecting;

    /// <param name="now">The socket layer's monotonic milliseconds now: the wait starts then.</param>
    public stReconnectSock(string ip, ushort port, uint delaySecs, long now)
    {
        this.ip = ip;
        this.port = port;
        address = null;
        waitStartTime = now;
        this.delaySecs = delaySecs;
        reConnectCount = 0;
        isConnecting = false;
    }

    /// <summary>The whole delay has passed by <paramref name="now"/> (monotonic milliseconds).</summary>
    public readonly bool IsDue(long now) => now - waitStartTime >= delaySecs * 1000L;
}
