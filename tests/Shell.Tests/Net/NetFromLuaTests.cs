/*
 * Exercises the game-server link end to end from Lua: a script function turns each event into one
 * text line in a global table, and the tests read that table back and compare lines, or compare
 * the bytes a loopback peer receives. Engine frames carry events to the script while the network
 * thread works in real time, so the tests run frames until a line appears. Where timing matters, a
 * manual clock replaces the socket layer's own. The handler is a shared singleton, so it is reset
 * before and after each test.
 */
using LuaBinding;
using Shell.Tests.LuaHost;

namespace Shell.Tests.Net;

/// <summary>
/// The game-server link as a game script uses it: the script reaches the handler as
/// CS.MsgProcessHandler.getInstance(), registers a Lua function as its handler, connects and sends; the engine's
/// frames run the main behaviour, whose pump hands on one record per frame.
/// </summary>
[Collection("Engine")]
public sealed class NetFromLuaTests : IDisposable
{
    /// <summary>
    /// A line reads event|index|text|length|id, such as "netmsg|1|7|1|504". The flags
    /// reconnectOnBreak and echo are unset globals, hence false, until a test sets them; when set,
    /// the function calls back into the handler from inside the event.
    /// </summary>
    private const string GameScript = """
        handler = CS.MsgProcessHandler.getInstance()
        events = {}
        function onNet(ev, idx, buf, len, id)
          events[#events + 1] = string.format('%s|%d|%s|%d|%d', ev, idx, buf, len, id)
          if ev == 'connect_broken' and reconnectOnBreak then handler:reconnectToServer(idx) end
          if ev == 'netmsg' and echo then handler:sendMessage(idx, id + 1, buf, len) end
        end
        assert(handler:registerScriptHandler(onNet))
        """;

    private readonly LuaHostWorld _world;
    private readonly LuaBehaviourMain _main;

    public NetFromLuaTests()
    {
        // Comes first, because the game script fetches the singleton and must not meet the network
        // or registration of an earlier test.
        MsgProcessHandler.ResetForTests();
        _world = new LuaHostWorld();
        _world.WriteLua("Main", "Main = {}\nfunction Main.update(layer) end\n");
        _main = _world.Create<LuaBehaviourMain>("Main", "Main");
        Lua(GameScript);
    }

    public void Dispose()
    {
        // The handler holds a Lua function, so it has to let go of it before the world and its Lua
        // environment are disposed.
        MsgProcessHandler.ResetForTests();
        _world.Dispose();
    }

    private object?[] Lua(string chunk) => _world.Env.DoString(chunk, "game");

    /// <summary>
    /// Evaluates one expression and casts its first result, so a script value that is not a boolean
    /// fails the test with a cast error.
    /// </summary>
    private bool LuaBool(string expression) => (bool)Lua("return " + expression)[0]!;

    /// <summary>
    /// Copies the script's table afresh at each call, from index 1 as Lua counts; the table
    /// reference is released on return, but the list stays valid.
    /// </summary>
    private List<string> Events()
    {
        var list = new List<string>();
        using var events = _world.Env.Global.Get<LuaTable>("events")!;
        for (int i = 1; i <= events.Length; i++) list.Add(events.Get<string>(i)!);
        return list;
    }

