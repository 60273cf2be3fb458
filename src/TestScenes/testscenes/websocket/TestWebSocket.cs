using Engine;
using Widgets.CanvasUI;

namespace TestScenes.WebSockets;

/// <summary>
/// A developer screen for trying WebSocket servers by hand: an address typed in becomes an entry (a button
/// under <see cref="entryRoot"/>) with its own client and transcript; the connect, close and send buttons act
/// on the selected entry, and the screen shows its transcript, its address and a background coloured by its
/// client's state. The clients report on their own threads; their events are appended on the main thread,
/// so a send's line always comes before its echo's.
/// </summary>
public sealed class TestWebSocket : Behaviour
{
    public const string NoSelection = "请选择服务器地址";
    public const string DuplicatePrefix = "Duplicate address ";

    public Button? newSocketBtn;
    public Button? connentBtn;
    public Button? closeBtn;
    public Button? sendBtn;
    public InputField? addressInput;
    public InputField? messageInput;
    public Transform? entryRoot;
    public Button? entryTemplate;
    public Text? contentText;
    public Text? currentSelectText;
    public Image? currentSelectBg;
    public GameObject? messageBoxObj;
    public Text? messagexBoxText;
    public Button? messageBoxCloseBtn;

    readonly Dictionary<string, WebSocketEntry> m_sockets = new(StringComparer.Ordinal);
    WebSocketEntry? m_selectedEntry;

    /// <summary>One address: its client, created with the entry, and what was sent, received and reported.</summary>
    public sealed class WebSocketEntry
    {
        public readonly WebSocketClient socket;
        public string content = "";

        public WebSocketEntry(string address) => socket = new WebSocketClient(address);
    }

    protected override void Awake()
    {
        newSocketBtn?.onClick.AddListener(NewSocket);
        connentBtn?.onClick.AddListener(Connect);
        closeBtn?.onClick.AddListener(Close);
        sendBtn?.onClick.AddListener(Send);
        messageBoxCloseBtn?.onClick.AddListener(CloseMessageBox);
        entryTemplate?.GameObject.SetActive(false);
        messageBoxObj?.SetActive(false);
    }

    /// <summary>Adds an entry for the typed address; a known address opens the message box instead.</summary>
    public void NewSocket()
    {
        var address = addressInput?.text ?? "";
        if (m_sockets.ContainsKey(address))
        {
            ShowMessageBox(DuplicatePrefix + address);
            return;
        }
        var entry = new WebSocketEntry(address);
        var socket = entry.socket;
        socket.OnOpen += () => AppendLater(entry, "[INFO] Connected\n");
        socket.OnClose += () => AppendLater(entry, "[INFO] Closed\n");
        socket.OnMessage += text => AppendLater(entry, "[RECEIVE] " + text + "\n");
        socket.OnError += error => AppendLater(entry, "[ERROR] " + error + "\n");
        m_sockets.Add(address, entry);

        if (entryTemplate != null)
        {
            var button = GameObject.Instantiate(entryTemplate);
            var label = button.GameObject.GetComponentInChildren<Text>(includeInactive: true);
            if (label != null) label.text = address;
            button.GameObject.SetActive(true);
            button.Transform.SetParent(entryRoot, worldPositionStays: false);
            button.Transform.localScale = System.Numerics.Vector3.One;
            button.Transform.localRotation = System.Numerics.Quaternion.Identity;
            button.onClick.AddListener(() => m_selectedEntry = entry);
        }
        m_selectedEntry ??= entry;
    }

    public void Connect()
    {
        if (m_selectedEntry?.socket is not { } socket) return;
        if (socket.ReadyState is WebSocketReadyState.Open or WebSocketReadyState.Closing) return;
        socket.Connect();
    }

    public void Close()
    {
        if (m_selectedEntry?.socket is not { } socket) return;
        if (socket.ReadyState is WebSocketReadyState.Connecting or WebSocketReadyState.Open) socket.Close();
    }

    public void Send()
    {
        if (m_selectedEntry is not { } entry || entry.socket.ReadyState != WebSocketReadyState.Open) return;
        var text = messageInput?.text ?? "";
        if (entry.socket.Send(text)) entry.content += "[SEND] " + text + "\n";
    }

    protected override void Update()
    {
        var entry = m_selectedEntry;
        var state = entry?.socket.ReadyState ?? WebSocketReadyState.Closed;
        if (contentText != null) contentText.text = entry?.content ?? "";
        if (currentSelectText != null) currentSelectText.text = entry?.socket.Address ?? NoSelection;
        if (currentSelectBg != null) currentSelectBg.color = StateColor(state);
    }

    public static readonly Color ConnectingColor = new(255, 235, 4);
    public static readonly Color OpenColor = new(0, 255, 0);
    public static readonly Color ClosingColor = new(0, 255, 255);
    public static readonly Color ClosedColor = new(128, 128, 128);

    /// <summary>Connecting yellow, open green, closing cyan, closed grey.</summary>
    public static Color StateColor(WebSocketReadyState state) => state switch
    {
        WebSocketReadyState.Connecting => ConnectingColor,
        WebSocketReadyState.Open => OpenColor,
        WebSocketReadyState.Closing => ClosingColor,
        WebSocketReadyState.Closed => ClosedColor,
        _ => Color.White,
    };

    protected override void OnDestroy()
    {
        foreach (var entry in m_sockets.Values) entry.socket.Dispose();
        m_sockets.Clear();
        m_selectedEntry = null;
    }

    void CloseMessageBox() => messageBoxObj?.SetActive(false);

    void ShowMessageBox(string text)
    {
        if (messagexBoxText != null) messagexBoxText.text = text;
        messageBoxObj?.SetActive(true);
    }

    // Events come from the client's thread; the transcript is only touched on the main thread.
    static void AppendLater(WebSocketEntry entry, string line) => MainThread.Post(() => entry.content += line);
}
