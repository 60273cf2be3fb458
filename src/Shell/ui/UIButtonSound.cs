using Engine;
using LuaBinding;

/// <summary>
/// Plays <see cref="soundPath"/> through the scripts' sound manager when its button is clicked, and
/// owns the default click sound that every other clicked object gets.
/// </summary>
public class UIButtonSound : MonoBehaviour
{
    /// <summary>The scripts' sound manager, a Lua table at "G_SoundManager"; both methods are called with the table as self.</summary>
    public interface LuaSoundManager
    {
        void playSound(string soundPath);

        /// <summary>Clears the scripts' mark that a sound was played and answers whether it was set.</summary>
        bool resetPlayedSoundFlag();
    }

    public const string SoundManagerGlobal = "G_SoundManager";
    public const string DefaultClickSound = "Audio/SoundEffect/Sound_buttondown";

    public string soundPath = "";
    UIButton? _buttonTarget;
    LuaSoundManager? _luaSoundManager;

    static readonly List<UIButtonSound> Live = new();
    static int _releaseRegistered;

    // The held sound manager is a script reference: the teardown lets go of it before the environment goes.
    static void EnsureReleaseRegistered()
    {
        if (Interlocked.Exchange(ref _releaseRegistered, 1) == 0) ClientTeardown.RegisterCallbackRelease(ReleaseAll);
    }

    protected override void Start()
    {
        _buttonTarget = GetComponent<UIButton>();
        _luaSoundManager = LookUpSoundManager(out var table);
        if (table != null)
        {
            lock (Live) Live.Add(this);
            EnsureReleaseRegistered();
        }
        if (_buttonTarget == null)
            Debug.LogError("ButtonSound Start error: not found 'UIButton' compoent, this.name=" + name);
        if (_luaSoundManager == null)
            Debug.LogError("ButtonSound Start error: not found 'LuaManager', this.name=" + name);
        if (!string.IsNullOrEmpty(soundPath) && _buttonTarget != null)
            EventDelegate.Add(_buttonTarget.onClick, OnButtonClick);
        base.Start();
    }

    protected override void OnDestroy()
    {
        ReleaseManager();
        lock (Live) Live.Remove(this);
        base.OnDestroy();
    }

    /// <summary>The button's click callback: plays the configured sound.</summary>
    public void OnButtonClick()
    {
        if (_luaSoundManager != null && _buttonTarget != null && !string.IsNullOrEmpty(soundPath))
            _luaSoundManager.playSound(soundPath);
    }

    /// <summary>
    /// The default click sound, at the end of every listener click: nothing when the object has its own
    /// button sound, when there is no sound manager, or when the scripts already played a sound for this
    /// click; otherwise the default sound, then the played mark is cleared once more.
    /// </summary>
    public static void CheckAndPlayDefaultButtonClickSound(GameObject? buttonTarget)
    {
        if (buttonTarget != null && buttonTarget.GetComponent<UIButtonSound>() != null) return;
        var manager = LookUpSoundManager(out var table);
        if (manager == null) return;
        using (table)
        {
            if (manager.resetPlayedSoundFlag()) return;
            manager.playSound(DefaultClickSound);
            manager.resetPlayedSoundFlag();
        }
    }

    static LuaSoundManager? LookUpSoundManager(out LuaTable? table)
    {
        table = null;
        var env = LuaBehaviourBase.luaEnv;
        if (env == null || env.IsDisposed) return null;
        var value = env.Global.Get<object>(SoundManagerGlobal);
        if (value is not LuaTable t)
        {
            (value as IDisposable)?.Dispose();
            return null;
        }
        table = t;
        return t.Cast<LuaSoundManager>();
    }

    void ReleaseManager()
    {
        if (_luaSoundManager is LuaInterfaceProxy proxy) proxy.Table.Dispose();
        _luaSoundManager = null;
    }

    static void ReleaseAll()
    {
        Interlocked.Exchange(ref _releaseRegistered, 0);
        UIButtonSound[] all;
        lock (Live)
        {
            all = Live.ToArray();
            Live.Clear();
        }
        foreach (var s in all) s.ReleaseManager();
    }
}
