using System.Buffers.Binary;
using System.Net.Sockets;
using Engine;
using static CMessageQueue;

/// <summary>
/// Keeps the game-server connections and runs the network thread. Data crosses between the main thread and the
/// network thread only through the two rings; the six connection tables and <c>m_bRetry</c> are shared and every
/// read or change of them holds <c>m_lock</c>. Socket work (connect wait, send, readability wait, receive) runs
/// outside the lock.
/// </summary>
public sealed class SocketManager : IDisposable
{
    public const int m_iCodeBufferLen = 131_072;
    public const int kRecvBufHeaderLen = ClientSocket.kRecvBufHeaderLen;
    public const int m_iRecvBufferLen = ClientSocket.kRecvAreaLen;
    public const int kSendRingLen = 131_072;
    public const int kRecvRingLen = 524_288;

    /// <summary>Longest frame the receive side delivers: a receive record is the frame plus 8 bytes, and only records
    /// of at most (D − 8) / 2 = 262,108 bytes are sure to fit the 524,224-byte data area of the receive ring.</summary>
    public const int kMaxRecvFrameLen = (kRecvRingLen - CCircleQueue.CIRCLEQUEUE_REVERSE_SIZE - 8) / 2 - kRecvBufHeaderLen;

    /// <summary>Smallest frame length that can advance the stream (the length word itself is 4 bytes).</summary>
    public const int kMinRecvFrameLen = 5;

    internal const int kIdleSleepMs = 100;
    internal const int kCycleSleepMs = 30;
    internal const int kSelectWaitMicros = 100;
    internal const int kRestartBackoffFirstMs = 100;
    internal const int kRestartBackoffMaxMs = 5_000;
    internal const int kRestartBackoffResetMs = 10_000;
    internal const int kStopJoinMs = 5_000;

    private static readonly IMessageProtocolDelegate DefaultFraming = new();

    private readonly object m_lock = new();
    private readonly Dictionary<uint, ClientSocket> m_clientSocketMap = new();
    private readonly Dictionary<uint, ClientSocket> m_addingSocketMap = new();
    // Sockets to close, in the order they were handed over; a list because an index may already have a new live
    // socket while its old one still waits here.
    private readonly List<ClientSocket> m_deletingSocketMap = new();
    private readonly Dictionary<uint, stReconnectSock> m_reconnectingMap = new();
    private readonly Dictionary<uint, stReconnectSock> m_addReconnMap = new();
    private readonly Dictionary<uint, stReconnectSock> m_disconnectedMap = new();

    private byte[]? m_pCodeBuffer;
    private readonly CMessageQueue m_msgQueue = new();
    private Thread? m_thread;
    private volatile bool m_isRunning;
    private int m_disposed;
    private readonly ManualResetEventSlim m_stopSignal = new(false);
    private volatile IMessageProtocolDelegate? m_connectProcessDelegate;
    private bool m_autoReconnect;
    private bool m_bRetry;
    private bool m_bInited;

    // Network thread only.
    private readonly byte[] m_eventRecord = new byte[kRecvBufHeaderLen];
    private readonly Queue<(socket_status_e status, uint connIndex)> m_pendingEvents = new();
    private readonly List<Socket> m_selectList = new();
    private readonly List<Socket> m_readableList = new();
    private readonly List<ClientSocket> m_selectOwners = new();
    private readonly List<ClientSocket> m_heldSockets = new();
    private PACKAGE m_sendPack;
    private int m_seenRingCorruptions;
    private long m_cycles;

    /// <summary>The clock of the reconnection delays and the restart pauses, given to every socket made from now on
    /// for its connect and send time-outs: the system's unless a test gives its own.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    internal Thread? NetworkThread => m_thread;

    internal CMessageQueue Queue => m_msgQueue;

    public bool init(bool autoReconnect)
    {
        if (m_bInited) return true;
        m_autoReconnect = autoReconnect;   // the automatic mode adds nothing yet: reconnection is always asked for
        m_pCodeBuffer = new byte[m_iCodeBufferLen];
        m_msgQueue.Install(queue_type.enm_queue_client_send, new byte[kSendRingLen], kSendRingLen);
        m_msgQueue.Install(queue_type.enm_queue_client_recv, new byte[kRecvRingLen], kRecvRingLen);
        m_bInited = true;
        return true;
    }

