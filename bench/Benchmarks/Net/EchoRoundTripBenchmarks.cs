using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using LuaBinding;

namespace Benchmarks.Net;

/// <summary>
/// One message on each of 1, 10 or 100 loopback connections through the whole path and back: a script call of
/// sendMessage per connection, the send ring, the network thread, a loopback echo server, the receive ring, the
/// pump and the script delegate, until every answer is in. The baseline is the same frames echoed over as many
/// plain blocking sockets. The network thread sends one record per 30 ms cycle by design, so the path is bounded
/// to a few tens of messages per second whatever the number of connections: a record of that pacing.
/// </summary>
[Config(typeof(Config))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
public class EchoRoundTripBenchmarks
{
    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new ThroughputColumn("messages/s", "Round trips per second",
            c => ThroughputColumn.IntParam(c, nameof(Connections))));
    }

    [Params(1, 10, 100)]
    public int Connections;

    private Socket _listener = null!;
    private readonly List<Thread> _echoThreads = new();
    private MsgProcessHandler _handler = null!;
    private LuaEnv _env = null!;
    private LuaFunction _send = null!;
    private Socket[] _plain = [];
    private readonly byte[] _frame = new byte[24];
    private readonly byte[] _answer = new byte[24];

    [GlobalSetup]
    public void Setup()
    {
        _listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(256);
        int port = ((IPEndPoint)_listener.LocalEndPoint!).Port;
        var acceptor = new Thread(AcceptLoop) { IsBackground = true };
        acceptor.Start();

        _handler = new MsgProcessHandler();
        _env = new LuaEnv();
        _env.RegisterAssembly(typeof(MsgProcessHandler).Assembly);
        _env.Global.Set("handler", _handler);
        _env.DoString("""
            received, connected = 0, 0
            handler:registerScriptHandler(function(ev, idx, buf, len, id)
              if ev == 'netmsg' then received = received + 1 elseif ev == 'connect_success' then connected = connected + 1 end
            end)
            function send(n)
              for i = 1, n do handler:sendMessage(i, 7, '1-2-3-4-5-6-7-8', 8) end
            end
            """);
        _send = _env.Global.Get<LuaFunction>("send")!;
        for (uint i = 1; i <= Connections; i++)
            if (!_handler.connectToServer(i, "127.0.0.1", port)) throw new InvalidOperationException("connect refused");
        while (_env.Global.Get<long>("connected") < Connections)
        {
            _handler.Update();
            Thread.Sleep(1);
        }

        _plain = new Socket[Connections];
        for (int i = 0; i < Connections; i++)
        {
            _plain[i] = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            _plain[i].Connect(IPAddress.Loopback, port);
        }
        new PHDR(24, 7, 0, 0).Write(_frame);
    }

    private void AcceptLoop()
    {
        try
        {
            while (true)
            {
                var peer = _listener.Accept();
                peer.NoDelay = true;
                var echo = new Thread(() => Echo(peer)) { IsBackground = true };
                lock (_echoThreads) _echoThreads.Add(echo);
                echo.Start();
            }
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    private static void Echo(Socket peer)
    {
        var head = new byte[4];
        try
        {
            while (true)
            {
                if (!ReadExactly(peer, head, 4)) return;
                int len = (int)BinaryPrimitives.ReadUInt32BigEndian(head);
                var frame = new byte[len];
                head.CopyTo(frame, 0);
                if (!ReadExactly(peer, frame.AsSpan(4), len - 4)) return;
                peer.Send(frame);
            }
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
        finally { peer.Dispose(); }
    }

    private static bool ReadExactly(Socket s, Span<byte> into, int count)
    {
        int got = 0;
        while (got < count)
        {
            int n = s.Receive(into[got..count]);
            if (n == 0) return false;
            got += n;
        }
        return true;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var socket in _plain) socket.Dispose();
        _handler.OnDestroy();
        _send.Dispose();
        _env.Dispose();
        _listener.Dispose();
    }

    [Benchmark(Baseline = true, Description = "plain blocking socket echo")]
    public int PlainSocket()
    {
        foreach (var socket in _plain) socket.Send(_frame);
        foreach (var socket in _plain) ReadExactly(socket, _answer, _answer.Length);
        return _answer[3];
    }

    [Benchmark(Description = "script sendMessage -> script delegate")]
    public long ScriptRoundTrip()
    {
        long until = _env.Global.Get<long>("received") + Connections;
        _send.Call(Connections);
        long now;
        while ((now = _env.Global.Get<long>("received")) < until)
        {
            _handler.Update();
            Thread.Sleep(1);
        }
        return now;
    }
}
