using System.Net;
using System.Net.Sockets;
using Engine;

/// <summary>
/// One socket driven by the network thread. Connect, send and receive are started asynchronously; their
/// completions run on the platform's threads and only set the status, count and error fields, which the network
/// thread polls every 10 ms (and is woken at once when a completion lands). Disposing it closes the OS socket.
/// </summary>
public class BSDSocket : IDisposable
{
    public enum e_send_status
    {
        send_start = 0,
        send_fail = 1,
        send_ok = 2,
    }

    public enum e_receive_status
    {
        receive_start = 0,
        receive_fail = 1,
        receive_ok = 2,
    }

    /// <summary>How long a connect may take, in milliseconds.</summary>
    public const int m_asyncWaitMiSec = 2000;

    /// <summary>A send that has not finished after this long breaks the connection (a peer that stopped reading
    /// would otherwise hold the network thread for ever).</summary>
    public const int kSendTimeoutMs = 10_000;

    /// <summary>The "would block" error code; a socket error of this code is not a broken connection.</summary>
    public const int kWouldBlock = (int)SocketError.WouldBlock;   // 10035

    /// <summary>Longest wait between two looks at the clock while a connect or a send is in progress.</summary>
    internal const int PollMs = 10;

    protected Socket? m_sock;
    private byte[]? m_send_buf;
    private int m_send_offset;
    private int m_send_total;
    private volatile int m_send_now;
    private volatile int m_socket_err;
    private int m_send_status = (int)e_send_status.send_fail;   // e_send_status; settled once per send by compare-and-swap
    private volatile int m_receive_len;
    private volatile e_receive_status m_receive_status = e_receive_status.receive_fail;
    private volatile bool m_closed;

    private readonly AsyncCallback m_connectCallback;
    private readonly AsyncCallback m_sendCallback;
    private readonly AsyncCallback m_receiveCallback;
    private readonly ManualResetEventSlim m_completed = new(false);
    private readonly object m_life = new();   // orders Create against Close

    public BSDSocket()
    {
        m_connectCallback = OnConnected;
        m_sendCallback = OnSent;
        m_receiveCallback = OnReceived;
    }

    /// <summary>The clock the connect and send time-outs are measured on; the system's unless a test gives its own.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Creates the socket and makes it non-blocking. A socket that was closed stays closed: a stop that
    /// closes it while the network thread is about to connect must not leave a fresh socket behind.</summary>
    public bool Create(AddressFamily family, SocketType type, ProtocolType protocol)
    {
        lock (m_life)
        {
            if (m_closed || m_sock is not null) return false;
            try
            {
                m_sock = new Socket(family, type, protocol) { Blocking = false, NoDelay = true };
                return true;
            }
            catch (SocketException e)
            {
                m_socket_err = (int)e.SocketErrorCode;
                return false;
            }
        }
    }

    /// <summary>Connects to an IP literal, waiting at most <see cref="m_asyncWaitMiSec"/>.</summary>
    public bool Connect(string ip, ushort port)
    {
        var sock = m_sock;
        if (sock is null) return false;
        try
        {
            var endPoint = new IPEndPoint(IPAddress.Parse(ip), port);
            m_completed.Reset();
            sock.BeginConnect(endPoint, m_connectCallback, sock);
        }
        catch (Exception e)
        {
            if (e is SocketException se) m_socket_err = (int)se.SocketErrorCode;
            return false;
        }

        long deadline = Clock.Milliseconds() + m_asyncWaitMiSec;
        while (!m_completed.IsSet && !m_closed)
        {
            long left = deadline - Clock.Milliseconds();
            if (left <= 0) break;
            m_completed.Wait((int)Math.Min(left, PollMs));
        }
        try { return !m_closed && sock.Connected; }
        catch (ObjectDisposedException) { return false; }
    }

    /// <summary>Sends the whole range; answers once it is all written, has failed or has timed out.</summary>
    public e_send_status Send(byte[] buf, int offset, int size, SocketFlags flags = SocketFlags.None)
    {
        var sock = m_sock;
        if (sock is null || m_closed) return e_send_status.send_fail;
        m_send_buf = buf;
        m_send_offset = offset;
        m_send_total = size;
        m_send_now = 0;
        m_completed.Reset();
        Volatile.Write(ref m_send_status, (int)e_send_status.send_start);
        try
        {
            sock.BeginSend(buf, offset, size, flags, m_sendCallback, sock);
        }
        catch (Exception e)
        {
            m_socket_err = e is SocketException se ? (int)se.SocketErrorCode : (int)SocketError.NotConnected;
            Volatile.Write(ref m_send_status, (int)e_send_status.send_fail);
            return e_send_status.send_fail;
        }

        long deadline = Clock.Milliseconds() + kSendTimeoutMs;
        while (SendStatus == e_send_status.send_start)
        {
            long left = deadline - Clock.Milliseconds();
            if (left <= 0)
            {
                if (!Settle(e_send_status.send_fail)) break;   // the completion won the race
                m_socket_err = (int)SocketError.TimedOut;
                Debug.LogError($"BSDSocket send time-out: {m_send_now} of {size} bytes written after {kSendTimeoutMs} ms, the peer stopped reading");
                // The unfinished send still points into the send ring; close now so no stale bytes go out later.
                CloseSocket();
                break;
            }
            m_completed.Wait((int)Math.Min(left, PollMs));
            if (m_closed && Settle(e_send_status.send_fail)) break;   // closed under us: the send is over
        }
        return SendStatus;
    }

