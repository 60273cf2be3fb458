/*
 * Sets up real connections over loopback, disposes one layer (BSDSocket, the socket manager or
 * MsgProcessHandler) and then uses it again. Each test disposes twice, so a second call must do no
 * harm, and watches the server's peer for the close. Later calls must report failure through their
 * return values, not by throwing.
 */
using System.Net.Sockets;
using LuaBinding;

namespace Shell.Tests.Net;

/// <summary>Disposing a socket, the socket manager or the message handler releases what it holds, once: a loopback
/// server sees its connections close, the network thread has ended and no script handler is called again.</summary>
public class DisposalTests
{
    [Fact]
    public void Disposed_socket_closes_its_OS_socket_and_stays_closed()
    {
        using var server = new LoopbackServer();
        var socket = new BSDSocket { Clock = new ManualClock() };
        Assert.True(socket.Create(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp));
        Assert.True(socket.Connect("127.0.0.1", (ushort)server.Port));
        using var peer = server.Accept();

        socket.Dispose();
        socket.Dispose();

        Assert.True(peer.WaitClosed());
        Assert.Equal(BSDSocket.e_send_status.send_fail, socket.Send([1, 2, 3], 0, 3));
        Assert.Equal(0, socket.Recv(new byte[8], 0, 8));
        Assert.False(socket.Create(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp));
    }

    [Fact]
    public void Disposed_socket_manager_has_ended_its_thread_and_closed_its_sockets()
    {
        using var server = new LoopbackServer();
        using var net = new NetHarness(clock: new ManualClock());
        using var first = net.Connect(server, 1);
        using var second = net.Connect(server, 2);
        var sockets = net.Net.SocketManager;
        // Fetched before disposing, because the property is null afterwards.
        var thread = sockets.NetworkThread!;

        sockets.Dispose();
        sockets.Dispose();

        // There is no wait here, so Dispose must return only after the thread has ended.
        Assert.False(thread.IsAlive);
        Assert.Null(sockets.NetworkThread);
        Assert.True(first.WaitClosed());
        Assert.True(second.WaitClosed());
        Assert.Equal((0, 0, 0), (sockets.TableCounts().live, sockets.TableCounts().adding, sockets.TableCounts().deleting));
        Assert.False(sockets.StartMgr());
        Assert.False(sockets.addConnect(3, "127.0.0.1", (ushort)server.Port));
        Assert.False(sockets.SendMessage(1, [1, 2, 3, 4, 5], 5));
    }

    [Fact]
    public void Disposed_message_handler_no_longer_calls_its_script_handler_and_releases_it()
    {
        using var env = new LuaEnv();
        // onNet appends to the global calls, so its length is the number of events that reached
        // the script.
        env.DoString("calls = {}\nfunction onNet(ev, idx, buf, len, id) calls[#calls + 1] = ev end", "game");
        using var server = new LoopbackServer();
        var handler = new MsgProcessHandler();
        // Baseline for the release check: registering the delegate raises the count, and Dispose
        // must bring it back to this number.
        int heldBefore = env.HeldReferenceCount;
        Assert.True(handler.registerScriptHandler(env.Global.Get<MsgProcessHandler.MsgDelegate>("onNet")));
        Assert.True(env.HeldReferenceCount > heldBefore);
        Assert.True(handler.connectToServer(1, "127.0.0.1", server.Port));
        // Pumps Update until the connect event reaches the script; this one call is the count of 1
        // that must not grow after Dispose.
        Wait.Until(() =>
        {
            handler.Update();
            return Calls(env) >= 1;
        }, "connect_success");
        using var peer = server.Accept();

        handler.Dispose();
        handler.Dispose();

        Assert.Equal(heldBefore, env.HeldReferenceCount);   // the script function is released
        Assert.True(peer.WaitClosed());
        // What a record still in hand would bring reaches no script any more.
        handler.onConnectBroken(1);
        handler.process(1, Frames.Make(5, 1, 2), 16 + 2 + 8);
        handler.Update();
        Assert.Equal(1, Calls(env));

        // A handler registered afterwards is refused and its script function released at once.
        Assert.False(handler.registerScriptHandler(env.Global.Get<MsgProcessHandler.MsgDelegate>("onNet")));
        Assert.Equal(heldBefore, env.HeldReferenceCount);
        // The handler refuses new work after Dispose, and a connect event handed to it directly
        // leaves the count at 1.
        Assert.False(handler.connectToServer(2, "127.0.0.1", server.Port));
        Assert.False(handler.IsInitNetMar());
        handler.onConnectSuccess(2);
        Assert.Equal(1, Calls(env));
    }

    /// <summary>
    /// DoString gives the chunk's return values as boxed objects; the cast works because the Lua
    /// integer arrives as a long.
    /// </summary>
    private static long Calls(LuaEnv env) => (long)env.DoString("return #calls", "count")[0]!;
}