    public void registerConnectProcessDelegate(IMessageProtocolDelegate connDelegate) => m_connectProcessDelegate = connDelegate;

    public bool StartMgr()
    {
        if (IgnoredAfterDispose(nameof(StartMgr))) return false;
        if (!m_bInited || m_thread is not null) return false;
        m_isRunning = true;
        m_thread = new Thread(ThreadMsg) { IsBackground = true, Name = "SocketManager" };
        m_thread.Start();
        return true;
    }

    public bool isRuning() => m_isRunning;

    internal bool AutoReconnect => m_autoReconnect;

    // ---------------------------------------------------------------- main-thread requests

    /// <summary>Queues a connection for the network thread; false when the index is live or already being added.</summary>
    public bool addConnect(uint connIndex, string ip, ushort port)
    {
        if (IgnoredAfterDispose(nameof(addConnect))) return false;
        lock (m_lock) return AddConnectLocked(connIndex, ip, port);
    }

    private bool AddConnectLocked(uint connIndex, string ip, ushort port)
    {
        if (m_clientSocketMap.ContainsKey(connIndex) || m_addingSocketMap.ContainsKey(connIndex)) return false;
        var sock = new ClientSocket { Clock = Clock };
        sock.init(socket_type_e.kSockType_TCP, ip, port, connIndex);
        m_addingSocketMap[connIndex] = sock;
        return true;
    }

    /// <summary>
    /// Drops the index: its pending reconnections (taken up or not), a connection still waiting to be added, and its
    /// live socket. The sockets go to the deleting table, so the network thread closes them between its own uses.
    /// No event is posted. True only when a live socket was removed; a dropped connection that was still waiting to
    /// be added answers false, as for any index that is not live.
    /// </summary>
    public bool removeConnect(uint connIndex)
    {
        lock (m_lock)
        {
            m_reconnectingMap.Remove(connIndex);
            m_addReconnMap.Remove(connIndex);
            if (m_addingSocketMap.Remove(connIndex, out var adding)) m_deletingSocketMap.Add(adding);
            if (!m_clientSocketMap.Remove(connIndex, out var live)) return false;
            m_deletingSocketMap.Add(live);
            return true;
        }
    }

    /// <summary>Asks for the index to be connected again after <paramref name="delaySecs"/> seconds.</summary>
    public void reConnect(uint connIndex, uint delaySecs)
    {
        if (IgnoredAfterDispose(nameof(reConnect))) return;
        Debug.Log($"reConnect connIndex:[{connIndex}] delaySecs:[{delaySecs}]");
        lock (m_lock)
        {
            if (m_reconnectingMap.ContainsKey(connIndex) || m_addReconnMap.ContainsKey(connIndex))
            {
                Debug.Log($"reConnect already found connIndex:[{connIndex}] from m_reconnectingMap");
                return;
            }
            string ip;
            ushort port;
            if (m_disconnectedMap.TryGetValue(connIndex, out var last))
            {
                Debug.Log($"reConnect found connIndex:[{connIndex}] from m_disconnectedMap");
                (ip, port) = (last.ip, last.port);
            }
            else if (m_clientSocketMap.TryGetValue(connIndex, out var live))
            {
                Debug.Log($"reConnect found connIndex:[{connIndex}] from m_clientSocketMap");
                (ip, port) = (live.getIp(), live.getPort());
            }
            else
            {
                return;
            }
            m_bRetry = true;
            m_addReconnMap[connIndex] = new stReconnectSock(ip, port, delaySecs, Clock.Milliseconds());
            Debug.Log($"reConnect add connIndex:[{connIndex}] to m_addReconnMap");
        }
    }

