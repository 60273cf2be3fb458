using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using LuaBinding;

/// <summary>
/// The scripts' one object for talking to game servers (reached as <c>CS.MsgProcessHandler.getInstance()</c>).
/// It opens connections, turns a script message (message id and "-"-joined payload text) into a frame with the
/// 16-byte big-endian header, and, as the socket layer's protocol delegate, turns every received frame and
/// connection change into one call of the script delegate. Everything here runs on the main thread. Disposing it
/// (the network step of the client's teardown) releases the script delegate and stops the network for good.
/// </summary>
public sealed class MsgProcessHandler : IMessageProtocolDelegate, IDisposable
{
    /// <summary>The script handler: event id, connection index, payload text, payload length, message id.</summary>
    public delegate void MsgDelegate(string eventID, uint connIndex, string msgBuf, uint msgLen, uint msgId);

    public const string LogPrefix = "[MsgProcessHandler] ";
    public const int m_iSendBufferLen = 131_072;

    public const string EventNetMsg = "netmsg";
    public const string EventConnectSuccess = "connect_success";
    public const string EventConnectFail = "connect_fail";
    public const string EventConnectBroken = "connect_broken";

    private static MsgProcessHandler? m_instance;

    /// <summary>Size of the frame header.</summary>
    public static int PHDR_LEN = PHDR.Size;

    private NetManager? m_netInstance_;
    private bool m_bInited;
    private byte[]? m_pSendBuffer;
    private uint userId_;
    private uint sessionId_;
    private uint m_defaultServerId;
    private readonly char[] m_chars_split;
    private MsgDelegate? msgDelegate;
    private bool m_disposed;

    internal MsgProcessHandler()
    {
        m_chars_split = [PayloadText.Separator];
    }

    public static MsgProcessHandler getInstance() => m_instance ??= new MsgProcessHandler();

    internal NetManager? NetInstance => m_netInstance_;
    internal uint DefaultServerId => m_defaultServerId;
    internal char Separator => m_chars_split[0];

    /// <summary>Replaces any earlier script handler (whose script function is released at once). Refused once the
    /// handler is disposed: the new handler's script function is released and nothing is kept.</summary>
    public bool registerScriptHandler(MsgDelegate? handler)
    {
        if (m_disposed)
        {
            Debug.LogWarning(LogPrefix + "registerScriptHandler: the MsgProcessHandler is disposed; call ignored");
            ScriptReferences.Release(ref handler);
            return false;
        }
        var previous = msgDelegate;
        msgDelegate = handler;
        if (previous is not null && !ReferenceEquals(previous, handler)) ScriptReferences.Release(ref previous);
        return true;
    }

    public void unregisterScriptHandler() => ScriptReferences.Release(ref msgDelegate);

    public void setUserId(uint uId) => userId_ = uId;

    public void setSessionId(uint sId) => sessionId_ = sId;

    /// <summary>
    /// Asks for a connection to <paramref name="ip"/> (an IP literal or a name, resolved here) under the index. True
    /// when accepted: the outcome arrives later as "connect_success" or "connect_fail". False for an empty address or
    /// an index already live or being added. A failed name lookup raises an error.
    /// </summary>
    public bool connectToServer(uint connIndex, string? ip, int port)
    {
        if (!m_bInited && !m_disposed) SetUpNetwork();
        var net = m_netInstance_;
        if (net is null)
        {
            Debug.LogWarning(LogPrefix + "connect refused: the network has been stopped");
            return false;
        }
        if (string.IsNullOrEmpty(ip)) return false;
        if (port < 0 || port > ushort.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(port), port, "a port is a number from 0 to 65535");

        Debug.Log(LogPrefix + $"connect {ip}:{port} in");
        string address = IPAddress.TryParse(ip, out _) ? ip : Resolve(ip);
        Debug.Log(LogPrefix + $"add connect {address}:{port} begin");
        if (net.addConnect(connIndex, address, (ushort)port))
        {
            m_defaultServerId = connIndex;
            return true;
        }
        Debug.LogWarning(LogPrefix + $"add connect {address}:{port} faile");
        m_defaultServerId = 0;
        return false;
    }

    private static string Resolve(string name)
    {
        var addresses = Dns.GetHostAddresses(name);
        if (addresses.Length == 0) throw new SocketException((int)SocketError.HostNotFound);
        // Only the first answer is used; one that is not IPv4 ends in "connect_fail" (the sockets are IPv4).
        return addresses[0].ToString();
    }

    private void SetUpNetwork()
    {
        m_netInstance_ = new NetManager();
        m_netInstance_.init(this, autoReconnect: false);
        m_pSendBuffer = new byte[m_iSendBufferLen];
        PHDR_LEN = PHDR.Size;
        m_bInited = true;
        m_netInstance_.run();
    }

