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

    /// <param name="clock">The socket layer's clock (time-outs, delays, pauses); the system's when null.</param>
    public NetHarness(IMessageProtocolDelegate? protocol = null, TimeProvider? clock = null, bool start = true)
    {
        Delegate = protocol as RecordingDelegate ?? new RecordingDelegate();
        Net.init(protocol ?? Delegate, autoReconnect: false);
        if (clock is not null) Net.SocketManager.Clock = clock;
        if (start) Assert.True(Net.run());
    }

    public List<NetEvent> Events => Delegate.Events;

    public IEnumerable<NetEvent> Frames(uint connIndex) =>
        Events.Where(e => e.Status == socket_status_e.kSockStatus_OK && e.ConnIndex == connIndex);

    /// <summary>Pumps (one record per call, as the frame loop does) until the condition holds.</summary>
    public void PumpUntil(Func<bool> condition, int timeoutMs = Wait.DeadlineMs, string? what = null)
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

    public void PumpUntilEvent(socket_status_e status, uint connIndex, int timeoutMs = Wait.DeadlineMs) =>
        PumpUntil(() => Events.Any(e => e.Status == status && e.ConnIndex == connIndex), timeoutMs, $"{status} on #{connIndex}");

    /// <summary>
    /// For checks that something does not happen: pumps until the network thread has run <paramref name="cycles"/>
    /// more whole cycles after this call (each handles the requests made before it began), then takes every record
    /// they posted. What those cycles would have done is in <see cref="Events"/> by then.
    /// </summary>
    public void PumpCycles(int cycles = 1)
    {
        long until = Net.SocketManager.Cycles + cycles + 1;
        PumpUntil(() => Net.SocketManager.Cycles >= until, what: $"{cycles} whole network cycle(s)");
        int before;
        do
        {
            before = Events.Count;
            Net.Pump();
        } while (Events.Count != before);
    }

    /// <summary>The live connection's carried-over bytes and hold, as the network thread left them.</summary>
    public (int carried, bool held) Receive(uint connIndex) =>
        Net.SocketManager.ReceiveState(connIndex) ?? throw new InvalidOperationException($"#{connIndex} is not live");

    /// <summary>Connects the index to the server and returns the server's side of it.</summary>
    public LoopbackPeer Connect(LoopbackServer server, uint connIndex)
    {
        Assert.True(Net.addConnect(connIndex, "127.0.0.1", (ushort)server.Port));
        PumpUntilEvent(socket_status_e.kSockStatus_Success, connIndex);
        return server.Accept();
    }

    public void Dispose() => Net.Stop();
}