    /// <summary>Queues one frame for a live connection; false without a live socket, for a frame that does not fit
    /// the code buffer, or when the send ring has no room.</summary>
    public bool SendMessage(uint connIndex, byte[] szBuff, int len)
    {
        if (IgnoredAfterDispose(nameof(SendMessage))) return false;
        var code = m_pCodeBuffer;
        if (code is null || len <= 0 || len > m_iCodeBufferLen - 4) return false;
        ArgumentNullException.ThrowIfNull(szBuff);
        lock (m_lock)
        {
            if (!m_clientSocketMap.ContainsKey(connIndex)) return false;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(code, connIndex);
        Buffer.BlockCopy(szBuff, 0, code, 4, len);
        return m_msgQueue.PostMessage(queue_type.enm_queue_client_send, code, 0, len + 4) == msg_queue_error.SUCCESS;
    }

    /// <summary>
    /// Takes the head receive record: copies its frame to the start of <paramref name="szDstBuff"/> and answers the
    /// record's length (frame + 8) with its status and index, or -1 (status -1) when there is none or it is unusable.
    /// </summary>
    public int PeekMessage(byte[] szDstBuff, int len, out uint connIndex, out int sockStatus, ref PACKAGE msg)
    {
        connIndex = 0;
        sockStatus = -1;
        bool found = false;
        try
        {
            if (m_msgQueue.PeekMessage(queue_type.enm_queue_client_recv, ref msg, 0, PM_NOREMOVE) != msg_queue_error.SUCCESS)
                return -1;
            found = true;
            int frameLen = (int)msg.length - kRecvBufHeaderLen;
            if (frameLen > len)
            {
                Debug.LogError($"Error: PeekMessage(socket) buffer_len:[{len}] smaller than msg.length:[{frameLen}]");
                m_msgQueue.PeekMessage(queue_type.enm_queue_client_recv, ref msg, 0, PM_REMOVE);
                return -1;
            }
            var record = msg.Span;
            record[kRecvBufHeaderLen..].CopyTo(szDstBuff);
            int status = BinaryPrimitives.ReadInt32LittleEndian(record);
            uint index = BinaryPrimitives.ReadUInt32LittleEndian(record[4..]);
            int length = (int)msg.length;
            m_msgQueue.PeekMessage(queue_type.enm_queue_client_recv, ref msg, 0, PM_REMOVE);
            (sockStatus, connIndex) = (status, index);
            return length;
        }
        catch (Exception e)
        {
            Debug.LogError("SocketManager PeekMessage exception: " + e.Message);
            if (found) m_msgQueue.PeekMessage(queue_type.enm_queue_client_recv, ref msg, 0, PM_REMOVE);
            connIndex = 0;
            sockStatus = -1;
            return -1;
        }
    }

    /// <summary>
    /// Stops the network thread cooperatively and releases what the manager holds: clears the running flag, wakes
    /// the thread, disposes every live, adding and deleting socket (which ends a connect wait, send or receive in
    /// progress), joins the thread (waiting at most <see cref="kStopJoinMs"/>) and drops the buffers and the
    /// delegate. Not restarted afterwards; a second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref m_disposed, 1) != 0) return;
        m_isRunning = false;
        m_stopSignal.Set();
        var all = new List<ClientSocket>();
        lock (m_lock)
        {
            all.AddRange(m_clientSocketMap.Values);
            all.AddRange(m_addingSocketMap.Values);
            all.AddRange(m_deletingSocketMap);
            m_clientSocketMap.Clear();
            m_addingSocketMap.Clear();
            m_deletingSocketMap.Clear();
            m_reconnectingMap.Clear();
            m_addReconnMap.Clear();
            m_bRetry = false;
        }
        foreach (var sock in all) sock.Dispose();

        var thread = m_thread;
        if (thread is not null && thread != Thread.CurrentThread && !thread.Join(kStopJoinMs))
            Debug.LogWarning($"SocketManager network thread did not end within {kStopJoinMs} ms of the stop");
        m_thread = null;
        m_connectProcessDelegate = null;
        m_pCodeBuffer = null;
    }

    /// <summary>True (after logging) once the manager is disposed: the request is ignored.</summary>
    private bool IgnoredAfterDispose(string call)
    {
        if (Volatile.Read(ref m_disposed) == 0) return false;
        Debug.LogWarning($"SocketManager is disposed; {call} ignored");
        return true;
    }

