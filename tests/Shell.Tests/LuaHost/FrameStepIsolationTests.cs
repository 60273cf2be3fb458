/*
 * Runs the main behaviour with a Lua module whose update raises an error, and checks that network
 * events, the periodic tick and the log still behave. A Lua handler turns each network event into
 * a string in the global table events, which the tests poll while they step frames. The sockets
 * are real loopback connections, so waiting goes by the wall clock while game time advances frame
 * by frame. The message handler is process-wide and is reset before and after each test.
 */
using Engine;
using LuaBinding;
using Shell.Tests.Net;

namespace Shell.Tests.LuaHost;

/// <summary>
/// The main behaviour's three per-frame steps run each on its own: a script whose update raises every frame
/// still gets its network events and its environment ticks, and the repeated error does not flood the log.
/// </summary>
[Collection("Engine")]
public sealed class FrameStepIsolationTests : IDisposable
{
    /// <summary>
    /// Gives the tests a view of m_lastGCTime, the game time of the last environment tick.
    /// </summary>
    public sealed class ProbeMain : LuaBehaviourMain
    {
        public float LastTick => m_lastGCTime;
    }

    /// <summary>
    /// The module reads its switches at each call, so a test can change them between frames: quiet
    /// stops the error and failWith replaces its text. Both start as nil. The counter goes up
    /// before the error, so failed updates count too.
    /// </summary>
    private const string MainModule = """
        Main = {}
        updates = 0
        function Main.update(layer)
          updates = updates + 1
          if quiet then return end
          error(failWith or 'update fails every frame')
        end
        """;

    private readonly LuaHostWorld _world;

    public FrameStepIsolationTests()
    {
        MsgProcessHandler.ResetForTests();
        _world = new LuaHostWorld();
        _world.WriteLua("Main", MainModule);
    }

    /// <summary>
    /// The handler is reset while the Lua environment still exists, because it may hold a script
    /// function registered by the test.
    /// </summary>
    public void Dispose()
    {
        MsgProcessHandler.ResetForTests();
        _world.Dispose();
    }

    private object?[] Lua(string chunk) => _world.Env.DoString(chunk, "game");

    /// <summary>
    /// Needs the global events to be set by the test's Lua chunk first. Lua arrays start at 1, and
    /// the table reference is released on each call because polling fetches it again and again.
    /// </summary>
    private List<string> Events()
    {
        var list = new List<string>();
        using var events = _world.Env.Global.Get<LuaTable>("events")!;
        for (int i = 1; i <= events.Length; i++) list.Add(events.Get<string>(i)!);
        return list;
    }

