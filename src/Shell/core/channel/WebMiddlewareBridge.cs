using Engine;

/// <summary>A payment request for the hosting web page.</summary>
public class WebglPayData
{
    public string skuid = "";
    public int itemPrice;
    public string itemName = "";
    public string itemDescription = "";
    /// <summary>The address of the item's picture.</summary>
    public string itemPng = "";
}

namespace WebMiddleware
{
    /// <summary>Nothing in the shell fills or reads it.</summary>
    public class Data
    {
        public string main_thread_name = "";
    }

    /// <summary>
    /// The bridge to the web page that hosts the browser edition: it calls the page's functions by name and
    /// receives the page's answers as messages to the persistent object "Bridge". This edition has no hosting
    /// page, so the calls reach nothing; the profile values and two settings are kept all the same.
    /// </summary>
    public class Bridge : MonoBehaviour
    {
        public const string ObjectName = "Bridge";
        public const string NewPlayerKey = "WEB_IsNewPlayer";
        public const string WebIdKey = "SDK_WEB_ID";

        public static Bridge? _instance;

        /// <summary>One pending callback, shared by the profile and payment calls; only "SetProfile" answers it.</summary>
        public Action<string?>? doneAction;

        public string id = "";
        public string nickName = "";
        public string userType = "";

        private static bool s_tornDown;

        static Bridge() => ClientTeardown.RegisterCallbackRelease(ReleaseScriptCallbacks);

        public static Bridge instance
        {
            get
            {
                if (_instance == null || _instance.IsDestroyed)
                {
                    var go = new GameObject(ObjectName);
                    _instance = go.AddComponent<Bridge>();
                    go.name = ObjectName;
                    GameObject.DontDestroyOnLoad(go);
                }
                return _instance;
            }
        }

        public static bool IsNewPlayer() => SettingsStore.GetInt(NewPlayerKey, 0) == 0;

        public static void SetNotNewPlayer()
        {
            SettingsStore.SetInt(NewPlayerKey, 1);
            SettingsStore.Save();
        }

        public void GetProfile(Action<string?>? doneAction)
        {
            SetDone(doneAction, nameof(GetProfile));
            CallPage("GetProfile", "");
        }

        public void PostPayment(WebglPayData data, Action<string?>? doneAction)
        {
            ArgumentNullException.ThrowIfNull(data);
            SetDone(doneAction, nameof(PostPayment));
            CallPage("PostPayment", data.skuid, data.itemPrice, data.itemName, data.itemDescription, data.itemPng);
        }

        public string GetID() => id;
        public string GetNickName() => nickName;
        public string GetUserType() => userType;

        public bool IsZeqInitialized => id.Length != 0;

        // ---- page messages

        /// <summary>"id&amp;nickName": stores both and the id setting, then answers the pending callback with null.</summary>
        public void SetProfile(string? param)
        {
            var parts = (param ?? "").Split('&');
            id = parts[0];
            nickName = parts.Length > 1 ? parts[1] : "";
            SettingsStore.SetString(WebIdKey, id);
            SettingsStore.Save();
            CallbackSlot.Answer(ref doneAction, null, clear: true, s_tornDown, ObjectName, nameof(SetProfile));
        }

        public void SetUserType(string? param) => userType = param ?? "";

        protected override void OnDestroy() => CallbackSlot.Release(ref doneAction);

        private void SetDone(Action<string?>? callback, string call)
        {
            if (callback != null) s_tornDown = false;
            CallbackSlot.Set(ref doneAction, callback, ObjectName, call);
        }

        // Only the browser edition has a hosting page; here its functions are not there to call.
        private static void CallPage(string function, params object?[] args) =>
            Debug.Log($"Bridge: the page function {function} ({args.Length} argument(s)) is not available in this edition");

        private static void ReleaseScriptCallbacks()
        {
            s_tornDown = true;
            var bridge = _instance;
            if (bridge != null) CallbackSlot.Release(ref bridge.doneAction);
        }
    }
}