    // ---------------------------------------------------------------- network thread

    private void ThreadMsg()
    {
        int backoff = kRestartBackoffFirstMs;
        long lastError = long.MinValue / 2;
        while (m_isRunning)
        {
            try
            {
                RunCycle();
            }
            catch (Exception e)
            {
                if (!m_isRunning) break;   // the stop closed a socket under us: end quietly
                // Carry on with the same tables and rings after a growing pause, so a fault that repeats every cycle
                // does not flood the log; a quiet spell resets the pause. The pause counts from the fault.
                long now = Clock.Milliseconds();
                var thread = m_thread;
                Debug.LogError("SocketManager Thread error: " + e.Message + "\n" + (thread is null ? "thread is null" : thread.ThreadState.ToString()));
                if (now - lastError > kRestartBackoffResetMs) backoff = kRestartBackoffFirstMs;
                lastError = now;
                PauseUntil(now + backoff);
                backoff = Math.Min(backoff * 2, kRestartBackoffMaxMs);
            }
        }
    }

    private void Pause(int ms) => m_stopSignal.Wait(ms);

    /// <summary>Waits until <paramref name="deadline"/> on <see cref="Clock"/>, or less when the manager stops.</summary>
    private void PauseUntil(long deadline)
    {
        while (m_isRunning)
        {
            long left = deadline - Clock.Milliseconds();
            if (left <= 0) return;
            m_stopSignal.Wait((int)Math.Min(left, BSDSocket.PollMs));
        }
    }

    private void RunCycle()
    {
        Interlocked.Increment(ref m_cycles);
        BreakAllAfterRingCorruption();
        _check_deleting();
        _check_reconnecting();
        _check_adding();
        FlushPendingEvents();
        bool anyLive;
        lock (m_lock) anyLive = m_clientSocketMap.Count > 0;
        if (!anyLive)
        {
            Pause(kIdleSleepMs);
            return;
        }
        SendOne();
        sockes_select();
        Pause(kCycleSleepMs);
    }

    /// <summary>
    /// A ring whose reader met a record it could not read has dropped records of unknown connections (or, beyond
    /// repair, stopped carrying any): no connection's stream can be trusted to be whole, so every live one breaks
    /// and the scripts hear "connect_broken" and may connect again.
    /// </summary>
    private void BreakAllAfterRingCorruption()
    {
        int seen = m_msgQueue.SendRing.CorruptionCount + m_msgQueue.ReceiveRing.CorruptionCount;
        if (seen == m_seenRingCorruptions) return;
        m_seenRingCorruptions = seen;
        ClientSocket[] live;
        lock (m_lock) live = m_clientSocketMap.Values.ToArray();
        Debug.LogError($"SocketManager ring records could not be read and were dropped (send ring usable: {m_msgQueue.SendRing.IsUsable}, receive ring usable: {m_msgQueue.ReceiveRing.IsUsable}); {live.Length} connection(s) broken");
        foreach (var sock in live) onDisconnected(sock);
    }

    private void _check_deleting()
    {
        ClientSocket[] closing;
        lock (m_lock)
        {
            if (m_deletingSocketMap.Count == 0) return;
            closing = m_deletingSocketMap.ToArray();
            m_deletingSocketMap.Clear();
            foreach (var sock in closing)
            {
                uint index = sock.getConnIndex();
                if (m_clientSocketMap.TryGetValue(index, out var live) && ReferenceEquals(live, sock))
                    m_clientSocketMap.Remove(index);
            }
        }
        foreach (var sock in closing) sock.Dispose();
    }