    /// <summary>
    /// Each pass runs a frame to deliver pending events, then sleeps 1 ms so that the socket work
    /// gets real time. After 5 s it fails and lists the events seen.
    /// </summary>
    private void FramesUntil(Func<List<string>, bool> condition)
    {
        long deadline = Environment.TickCount64 + 5000;
        while (!condition(Events()))
        {
            if (Environment.TickCount64 > deadline) Assert.Fail("timed out; the script saw: " + string.Join(", ", Events()));
            _world.Frame();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void An_update_that_raises_every_frame_holds_up_neither_the_network_nor_the_tick()
    {
        var main = _world.Create<ProbeMain>("Main", "Main");
        Lua("""
            handler = CS.MsgProcessHandler.getInstance()
            events = {}
            assert(handler:registerScriptHandler(function(ev, idx, buf, len, id)
              events[#events + 1] = string.format('%s|%d|%s|%d', ev, idx, buf, id)
            end))
            """);
        using var server = new LoopbackServer();
        Assert.Equal(true, Lua($"return handler:connectToServer(1, '127.0.0.1', {server.Port})")[0]);
        // The fields are event, connection index, buffer and id, so this is connection 1 with an
        // empty buffer and id 0.
        FramesUntil(e => e.Contains("connect_success|1||0"));
        var peer = server.Accept();
        // The first argument comes back as the id and the second as the buffer text; here they are
        // equal, so command 3 gives "netmsg|1|3|3".
        for (uint cmd = 1; cmd <= 5; cmd++) peer.Send(Frames.Make(cmd, (int)cmd));
        FramesUntil(e => e.Count(x => x.StartsWith("netmsg", StringComparison.Ordinal)) == 5);

        Assert.Equal(["netmsg|1|1|1", "netmsg|1|2|2", "netmsg|1|3|3", "netmsg|1|4|4", "netmsg|1|5|5"],
            Events().Where(x => x.StartsWith("netmsg", StringComparison.Ordinal)));
        for (int i = 0; i < 70; i++) _world.Frame();   // past one second of game time
        Assert.True(main.LastTick > 1f, $"last tick at {main.LastTick}");
        // The update ran in the 70 frames above and in those spent waiting for the network, so the
        // failing script was still called each time and not switched off.
        Assert.True((long)Lua("return updates")[0]! > 70);
    }

    [Fact]
    public void A_step_failing_600_times_writes_its_error_once_in_full_and_then_counts()
    {
        _world.Create<ProbeMain>("Main", "Main");
        var started = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 600; i++) _world.Frame();
        double seconds = started.Elapsed.TotalSeconds;

        // The entries for this error in order: the first is the full one with its traceback, the
        // rest are the short count lines.
        var lines = _world.Log.Entries.Where(e => e.Message.Contains("update fails every frame", StringComparison.Ordinal)).ToList();
        Assert.Single(lines, e => e.Level == LogLevel.Exception);
        Assert.Contains("stack traceback", lines[0].Message);
        var counts = lines.Skip(1).ToList();
        Assert.All(counts, e => Assert.Contains("the same error", e.Message));
        Assert.All(counts, e => Assert.DoesNotContain("\n", e.Message));
        // At most one count line per second of the run.
        Assert.InRange(counts.Count, 0, (int)Math.Ceiling(seconds) + 1);
        // Limits the text of the whole log: 4096 characters for the full entry and 200 for each
        // count line, far below 600 tracebacks.
        Assert.True(_world.Log.Entries.Sum(e => e.Message.Length) < 4096 + 200 * counts.Count);

        // Another message is written in full again.
        _world.Env.Global.Set("failWith", "a different failure");
        _world.Frame();
        // The second frame repeats the new error, which must not produce a second full entry.
        _world.Frame();
        Assert.Single(_world.Log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("a different failure", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("refused", "BeginConnect call back error : ConnectionRefused")]
    [InlineData("reset", "BeginReceive call back error : ConnectionReset")]
    [InlineData("short frame", "is shorter than the 16-byte header")]
    public void Expected_network_conditions_are_one_line_without_a_stack(string condition, string line)
    {
        _world.Create<ProbeMain>("Main", "Main");
        Lua("""
            quiet = true
            handler = CS.MsgProcessHandler.getInstance()
            events = {}
            assert(handler:registerScriptHandler(function(ev, idx, buf, len, id)
              events[#events + 1] = string.format('%s|%d|%s|%d', ev, idx, buf, id)
            end))
            """);
        using var server = new LoopbackServer();
        // The refused case needs a port on which nothing listens; the server created above is then
        // left unused.
        int port = condition == "refused" ? LoopbackServer.ClosedPort() : server.Port;
        Lua($"handler:connectToServer(1, '127.0.0.1', {port})");
        if (condition == "refused")
        {
            FramesUntil(e => e.Contains("connect_fail|1||0"));
        }
        else
        {
            FramesUntil(e => e.Contains("connect_success|1||0"));
            var peer = server.Accept();
            if (condition == "reset")
            {
                // Lingering switched on with a time of 0 makes closing the socket send a reset
                // instead of an orderly end, which the client sees as ConnectionReset.
                peer.Socket.LingerState = new System.Net.Sockets.LingerOption(true, 0);
                peer.Dispose();
                FramesUntil(e => e.Contains("connect_broken|1||0"));
            }
            else
            {
                // The short frame and a valid one go out in a single send, so the reader must step
                // over exactly the bad bytes to find the next frame.
                peer.Send([.. Frames.RawLength(10, 10), .. Frames.Make(2, 9)]);
                FramesUntil(e => e.Contains("netmsg|1|9|2"));   // the connection stays; the next frame arrives
            }
        }

        // The script was made quiet, so its update errors do not mix with the one line expected
        // here.
        var logged = _world.Log.Entries.Where(e => e.Message.Contains(line, StringComparison.Ordinal)).ToList();
        Assert.Single(logged);
        Assert.DoesNotContain("\n", logged[0].Message);
        Assert.NotEqual(LogLevel.Exception, logged[0].Level);
    }
}
