using System.Net.Sockets;
using Engine;

/// <summary>
/// One game-server connection: its address, its index and, for the network thread alone, its own receive assembly
/// buffer (8 bytes of head room for the receive record's status and index, then the assembly area), so an unfinished
/// frame is only ever continued by bytes of the same connection.
/// </summary>
public class ClientSocket : BSDSocket
{
    /// <summary>Head room in front of the assembly area.</summary>
    public const int kRecvBufHeaderLen = 8;

    /// <summary>Size of the assembly area.</summary>
    public const int kRecvAreaLen = 524_288;

    private string m_ip = "";
    private ushort m_port;
    private socket_type_e m_type = socket_type_e.kSockType_TCP;
    private volatile bool m_is_connected;
    private readonly bool m_is_connecting = false;   // connecting is tracked by the adding table, not here
    private uint m_connIndex;

    // Network thread only.
    internal byte[]? m_p_total_recv_buf;
    internal int m_iRecvBufferOffset;
    internal bool m_recvHeld;

    public void init(socket_type_e type, string ip, ushort port, uint connIndex)
    {
        m_type = type;
        m_ip = ip;
        m_port = port;
        m_connIndex = connIndex;
        m_p_total_recv_buf = new byte[kRecvBufHeaderLen + kRecvAreaLen];
        m_iRecvBufferOffset = 0;
    }

    /// <summary>Creates an IPv4 TCP socket and connects it; on failure the socket is closed.</summary>
    public bool open(socket_type_e type, string ip, ushort port)
    {
        m_ip = ip;
        m_port = port;
        if (type != socket_type_e.kSockType_TCP) return false;
        if (!Create(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)) return false;
        if (Connect(ip, port)) return true;
        Debug.Log("Connect fail to close...");
        CloseSocket();   // keeps the index: the failed connect is still reported under it
        return false;
    }

    /// <summary>Drops the index, the connected mark and the assembly buffer, then closes the OS socket.</summary>
    protected override void Dispose(bool disposing)
    {
        m_connIndex = 0;
        m_is_connected = false;
        m_p_total_recv_buf = null;
        m_iRecvBufferOffset = 0;
        base.Dispose(disposing);
    }

    public bool IsConnected => m_is_connected;

    public void _set_connected(bool connected) => m_is_connected = connected;

    public Socket? getSocket() => m_sock;
    public string getIp() => m_ip;
    public ushort getPort() => m_port;
    public uint getConnIndex() => m_connIndex;
    public socket_type_e getType() => m_type;
    public bool isConnecting() => m_is_connecting;
}