    private void _check_reconnecting()
    {
        List<ClientSocket>? closing = null;
        lock (m_lock)
        {
            foreach (var (index, request) in m_addReconnMap) m_reconnectingMap[index] = request;
            m_addReconnMap.Clear();
            if (!m_bRetry || m_reconnectingMap.Count == 0) return;
            long now = Clock.Milliseconds();
            foreach (var (index, pending) in m_reconnectingMap)
            {
                if (!pending.IsDue(now)) continue;
                if (m_clientSocketMap.Remove(index, out var live)) (closing ??= new()).Add(live);
                AddConnectLocked(index, pending.ip, pending.port);   // stays pending until the outcome is reported
            }
        }
        if (closing is not null)
            foreach (var sock in closing) sock.Dispose();
    }

    private void _check_adding()
    {
        ClientSocket[] adding;
        lock (m_lock)
        {
            if (m_addingSocketMap.Count == 0) return;
            adding = m_addingSocketMap.Values.ToArray();
        }
        foreach (var sock in adding)
        {
            if (!m_isRunning) return;
            bool opened = sock.open(socket_type_e.kSockType_TCP, sock.getIp(), sock.getPort());
            lock (m_lock)
            {
                uint index = sock.getConnIndex();
                // Removed (or the manager stopped) while connecting: the socket is already on its way to be closed.
                if (!m_addingSocketMap.TryGetValue(index, out var still) || !ReferenceEquals(still, sock)) continue;
                m_addingSocketMap.Remove(index);
                if (opened)
                {
                    Debug.Log("onConnect success,addSocket Handle is " + (sock.getSocket()?.Handle.ToInt64() ?? 0));
                    m_clientSocketMap[index] = sock;
                    onConnect(sock);
                }
                else
                {
                    onConnectFailed(sock);
                }
            }
        }
    }

