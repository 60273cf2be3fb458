/// <summary>
/// The message handler's view of the network: owns the socket manager and, on the main thread, the per-frame pump
/// that hands at most one received record to the protocol delegate.
/// </summary>
public sealed class NetManager
{
    public const int m_iRecvBufferLen = 524_288;

    private readonly SocketManager m_socketManager = new();
    private byte[]? m_pRecvBuffer = new byte[m_iRecvBufferLen];
    private IMessageProtocolDelegate? m_pProcesserDelegate;
    private bool m_bInited;
    private bool m_bIsRunning;
    private uint m_tmpConnIndex;
    private int m_tmpConnStatus = -1;
    private int m_tmpPeekLen;
    private PACKAGE m_msgPack;

    internal SocketManager SocketManager => m_socketManager;

    /// <summary>Status of the last pump (-1: no record).</summary>
    internal int LastStatus => m_tmpConnStatus;

    /// <summary>Once only: sets the socket manager up and gives the delegate to both.</summary>
    public bool init(IMessageProtocolDelegate protocolDelegate, bool autoReconnect)
    {
        ArgumentNullException.ThrowIfNull(protocolDelegate);
        if (m_bInited) return false;
        m_socketManager.init(autoReconnect);
        m_socketManager.registerConnectProcessDelegate(protocolDelegate);
        m_pProcesserDelegate = protocolDelegate;
        m_bInited = true;
        return true;
    }

    /// <summary>Once only: starts the network thread; false when it already ran.</summary>
    public bool run()
    {
        if (!m_bInited || m_bIsRunning) return false;
        m_bIsRunning = m_socketManager.StartMgr();
        return m_bIsRunning;
    }

    /// <summary>The per-frame step: hands at most one received record to the delegate.</summary>
    public void Pump()
    {
        var buffer = m_pRecvBuffer;
        var target = m_pProcesserDelegate;
        if (buffer is null || target is null || !m_socketManager.isRuning()) return;
        m_tmpPeekLen = m_socketManager.PeekMessage(buffer, buffer.Length, out m_tmpConnIndex, out m_tmpConnStatus, ref m_msgPack);
        switch ((socket_status_e)m_tmpConnStatus)
        {
            case socket_status_e.kSockStatus_OK: target.process(m_tmpConnIndex, buffer, m_tmpPeekLen); break;
            case socket_status_e.kSockStatus_Success: target.onConnectSuccess(m_tmpConnIndex); break;
            case socket_status_e.kSockStatus_ConnFailed: target.onConnectFail(m_tmpConnIndex); break;
            case socket_status_e.kSockStatus_Broken: target.onConnectBroken(m_tmpConnIndex); break;
        }
    }

    public bool addConnect(uint connIndex, string ip, ushort port) => m_socketManager.addConnect(connIndex, ip, port);

    public void reConnect(uint connIndex, uint delaySecs) => m_socketManager.reConnect(connIndex, delaySecs);

    public bool removeConnect(uint connIndex) => m_socketManager.removeConnect(connIndex);

    public bool SendTo(uint connIndex, byte[] szBuff, int len) => m_socketManager.SendMessage(connIndex, szBuff, len);

    /// <summary>Drops the pump's buffer and disposes the socket manager (thread joined, sockets closed).</summary>
    public void Stop()
    {
        m_pRecvBuffer = null;
        m_socketManager.Dispose();
        m_bIsRunning = false;
    }
}