    private e_send_status SendStatus => (e_send_status)Volatile.Read(ref m_send_status);

    /// <summary>Moves the send from started to its outcome; false when the outcome was already settled.</summary>
    private bool Settle(e_send_status outcome) =>
        Interlocked.CompareExchange(ref m_send_status, (int)outcome, (int)e_send_status.send_start) == (int)e_send_status.send_start;

    /// <summary>Receives once into the range; answers the byte count (0 when the peer closed or the receive failed).</summary>
    public int Recv(byte[] buf, int offset, int len, SocketFlags flags = SocketFlags.None)
    {
        var sock = m_sock;
        m_receive_len = 0;
        if (sock is null || m_closed || len <= 0)
        {
            m_receive_status = e_receive_status.receive_fail;
            return 0;
        }
        m_completed.Reset();
        m_receive_status = e_receive_status.receive_start;
        try
        {
            sock.BeginReceive(buf, offset, len, flags, m_receiveCallback, sock);
        }
        catch (Exception e)
        {
            m_socket_err = e is SocketException se ? (int)se.SocketErrorCode : (int)SocketError.NotConnected;
            m_receive_status = e_receive_status.receive_fail;
            return 0;
        }
        while (m_receive_status == e_receive_status.receive_start && !m_closed)
            m_completed.Wait(PollMs);
        return m_receive_status == e_receive_status.receive_ok ? m_receive_len : 0;
    }

    /// <summary>The last socket error code (0 when none).</summary>
    public int GetError() => m_socket_err;

    /// <summary>
    /// Closes the OS socket for good: a connect wait, send or receive in progress ends, and afterwards Create,
    /// Connect, Send and Recv answer failure, as for a socket the stop closed under the network thread. Safe from
    /// any thread and more than once.
    /// </summary>
    public void Dispose()
    {
        Dispose(disposing: true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing) => CloseSocket();

    /// <summary>Shuts the OS socket down and closes it, keeping the rest of this object (a failed connect is still
    /// reported under its index); safe from any thread and more than once.</summary>
    protected void CloseSocket()
    {
        Socket? sock;
        lock (m_life)
        {
            sock = m_sock;
            m_sock = null;
            m_closed = true;
        }
        if (sock is null) return;
        try
        {
            if (sock.Connected) sock.Shutdown(SocketShutdown.Both);
        }
        catch (Exception)
        {
            // A connection the peer already reset cannot be shut down; closing it is all that is left.
        }
        try
        {
            sock.Close();
        }
        catch (Exception e)
        {
            Debug.LogError("Socket Close error : " + e);
        }
        m_completed.Set();
    }

    private void OnConnected(IAsyncResult ar)
    {
        var sock = (Socket)ar.AsyncState!;
        try
        {
            sock.EndConnect(ar);
        }
        catch (Exception e)
        {
            if (e is SocketException se) m_socket_err = (int)se.SocketErrorCode;
            if (!m_closed) Debug.LogError("BeginConnect call back error : " + Describe(e));
        }
        finally
        {
            m_completed.Set();
        }
    }

    private void OnSent(IAsyncResult ar)
    {
        var sock = (Socket)ar.AsyncState!;
        try
        {
            int n = sock.EndSend(ar);
            int done = m_send_now + n;
            m_send_now = done;
            if (n > 0 && done >= m_send_total)
            {
                Finish(e_send_status.send_ok);
            }
            else if (n > 0 && sock.Connected && !m_closed)
            {
                sock.BeginSend(m_send_buf!, m_send_offset + done, m_send_total - done, SocketFlags.None, m_sendCallback, sock);
            }
            else
            {
                Finish(e_send_status.send_fail);
            }
        }
        catch (Exception e)
        {
            if (e is SocketException se) m_socket_err = (int)se.SocketErrorCode;
            if (!m_closed) Debug.LogError("BeginSend call back error : " + Describe(e));
            Finish(e_send_status.send_fail);
        }
    }

    /// <summary>A refused connect or a peer's reset is an expected condition: one line without a stack.</summary>
    private static string Describe(Exception e) => e is SocketException se ? $"{se.SocketErrorCode} ({se.Message})" : e.ToString();

    private void Finish(e_send_status status)
    {
        // A completion that arrives after the time-out gave up must not overwrite the failure.
        Settle(status);
        m_completed.Set();
    }

    private void OnReceived(IAsyncResult ar)
    {
        var sock = (Socket)ar.AsyncState!;
        try
        {
            int n = sock.EndReceive(ar);
            m_receive_len = n;
            m_receive_status = n > 0 ? e_receive_status.receive_ok : e_receive_status.receive_fail;
        }
        catch (Exception e)
        {
            if (e is SocketException se) m_socket_err = (int)se.SocketErrorCode;
            if (!m_closed) Debug.LogError("BeginReceive call back error : " + Describe(e));
            m_receive_status = e_receive_status.receive_fail;
        }
        finally
        {
            m_completed.Set();
        }
    }
}
