/*
 * Drives the screen through its input fields and buttons while a local echo service plays the
 * server. Replies arrive asynchronously, so the tests run frames until the transcript or the
 * server's counters reach the expected state, and only then check colours and counts. Comparing
 * both ends shows that what the screen reports also happened on the wire.
 */
using Engine;
using TestScenes.WebSockets;
using TestSupport;
using Widgets.CanvasUI;

namespace TestScenes.Tests.WebSocket;

/// <summary>The WebSocket test screen in its scene, clicked as a user would, against the fake service's echo route.</summary>
[Collection("Engine")]
public sealed class WebSocketScreenTests : IDisposable
{
    const string Servers = "Canvas/Servers", Session = "Canvas/Session";
    const string AddBtn = Servers + "/NewSocketBtn", ConnectBtn = Session + "/ConnectBtn", CloseBtn = Session + "/CloseBtn", SendBtn = Session + "/SendBtn";
    const string StateBg = Session + "/CurrentSelectBg";

    readonly SigningServer _server = new();
    readonly WebSocketEcho _echo;
    readonly SceneWorld _w = new("WebSocketTest");

    /// <summary>
    /// The echo route is attached to the server here because a field initializer cannot read
    /// another instance field.
    /// </summary>
    public WebSocketScreenTests() => _echo = new WebSocketEcho(_server);

    /// <summary>
    /// The scene goes first, while the server its clients talk to is still there.
    /// </summary>
    public void Dispose()
    {
        _w.Dispose();
        _server.Dispose();
    }

    string Transcript => _w.Get<Text>(Session + "/Transcript/ContentText").text;
    string SelectedAddress => _w.Get<Text>(StateBg + "/CurrentSelectText").text;
    /// <summary>
    /// The template stays in the list as a hidden child, so one added address gives two children
    /// and a count of 1.
    /// </summary>
    int EntryCount => _w.Object(Servers + "/Entries").Transform.ChildCount - 1; // less the template

    void Add(string address)
    {
        _w.Get<InputField>(Servers + "/AddressInput").text = address;
        _w.Click(AddBtn);
    }

    void Send(string text)
    {
        _w.Get<InputField>(Session + "/MessageInput").text = text;
        _w.Click(SendBtn);
    }

    /// <summary>
    /// Compares the whole transcript, so a missing, extra or misplaced line makes the wait fail,
    /// not just a wrong last line.
    /// </summary>
    void Until(string transcript) => _w.FramesUntil(() => Transcript == transcript, $"the transcript \"{transcript}\", got \"{Transcript}\"");

    [Fact]
    public void Connect_send_echo_and_close_write_the_transcript_green_while_open_grey_after()
    {
        Add(_echo.Url);
        Assert.Equal(_echo.Url, SelectedAddress);
        _w.Click(ConnectBtn);
        Until("[INFO] Connected\n");
        Assert.Equal(TestWebSocket.OpenColor, _w.PixelAt(StateBg, 360));
        Send("hi");
        Until("[INFO] Connected\n[SEND] hi\n[RECEIVE] hi\n");
        _w.Click(CloseBtn);
        Until("[INFO] Connected\n[SEND] hi\n[RECEIVE] hi\n[INFO] Closed\n");
        Assert.Equal(TestWebSocket.ClosedColor, _w.PixelAt(StateBg, 360));
        // The server's own record shows that "hi" went over the connection once and was not merely
        // written to the transcript.
        Assert.Equal(["hi"], _echo.Received);
    }

    [Fact]
    public void The_state_shows_yellow_while_the_server_holds_the_handshake()
    {
        // Without the hold the handshake could finish before the pixel is read. Waiting for the
        // server to count the request proves that the attempt is under way when yellow is checked.
        _echo.HoldHandshakes();
        Add(_echo.Url);
        _w.Click(ConnectBtn);
        _w.FramesUntil(() => _echo.Handshakes == 1, "the upgrade request");
        Assert.Equal(TestWebSocket.ConnectingColor, _w.PixelAt(StateBg, 360));
        _echo.ReleaseHandshakes();
        Until("[INFO] Connected\n");
        Assert.Equal(TestWebSocket.OpenColor, _w.PixelAt(StateBg, 360));
    }