    /// <summary>Runs engine frames until the condition holds (the network thread works in real time meanwhile).</summary>
    private void FramesUntil(Func<List<string>, bool> condition, int timeoutMs = Wait.DeadlineMs)
    {
        long deadline = Environment.TickCount64 + timeoutMs;
        while (!condition(Events()))
        {
            if (Environment.TickCount64 > deadline) Assert.Fail("timed out; the script saw: " + string.Join(", ", Events()));
            _world.Frame();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// The network exists only once connectToServer has been called, even if that call was refused;
    /// before that there is no NetInstance to read.
    /// </summary>
    private static SocketManager Sockets => MsgProcessHandler.getInstance().NetInstance!.SocketManager;

    /// <summary>The live connection's bytes of an unfinished frame, as the network thread keeps them.</summary>
    private static int Carried(uint index) => Sockets.ReceiveState(index)?.carried ?? -1;

    /// <summary>
    /// Looks for the success line in the whole history, so it suits the first connect of an index;
    /// a later one would match the old line.
    /// </summary>
    private LoopbackPeer Connect(LoopbackServer server, uint index)
    {
        Assert.True(LuaBool($"handler:connectToServer({index}, '127.0.0.1', {server.Port})"));
        FramesUntil(e => e.Contains($"connect_success|{index}||0|0"));
        return server.Accept();
    }

    [Fact]
    public void Script_messages_go_out_as_exact_frames()
    {
        using var server = new LoopbackServer();
        var peer = Connect(server, 1);
        // 258 is 1 * 256 + 2, so the user id shows as the bytes 1, 2 at the end of its word and a
        // wrong byte order would be seen.
        Lua("handler:setUserId(258); handler:setSessionId(3)");
        Assert.True(LuaBool("handler:sendMessage(1, 1001, '1-2-3', 3)"));
        Assert.True(LuaBool("handler:sendMessageToDefault(1002, '', 0)"));
        Assert.False(LuaBool("handler:sendMessage(1, 1003, '1-2-3', 2)"));
        // A number passes as its text, as Lua turns numbers into strings.
        Assert.True(LuaBool("handler:sendMessage(1, 1004, 7, 1)"));
        Assert.True(LuaBool("handler:sendMessage(1, 1005, '', 0)"));   // the last: nothing goes out between

        Assert.Equal(new byte[] { 0, 0, 0, 19, 0, 0, 3, 233, 0, 0, 1, 2, 0, 0, 0, 3, 1, 2, 3 }, peer.Read(19));
        Assert.Equal(new byte[] { 0, 0, 0, 16, 0, 0, 3, 234, 0, 0, 1, 2, 0, 0, 0, 3 }, peer.Read(16));
        // Id 1004 (3 * 256 + 236) follows 1002 directly, which shows that the refused 1003 put
        // nothing on the wire.
        Assert.Equal(new byte[] { 0, 0, 0, 17, 0, 0, 3, 236, 0, 0, 1, 2, 0, 0, 0, 3, 7 }, peer.Read(17));
        Assert.Equal(new byte[] { 0, 0, 0, 16, 0, 0, 3, 237, 0, 0, 1, 2, 0, 0, 0, 3 }, peer.Read(16));
    }

    [Fact]
    public void Payload_value_that_is_not_a_byte_is_a_script_error()
    {
        using var server = new LoopbackServer();
        Connect(server, 1);
        // Two values match the length of 2, so it is 300 that is refused, and the host's exception
        // surfaces as an error of the Lua chunk.
        var error = Assert.ThrowsAny<Exception>(() => Lua("handler:sendMessage(1, 5, '1-300', 2)"));
        Assert.Contains("is not a number from 0 to 255", error.Message);
    }

    // Every byte value both ways between a script's string and the wire, and the refused texts from a script with
    // the same error the host's own codec gives.
    [Fact]
    public void Every_byte_value_crosses_between_script_strings_and_frames()
    {
        using var server = new LoopbackServer();
        var peer = Connect(server, 1);
        var all = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        // Lua itself builds the text, so the string that crosses to the host is one made by a
        // script.
        Lua("""
            local parts = {}
            for v = 0, 255 do parts[#parts + 1] = tostring(v) end
            allText = table.concat(parts, '-')
            """);
        Assert.True(LuaBool("handler:sendMessage(1, 77, allText, 256)"));
        Assert.Equal(Frames.Make(77, all), peer.ReadFrame());

        // Sent in descending order, so an answer left over from the first half could not pass for
        // this one.
        peer.Send(Frames.Make(78, all.Reverse().ToArray()));
        FramesUntil(e => e.Any(x => x.StartsWith("netmsg|1|")));
        // Compares inside Lua, so it is the string the script received that is checked, not its
        // conversion back to the host.
        Assert.True(LuaBool("""
            (function()
              local parts = {}
              for v = 255, 0, -1 do parts[#parts + 1] = tostring(v) end
              return events[#events] == 'netmsg|1|' .. table.concat(parts, '-') .. '|256|78'
            end)()
            """), "the script's text: " + Events()[^1]);
    }

    [Theory]
    [InlineData("1-300", 2u)]
    [InlineData("1--2", 3u)]
    [InlineData("a", 1u)]
    [InlineData("+1", 1u)]
    [InlineData("1-2-", 3u)]
    [InlineData("7-éé-8", 3u)]
    [InlineData("1-2:-3-4", 4u)]     // the bytes just past '9' and before '0', inside a part read as one word
    [InlineData("1-/2-3-4", 4u)]
    [InlineData("999-1-2-3", 4u)]
    [InlineData("1-256-3-4", 4u)]
    [InlineData("1-00000000000000000000000000000000000000000000000000000000000000000000000256", 2u)]
    public void Refused_script_texts_raise_the_codecs_own_error(string text, uint len)
    {
        using var server = new LoopbackServer();
        Connect(server, 1);
        // Asks the codec directly for its message, so the test does not repeat the wording. The
        // 8-byte target is ample, as len is at most 4 here.
        var expected = Assert.Throws<FormatException>(() => PayloadText.TryParse(text, len, new byte[8], out _));
        // Handed over as a global value and not pasted into the chunk, so the text needs no Lua
        // quoting.
        _world.Env.Global.Set("badText", text);
        var error = Assert.ThrowsAny<Exception>(() => Lua($"handler:sendMessage(1, 5, badText, {len})"));
        Assert.Contains(expected.Message, error.Message);
    }

    [Fact]
    public void Frames_cut_anywhere_reach_the_script_whole_and_one_per_frame()
    {
        using var server = new LoopbackServer();
        var peer = Connect(server, 1);
        var a = Frames.Make(501, 1, 0, 255);
        var b = Frames.Make(502);
        var c = Frames.Make(503, 0, 10, 255);
        var d = Frames.Make(504, 7);
        // The first write leaves 2 bytes of c over. The second brings its other 17 and 3 bytes of
        // d, less than a length word, so a cut inside that word is covered on both sides.
        peer.Send([.. a, .. b, .. c[..2]]);     // two whole frames, then 2 bytes of the next length word
        Wait.Until(() => Carried(1) == 2, "the first segment to be read");
        peer.Send([.. c[2..], .. d[..3]]);      // the rest, then 3 trailing bytes
        Wait.Until(() => Carried(1) == 3, "the second segment to be read");

        // No engine frame has run since the writes, so a, b and c are all waiting and the next
        // three frames must deliver exactly one each.
        int before = Events().Count;
        for (int frame = 0; frame < 3; frame++)
        {
            _world.Frame();
            Assert.Equal(before + frame + 1, Events().Count);   // one record per engine frame
        }
        peer.Send(d[3..]);
        FramesUntil(e => e.Count == before + 4);

        Assert.Equal(new[]
        {
            "netmsg|1|1-0-255|3|501",
            "netmsg|1||0|502",
            "netmsg|1|0-10-255|3|503",
            "netmsg|1|7|1|504",
        }, Events().Skip(before));
    }

    [Fact]
    public void Two_connections_with_interleaved_partial_frames_stay_apart()
    {
        using var server = new LoopbackServer();
        var one = Connect(server, 1);
        var two = Connect(server, 2);
        var f1 = Frames.Make(11, Enumerable.Range(0, 40).Select(i => (byte)i).ToArray());
        var f2 = Frames.Make(22, Enumerable.Range(100, 30).Select(i => (byte)i).ToArray());
        one.Send(f1[..10]);
        two.Send(f2[..3]);
        // Both connections hold an unfinished frame at the same moment, one cut after its length
        // word and one inside it; a shared carry-over buffer would mix them.
        Wait.Until(() => Carried(1) == 10 && Carried(2) == 3, "both first parts to be read");
        one.Send(f1[10..]);
        two.Send(f2[3..]);

        FramesUntil(e => e.Count(x => x.StartsWith("netmsg")) == 2);
        // The two connections finish in no fixed order, so the lines are looked up by content.
        Assert.Contains("netmsg|1|" + string.Join("-", Enumerable.Range(0, 40)) + "|40|11", Events());
        Assert.Contains("netmsg|2|" + string.Join("-", Enumerable.Range(100, 30)) + "|30|22", Events());
    }

    [Fact]
    public void Echo_round_trip_from_script_delegate_back_to_the_server()
    {
        using var server = new LoopbackServer();
        var peer = Connect(server, 1);
        // The script answers from within the netmsg event with the same payload and the id plus
        // one, so 40 comes back as 41.
        Lua("echo = true");
        peer.Send(Frames.Make(40, 9, 8, 7));
        FramesUntil(e => e.Any(x => x.StartsWith("netmsg")));
        for (int i = 0; i < 5; i++) _world.Frame();
        Assert.Equal(Frames.Make(41, 9, 8, 7), peer.ReadFrame());
    }

    [Fact]
    public void Server_that_closes_is_broken_and_the_script_reconnects_after_a_second()
    {
        using var server = new LoopbackServer();
        var peer = Connect(server, 3);
        var clock = new ManualClock();
        // Replaced before the break, so the delay before the reconnect is measured on a clock that
        // moves only by Advance.
        Sockets.Clock = clock;
        Lua("reconnectOnBreak = true");
        peer.Dispose();
        FramesUntil(e => e.Contains("connect_broken|3||0|0"));
        clock.Advance(999);
        // A cycle may be under way at this point, so two more have to end before one is known to
        // have run wholly at 999 ms.
        long cycles = Sockets.Cycles;
        FramesUntil(_ => Sockets.Cycles >= cycles + 2);   // a whole network cycle at 999 ms
        Assert.Single(Events(), x => x == "connect_success|3||0|0");
        // Completes the 1000 ms: together with the check above, this pins the delay to the
        // millisecond.
        clock.Advance(1);
        FramesUntil(e => e.Count(x => x == "connect_success|3||0|0") == 2);
        Assert.NotNull(server.Accept());
    }

    [Fact]
    public void Refused_port_is_connect_fail_and_a_refused_connect_makes_index_0_the_default()
    {
        using var server = new LoopbackServer();
        var zero = Connect(server, 0);
        Connect(server, 4);
        // The call answers true although nothing listens on the port; the failure is reported
        // later as an event.
        Assert.True(LuaBool($"handler:connectToServer(6, '127.0.0.1', {LoopbackServer.ClosedPort()})"));
        FramesUntil(e => e.Contains("connect_fail|6||0|0"));

        // Index 4 is in use, so this is refused and the default becomes 0; the next message
        // therefore has to arrive at the peer of index 0.
        Assert.False(LuaBool($"handler:connectToServer(4, '127.0.0.1', {server.Port})"));
        Assert.True(LuaBool("handler:sendMessageToDefault(9, '1', 1)"));
        Assert.Equal(Frames.Make(9, 1), zero.ReadFrame());
    }

    [Fact]
    public void Bad_length_word_breaks_the_connection()
    {
        using var server = new LoopbackServer();
        var peer = Connect(server, 1);
        // The good frame ahead of the bad length word is still delivered. The bad word ends the
        // connection, whereas a frame merely too short for its header raises an error from the
        // pump.
        peer.Send([.. Frames.Make(1, 1), .. Frames.RawLength(2, 12)]);
        FramesUntil(e => e.Contains("connect_broken|1||0|0"));
        Assert.Contains("netmsg|1|1|1|1", Events());
    }

    [Fact]
    public void Server_that_stops_reading_is_broken_after_the_send_time_out()
    {
        using var server = new LoopbackServer(receiveBufferSize: 4096);
        // The manual clock can be installed only on an existing socket manager, and it has to be
        // in place before the connection starts sending.
        Assert.False(LuaBool("handler:connectToServer(1, '', 0)"));   // sets the network up, connects nothing
        var clock = new ManualClock();
        Sockets.Clock = clock;
        var peer = Connect(server, 1);
        // 59999 times "7-" and a last "7" make 60000 values, matching the length given below;
        // large messages fill the peer's small buffer and the send ring quickly.
        Lua("big = string.rep('7-', 59999) .. '7'");
        clock.WaitUntilSendStalls(() => LuaBool("handler:sendMessage(1, 1, big, 60000)"));
        // The stalled send has fixed its deadline by now, so moving the clock by the whole
        // time-out reaches it without real waiting.
        clock.Advance(BSDSocket.kSendTimeoutMs);
        FramesUntil(e => e.Contains("connect_broken|1||0|0"));
        // The peer is not used after connecting; without this it could be collected and its socket
        // closed, and the break would then have another cause.
        GC.KeepAlive(peer);
    }

    [Fact]
    public void Teardown_of_the_main_behaviour_stops_the_network()
    {
        using var server = new LoopbackServer();
        var peer = Connect(server, 1);
        var thread = MsgProcessHandler.getInstance().NetInstance!.SocketManager.NetworkThread!;
        // Marks the log's end before quitting, so that only entries written during the teardown
        // are searched.
        int before = _world.Log.Entries.Count;
        _world.Host.Quit();
        Assert.False(thread.IsAlive);
        Assert.True(peer.WaitClosed());
        Assert.False(MsgProcessHandler.getInstance().IsInitNetMar());
        // The script handler's function was released by the network's teardown step, before the environment went.
        Assert.DoesNotContain(_world.Log.Entries.Skip(before), e => e.Message.Contains("references still held", StringComparison.Ordinal));
    }
}