    /// <summary>
    /// Sends one message: <paramref name="len"/> payload bytes given as "-"-joined decimal values, as the bytes of
    /// the ASCII text (a script's string arrives as its bytes, never as a .NET string). False without a network,
    /// for a missing text, a text whose number of values is not <paramref name="len"/>, or when the socket layer
    /// refuses the frame. A value that is not a number from 0 to 255 raises an error; nothing is sent then.
    /// </summary>
    public bool sendMessage(uint connIndex, uint msgId, byte[]? szBuffer, uint len)
    {
        var net = m_netInstance_;
        var buffer = m_pSendBuffer;
        if (net is null || buffer is null) return false;
        if (szBuffer is null) return false;
        int payload = 0;
        if (len != 0 && !PayloadText.TryParse(szBuffer, len, buffer.AsSpan(PHDR_LEN, m_iSendBufferLen - PHDR_LEN), out payload))
            return false;
        int frame = PHDR_LEN + payload;
        new PHDR((uint)frame, msgId, userId_, sessionId_).Write(buffer);
        return net.SendTo(connIndex, buffer, frame);
    }

    /// <summary>The same with the text as a .NET string, for host code.</summary>
    [LuaHidden]
    public bool sendMessage(uint connIndex, uint msgId, string? szBuffer, uint len) =>
        sendMessage(connIndex, msgId, szBuffer is null ? null : Encoding.UTF8.GetBytes(szBuffer), len);

    /// <summary>The same as <see cref="sendMessage(uint, uint, byte[], uint)"/> to the index of the last accepted connect (0 after a refused one).</summary>
    public bool sendMessageToDefault(uint msgId, byte[]? szBuffer, uint len)
    {
        if (m_netInstance_ is null) return false;
        return sendMessage(m_defaultServerId, msgId, szBuffer, len);
    }

    /// <summary>The same with the text as a .NET string, for host code.</summary>
    [LuaHidden]
    public bool sendMessageToDefault(uint msgId, string? szBuffer, uint len) =>
        sendMessageToDefault(msgId, szBuffer is null ? null : Encoding.UTF8.GetBytes(szBuffer), len);

    /// <summary>Asks for the index to be connected again after 1 second; false before the network is set up.</summary>
    public bool reconnectToServer(uint connIndex)
    {
        if (!m_bInited || m_netInstance_ is null) return false;
        m_netInstance_.reConnect(connIndex, 1);
        return true;
    }

    /// <summary>Closes the index without an event; false before the network is set up or for an unknown index.</summary>
    public bool removeConnect(uint connIndex)
    {
        if (!m_bInited || m_netInstance_ is null) return false;
        return m_netInstance_.removeConnect(connIndex);
    }

    public bool IsInitNetMar() => m_netInstance_ is not null;

    /// <summary>One more pump of the network (the main behaviour pumps once per frame on its own).</summary>
    public void Update() => m_netInstance_?.Pump();

    /// <summary>The same as <see cref="Dispose"/>.</summary>
    public void OnDestroy() => Dispose();

    /// <summary>
    /// The network part of the teardown: releases the script handler, stops and drops the network (thread joined,
    /// sockets closed) and the send buffer. Afterwards nothing reaches a script handler, connects are refused and
    /// sends answer false; a second call does nothing. Scripts know it only by its old name, OnDestroy.
    /// </summary>
    [LuaHidden]
    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        ScriptReferences.Release(ref msgDelegate);
        var net = m_netInstance_;
        m_netInstance_ = null;
        net?.Stop();
        m_pSendBuffer = null;
    }

    // ---------------------------------------------------------------- protocol delegate (main thread, from the pump)

    public override void process(uint connIndex, byte[] szBuff, int size)
    {
        var header = PHDR.Read(szBuff);
        if (header.len < PHDR_LEN)
            throw new InvalidDataException($"{LogPrefix}received frame length {header.len} on connection {connIndex} is shorter than the {PHDR_LEN}-byte header");
        var target = msgDelegate;
        if (target is null) return;
        int payload = (int)header.len - PHDR_LEN;
        var bytes = szBuff.AsSpan(PHDR_LEN, payload);
        if (LuaFunction.Of(target) is not { } script)
        {
            target(EventNetMsg, connIndex, PayloadText.Format(bytes), (uint)payload, header.cmd);
            return;
        }
        // A script handler gets the text as a Lua string made straight from the formatted bytes.
        byte[] text = ArrayPool<byte>.Shared.Rent(Math.Max(1, payload * PayloadText.MaxBytesPerValue));
        try
        {
            var msgBuf = new ArraySegment<byte>(text, 0, PayloadText.Format(bytes, text));
            script.Call(EventNetMsg, connIndex, msgBuf, (uint)payload, header.cmd);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(text);
        }
    }

    public override void onConnectSuccess(uint connIndex) => msgDelegate?.Invoke(EventConnectSuccess, connIndex, "", 0, 0);

    public override void onConnectFail(uint connIndex) => msgDelegate?.Invoke(EventConnectFail, connIndex, "", 0, 0);

    public override void onConnectBroken(uint connIndex) => msgDelegate?.Invoke(EventConnectBroken, connIndex, "", 0, 0);

    /// <summary>Tears the singleton down and forgets it, so the next test starts from a fresh handler.</summary>
    internal static void ResetForTests()
    {
        m_instance?.OnDestroy();
        m_instance = null;
        PHDR_LEN = PHDR.Size;
    }
}