    [Fact]
    public void Without_an_entry_the_address_line_asks_for_one_on_grey_and_a_duplicate_address_opens_the_box_only()
    {
        Assert.Equal("请选择服务器地址", SelectedAddress);
        Assert.Equal(TestWebSocket.ClosedColor, _w.PixelAt(StateBg, 360));
        Assert.False(_w.Object("Canvas/MessageBox").ActiveSelf);
        Assert.False(_w.Object(Servers + "/Entries/EntryTemplate").ActiveSelf);

        Add(_echo.Url);
        // The second add of the same address must leave the list at one entry and name the address
        // in the message box.
        Add(_echo.Url);
        Assert.Equal(1, EntryCount);
        Assert.True(_w.Object("Canvas/MessageBox").ActiveSelf);
        Assert.Equal("Duplicate address " + _echo.Url, _w.Get<Text>("Canvas/MessageBox/Dialog/MessageText").text);
        _w.Click("Canvas/MessageBox/Dialog/OkBtn");
        Assert.False(_w.Object("Canvas/MessageBox").ActiveSelf);
    }

    [Fact]
    public void Send_when_not_open_close_when_closed_and_connect_when_open_change_nothing()
    {
        Add(_echo.Url);
        Send("not yet");
        _w.Click(CloseBtn);
        // Nothing is expected to happen, so there is no condition to wait for; ten frames give an
        // unwanted line or connection the chance to appear.
        for (int i = 0; i < 10; i++) _w.Frame();
        Assert.Equal("", Transcript);
        Assert.Equal(0, _echo.Handshakes);

        _w.Click(ConnectBtn);
        Until("[INFO] Connected\n");
        _w.Click(ConnectBtn);
        for (int i = 0; i < 10; i++) _w.Frame();
        Assert.Equal("[INFO] Connected\n", Transcript);
        // Still one handshake: the click on an open connection did not start another.
        Assert.Equal(1, _echo.Handshakes);
    }

    /// <summary>
    /// The first address is no WebSocket address at all; the second is well formed but points at a
    /// port where no server is expected to listen.
    /// </summary>
    public static TheoryData<string> Unopenable => new() { "abc", "ws://127.0.0.1:1/ws/echo" };

    [Theory]
    [MemberData(nameof(Unopenable))]
    public void An_address_that_cannot_be_opened_ends_in_an_error_line(string address)
    {
        Add(address);
        _w.Click(ConnectBtn);
        // The error text differs with the cause, so only the closing line is awaited and only the
        // "[ERROR] " prefix is checked.
        _w.FramesUntil(() => Transcript.EndsWith("[INFO] Closed\n"), "the attempt to end");
        Assert.StartsWith("[ERROR] ", Transcript);
        Assert.Equal(TestWebSocket.ClosedColor, _w.PixelAt(StateBg, 360));
    }

    [Fact]
    public void A_fragmented_echo_arrives_whole_a_server_close_is_reported_and_a_reconnect_works()
    {
        // The echo comes back in several fragments, which the client must join before it writes a
        // single RECEIVE line. The server then closes by itself, without a click on the close
        // button.
        _echo.FragmentSize = 2;
        _echo.CloseAfterEcho = true;
        Add(_echo.Url);
        _w.Click(ConnectBtn);
        Until("[INFO] Connected\n");
        Send("in pieces 分片");
        Until("[INFO] Connected\n[SEND] in pieces 分片\n[RECEIVE] in pieces 分片\n[INFO] Closed\n");

        // Turned off so that the second connection stays open. The reconnect appends to the
        // entry's transcript instead of starting it afresh.
        _echo.CloseAfterEcho = false;
        _w.Click(ConnectBtn);
        Until("[INFO] Connected\n[SEND] in pieces 分片\n[RECEIVE] in pieces 分片\n[INFO] Closed\n[INFO] Connected\n");
        Assert.Equal(2, _echo.Handshakes);
    }

    [Fact]
    public void Each_entry_keeps_its_own_transcript_and_destroying_the_screen_closes_every_client()
    {
        Add(_echo.Url);
        _w.Click(ConnectBtn);
        Until("[INFO] Connected\n");
        // The query makes the address different, so it is not refused as a duplicate, while it
        // still reaches the same echo route.
        var second = _echo.Url + "?second";
        Add(second);
        Assert.Equal(_echo.Url, SelectedAddress); // the first entry stays selected
        // With the template and two entries in the list, index 2 is the last child. It gets a name
        // of its own so that the path below finds it and not the first entry.
        var secondEntry = _w.Object(Servers + "/Entries").Transform.GetChild(2).GameObject;
        secondEntry.Name = "Second";
        _w.Click(Servers + "/Entries/Second");
        Assert.Equal(second, SelectedAddress);
        Assert.Equal("", Transcript);
        _w.Click(ConnectBtn);
        Until("[INFO] Connected\n");
        // The screen writes its line on its own schedule, so the server's count is awaited
        // separately; the drop to 0 below means something only after it has reached 2.
        _w.FramesUntil(() => _echo.OpenConnections == 2, "two connections");

        GameObject.Destroy(_w.Object("WebSocketTest"));
        _w.FramesUntil(() => _echo.OpenConnections == 0, "the server to lose both connections");
    }
}
