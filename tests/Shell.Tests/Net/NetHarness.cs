namespace Shell.Tests.Net;

/// <summary>What the pump handed on: the status, the index and, for frames, a copy of the frame bytes.</summary>
internal readonly record struct NetEvent(socket_status_e Status, uint ConnIndex, byte[] Frame)
{
    public override string ToString() => $"{Status} #{ConnIndex} ({Frame.Length} bytes)";
}

/// <summary>A protocol delegate that records everything the pump hands it (the base framing rule is kept).</summary>
internal sealed class RecordingDelegate : IMessageProtocolDelegate
{
    public readonly List<NetEvent> Events = new();

    public override void process(uint connIndex, byte[] szBuff, int size)
    {
        // The record's length is the frame plus the 8 bytes of status and index.
        Events.Add(new NetEvent(socket_status_e.kSockStatus_OK, connIndex, szBuff.AsSpan(0, size - 8).ToArray()));
    }

    public override void onConnectSuccess(uint connIndex) => Events.Add(new(socket_status_e.kSockStatus_Success, connIndex, []));
    public override void onConnectFail(uint connIndex) => Events.Add(new(socket_status_e.kSockStatus_ConnFailed, connIndex, []));
    public override void onConnectBroken(uint connIndex) => Events.Add(new(socket_status_e.kSockStatus_Broken, connIndex, []));
}

/// <summary>A running network manager with a recording delegate; the test pumps it by hand.</summary>
internal sealed class NetHarness : IDisposable
{
    public readonly NetManager Net = new();
    public readonly RecordingDelegate Delegate;

    public NetHarness(IMessageProtocolDelegate? protocol = null, int? sendTimeoutMs = null, bool start = true)
    {
        Delegate = protocol as RecordingDelegate ?? new RecordingDelegate();
        Net.init(protocol ?? Delegate, autoReconnect: false);
        if (sendTimeoutMs is { } t) Net.SocketManager.SendTimeoutMs = t;
        if (start) Assert.True(Net.run());
    }

    public List<NetEvent> Events => Delegate.Events;

    public IEnumerable<NetEvent> Frames(uint connIndex) =>
        Events.Where(e => e.Status == socket_status_e.kSockStatus_OK && e.ConnIndex == connIndex);

    /// <summary>Pumps (one record per call, as the frame loop does) until the condition holds.</summary>
    public void PumpUntil(Func<bool> condition, int timeoutMs = 3000, string? what = null)
    {
        long deadline = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline)
                Assert.Fail($"timed out waiting for {what ?? "the condition"}; events so far: {string.Join(", ", Events)}");
            int before = Events.Count;
            Net.Pump();
            if (Events.Count == before) Thread.Sleep(1);
        }
    }

    public void PumpUntilEvent(socket_status_e status, uint connIndex, int timeoutMs = 3000) =>
        PumpUntil(() => Events.Any(e => e.Status == status && e.ConnIndex == connIndex), timeoutMs, $"{status} on #{connIndex}");

    /// <summary>Pumps for a while, for checks that something does not happen.</summary>
    public void PumpFor(int ms)
    {
        long deadline = Environment.TickCount64 + ms;
        while (Environment.TickCount64 < deadline)
        {
            Net.Pump();
            Thread.Sleep(1);
        }
    }

    /// <summary>Connects the index to the server and returns the server's side of it.</summary>
    public LoopbackPeer Connect(LoopbackServer server, uint connIndex)
    {
        Assert.True(Net.addConnect(connIndex, "127.0.0.1", (ushort)server.Port));
        PumpUntilEvent(socket_status_e.kSockStatus_Success, connIndex);
        return server.Accept();
    }

    public void Dispose() => Net.Stop();
}