    /// <summary>
    /// Sends at most one record: the head of the send ring, when its index has a live, connected socket. A head
    /// record whose index is neither live nor being added or reconnected can never be sent and would block every
    /// other connection's sends behind it: such records are dropped (all of them in a row, with one log line).
    /// </summary>
    private void SendOne()
    {
        int dropped = 0;
        uint droppedIndex = 0;
        while (true)
        {
            m_sendPack.Clear();
            if (m_msgQueue.PeekMessage(queue_type.enm_queue_client_send, ref m_sendPack, 0, PM_NOREMOVE) != msg_queue_error.SUCCESS)
                break;
            var buffer = m_sendPack.buffer!;
            int pos = (int)m_sendPack.pos;
            int length = (int)m_sendPack.length;
            uint index = BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(pos));
            ClientSocket? target = null;
            bool waits = false;
            lock (m_lock)
            {
                if (m_clientSocketMap.TryGetValue(index, out var live) && live.IsConnected) target = live;
                else waits = m_addingSocketMap.ContainsKey(index) || m_reconnectingMap.ContainsKey(index) || m_addReconnMap.ContainsKey(index);
            }
            if (target is null && !waits)
            {
                m_msgQueue.PeekMessage(queue_type.enm_queue_client_send, ref m_sendPack, 0, PM_REMOVE);
                if (dropped++ == 0) droppedIndex = index;
                continue;
            }
            ReportDropped(dropped, droppedIndex);
            dropped = 0;
            if (waits) return;   // sent once the pending add or reconnect of its index has connected
            if (target!.Send(buffer, pos + 4, length - 4) != BSDSocket.e_send_status.send_ok) _check_error_on_sock(target);
            m_msgQueue.PeekMessage(queue_type.enm_queue_client_send, ref m_sendPack, 0, PM_REMOVE);
            return;
        }
        ReportDropped(dropped, droppedIndex);
    }

    private static void ReportDropped(int dropped, uint firstIndex)
    {
        if (dropped > 0)
            Debug.LogWarning($"SocketManager dropped {dropped} send record(s), first of connIndex:[{firstIndex}]: no live connection and none being added or reconnected");
    }

    private void sockes_select()
    {
        m_selectList.Clear();
        m_selectOwners.Clear();
        m_heldSockets.Clear();
        lock (m_lock)
        {
            foreach (var sock in m_clientSocketMap.Values)
            {
                if (sock.m_recvHeld) m_heldSockets.Add(sock);
                else if (sock.getSocket() is { } s)
                {
                    m_selectList.Add(s);
                    m_selectOwners.Add(sock);
                }
            }
        }

        // Frames held back by a full receive ring go first; their sockets are read again once all are posted.
        foreach (var sock in m_heldSockets)
        {
            if (m_pendingEvents.Count > 0) return;
            WalkFrames(sock, sock.m_iRecvBufferOffset);
        }
        if (m_pendingEvents.Count > 0 || m_selectList.Count == 0) return;

        var readable = m_readableList;
        readable.Clear();
        readable.AddRange(m_selectList);
        Socket.Select(readable, null, null, kSelectWaitMicros);
        foreach (var s in readable)
        {
            int at = m_selectList.IndexOf(s);
            if (at < 0) continue;
            var sock = m_selectOwners[at];
            lock (m_lock)
            {
                if (!m_clientSocketMap.TryGetValue(sock.getConnIndex(), out var live) || !ReferenceEquals(live, sock)) continue;
            }
            PostRecvMessageFrom(sock);
            if (m_pendingEvents.Count > 0) return;
        }
    }

    /// <summary>Receives once from <paramref name="sock"/> after its carried-over bytes and posts every whole frame.</summary>
    private void PostRecvMessageFrom(ClientSocket sock)
    {
        var buf = sock.m_p_total_recv_buf;
        if (buf is null) return;
        int carried = sock.m_iRecvBufferOffset;
        int room = m_iRecvBufferLen - carried;
        if (room <= 0)
        {
            // Only a framing rule that never finds a frame end can fill the area; the stream cannot go on.
            Debug.LogError($"SocketManager receive area of connIndex:[{sock.getConnIndex()}] is full without a whole frame; connection closed");
            sock.m_iRecvBufferOffset = 0;
            onDisconnected(sock);
            return;
        }
        int got = sock.Recv(buf, kRecvBufHeaderLen + carried, room);
        if (got <= 0)
        {
            _check_error_on_sock(sock);
            return;
        }
        WalkFrames(sock, carried + got);
    }

    /// <summary>
    /// Posts the whole frames among the first <paramref name="total"/> bytes of the assembly area and keeps the rest
    /// at its start. A refused post keeps that frame and everything after it and holds the socket (back-pressure);
    /// a length word that cannot describe a deliverable frame breaks the connection.
    /// </summary>
    private void WalkFrames(ClientSocket sock, int total)
    {
        var buf = sock.m_p_total_recv_buf;
        if (buf is null) return;
        var framing = m_connectProcessDelegate ?? DefaultFraming;
        uint index = sock.getConnIndex();
        int pos = 0;
        int left = total;
        bool held = false;
        while (left > 0)
        {
            if (!framing.parseBufferLen(index, buf, (uint)(kRecvBufHeaderLen + pos), (uint)left, out uint n)) break;
            if (n < kMinRecvFrameLen || n > kMaxRecvFrameLen)
            {
                Debug.LogError($"SocketManager bad frame length [{n}] from connIndex:[{index}] (a frame is {kMinRecvFrameLen} to {kMaxRecvFrameLen} bytes); connection closed");
                sock.m_iRecvBufferOffset = 0;
                sock.m_recvHeld = false;
                onDisconnected(sock);
                return;
            }
            if (n > left) break;
            if (!_do_post_recved_buff(socket_status_e.kSockStatus_OK, index, buf, kRecvBufHeaderLen + pos, (int)n))
            {
                held = true;
                break;
            }
            pos += (int)n;
            left -= (int)n;
        }
        if (left > 0 && pos > 0) Buffer.BlockCopy(buf, kRecvBufHeaderLen + pos, buf, kRecvBufHeaderLen, left);
        sock.m_iRecvBufferOffset = left;
        sock.m_recvHeld = held;
    }

    /// <summary>Posts status, index and the frame (whose 8 bytes of head room it overwrites) as one receive record.</summary>
    private bool _do_post_recved_buff(socket_status_e status, uint connIndex, byte[] buf, int framePos, int frameLen)
    {
        BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(framePos - kRecvBufHeaderLen), (int)status);
        BinaryPrimitives.WriteUInt32LittleEndian(buf.AsSpan(framePos - 4), connIndex);
        return m_msgQueue.PostMessage(queue_type.enm_queue_client_recv, buf, framePos - kRecvBufHeaderLen, frameLen + kRecvBufHeaderLen)
               == msg_queue_error.SUCCESS;
    }

    /// <summary>Posts a connection event; one the full ring refuses waits, in order, and reading pauses meanwhile.</summary>
    private void PostEvent(socket_status_e status, uint connIndex)
    {
        m_pendingEvents.Enqueue((status, connIndex));
        FlushPendingEvents();
    }

    private void FlushPendingEvents()
    {
        while (m_pendingEvents.Count > 0)
        {
            var (status, index) = m_pendingEvents.Peek();
            if (!_do_post_recved_buff(status, index, m_eventRecord, kRecvBufHeaderLen, 0)) return;
            m_pendingEvents.Dequeue();
        }
    }

    private void _check_error_on_sock(ClientSocket sock)
    {
        if (sock.GetError() == BSDSocket.kWouldBlock) return;
        onDisconnected(sock);
    }

    private void onConnect(ClientSocket sock)
    {
        uint index = sock.getConnIndex();
        sock._set_connected(true);
        m_reconnectingMap.Remove(index);
        m_disconnectedMap.Remove(index);
        PostEvent(socket_status_e.kSockStatus_Success, index);
        if (m_reconnectingMap.Count == 0 && m_addReconnMap.Count == 0 && m_clientSocketMap.Values.All(s => s.IsConnected))
            m_bRetry = false;
    }

    private void onConnectFailed(ClientSocket sock)
    {
        uint index = sock.getConnIndex();
        m_deletingSocketMap.Add(sock);
        m_disconnectedMap[index] = new stReconnectSock(sock.getIp(), sock.getPort(), 1, Clock.Milliseconds());
        m_reconnectingMap.Remove(index);
        PostEvent(socket_status_e.kSockStatus_ConnFailed, index);
    }

    private void onDisconnected(ClientSocket sock)
    {
        lock (m_lock)
        {
            uint index = sock.getConnIndex();
            if (!m_clientSocketMap.TryGetValue(index, out var live) || !ReferenceEquals(live, sock)) return;
            m_clientSocketMap.Remove(index);
            m_deletingSocketMap.Add(sock);
            m_disconnectedMap[index] = new stReconnectSock(sock.getIp(), sock.getPort(), 1, Clock.Milliseconds());
            sock.m_iRecvBufferOffset = 0;
            sock.m_recvHeld = false;
            PostEvent(socket_status_e.kSockStatus_Broken, index);
        }
    }

    // ---------------------------------------------------------------- for tests

    internal (int live, int adding, int deleting, int reconnecting, int addReconn, int disconnected) TableCounts()
    {
        lock (m_lock)
            return (m_clientSocketMap.Count, m_addingSocketMap.Count, m_deletingSocketMap.Count,
                m_reconnectingMap.Count, m_addReconnMap.Count, m_disconnectedMap.Count);
    }

    internal bool HasPendingReconnect(uint connIndex)
    {
        lock (m_lock) return m_reconnectingMap.ContainsKey(connIndex) || m_addReconnMap.ContainsKey(connIndex);
    }

    /// <summary>Network cycles begun so far: once it has grown by two, one whole cycle ran after the first reading.</summary>
    internal long Cycles => Interlocked.Read(ref m_cycles);

    /// <summary>A live connection's bytes of an unfinished frame kept for the next read, and whether its reading waits
    /// for room in the receive ring; null when the index is not live. Read from another thread: only to wait on.</summary>
    internal (int carried, bool held)? ReceiveState(uint connIndex)
    {
        lock (m_lock)
            return m_clientSocketMap.TryGetValue(connIndex, out var sock)
                ? (Volatile.Read(ref sock.m_iRecvBufferOffset), Volatile.Read(ref sock.m_recvHeld))
                : null;
    }

    /// <summary>Connection events waiting for room in the receive ring. Read from another thread: only to wait on.</summary>
    internal int PendingEventCount => m_pendingEvents.Count;
}
