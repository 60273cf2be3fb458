using Engine;
using Widgets.Immediate;
using static QuvSDKHelper;

namespace TestScenes.Union;

/// <summary>
/// The union SDK demo: a column of immediate-mode buttons (initialisation at start, then login, logout, two
/// payments, the FAQ page, the user centre and a tool call) and a toast at the bottom for every result, each
/// shown for 3 seconds from the moment it reaches the front of the queue. Results arrive on the plug-in's
/// thread; the toast queue, <see cref="uid"/> and <see cref="uname"/> are shared with the GUI pass under one lock.
/// </summary>
public sealed partial class UIMain : Behaviour, IGuiStep
{
    public const string Title = "QuvUnionQuarnDemo";
    public const double ToastSeconds = 3;
    static readonly Color ToastBackground = new(10, 12, 18);

    internal static readonly object Gate = new();
    static readonly List<NoticeMsg> showMsgList = new();
    public static readonly QuvUnionSdkCallback mUnionSdkCallback = new();
    static string s_uid = "", s_uname = "";

    public static readonly int maxHeight = Screen.height / 9;
    public static readonly int spaceHeight = 10;
    public static readonly int newHeight = maxHeight - 10;

    /// <summary>The publisher user id learnt at login; empty before.</summary>
    public static string uid { get { lock (Gate) return s_uid; } }

    /// <summary>The publisher user name learnt at login; empty before.</summary>
    public static string uname { get { lock (Gate) return s_uname; } }

    /// <summary>The buttons in their rows (1 to 7): caption and action.</summary>
    internal static readonly (string Label, System.Action Act)[] Buttons =
    [
        ("Login", () => login(mUnionSdkCallback)),
        ("Logout", () => logout(mUnionSdkCallback)),
        ("Pay For Quv Only", () => pay(QuvPayment(), mUnionSdkCallback)),
        ("Pay For CP Only", () => pay(CpPayment(), mUnionSdkCallback)),
        ("Show FAQ", () => showFAQ(new Dictionary<string, string> { ["nick"] = "昵称1", ["level"] = "6", ["role_id"] = "111231423" })),
        ("openUserCenterPhone", () => openUserCenter(QuvJsonParam.Builder().put("areaId", "101").put("page", "phone").toJson())),
        ("tool", () => tool("country", mUnionSdkCallback)),
    ];

    protected override void Start() => init(mUnionSdkCallback);

    public void OnGUI()
    {
        GUI.skin.label.fontSize = 50;
        GUI.skin.button.fontSize = 40;
        GUI.Label(Row(0), Title);
        for (int i = 0; i < Buttons.Length; i++)
            if (GUI.Button(Row(i + 1), Buttons[i].Label)) Buttons[i].Act();
        ShowToast();
    }

    static RectF Row(int row) => new(50, spaceHeight + row * maxHeight, Screen.width - 100, newHeight);

    /// <summary>Queues a toast; safe from any thread.</summary>
    public static void message(string msg)
    {
        lock (Gate) showMsgList.Add(new NoticeMsg(msg, DateTime.Now, Time.realtimeSinceStartupAsDouble));
    }

    /// <summary>Draws the front toast; once it has shown for 3 s it leaves and the next one's time starts.</summary>
    void ShowToast()
    {
        string text;
        lock (Gate)
        {
            if (showMsgList.Count == 0) return;
            var first = showMsgList[0];
            text = first.msg;
            double now = Time.realtimeSinceStartupAsDouble;
            if (now - first.frontSince > ToastSeconds)
            {
                showMsgList.RemoveAt(0);
                if (showMsgList.Count > 0)
                {
                    showMsgList[0].beginTime = DateTime.Now;
                    showMsgList[0].frontSince = now;
                }
            }
        }
        GUI.skin.box.fontSize = 20;
        GUI.skin.box.background = ToastBackground; // opaque: on a short screen the toast lies over the last row
        GUI.Box(new RectF(0, Screen.height - 150, Screen.width, 100), text);
    }

    /// <summary>The toasts waiting, oldest first (tests).</summary>
    internal static NoticeMsg[] Toasts()
    {
        lock (Gate) return showMsgList.ToArray();
    }

    /// <summary>Back to the first-use state (tests).</summary>
    internal static void ResetState()
    {
        lock (Gate)
        {
            showMsgList.Clear();
            s_uid = s_uname = "";
        }
    }

    static QuvSDKPayInfo QuvPayment()
    {
        lock (Gate)
            return new QuvSDKPayInfo
            {
                uid = s_uid, roleId = "0", proId = "B001", proNum = "1", price = "30", currency = "CNY", areaId = "100",
                uname = s_uname, proName = "Gold", memo = "This is gold",
            };
    }

    static QuvSDKPayInfo CpPayment()
    {
        lock (Gate) return new QuvSDKPayInfo { uid = s_uid, cpOrderId = "AX0DFJASD13", price = "1", memo = "This is gold" };
    }

    static void SetUser(string id, string name)
    {
        lock (Gate)
        {
            s_uid = id;
            s_uname = name;
        }
    }
}
