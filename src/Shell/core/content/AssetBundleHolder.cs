using Engine;
using LuaBinding;

/// <summary>
/// Remembers the content packages an object uses and hands them back to the scripts' package manager when the
/// object is destroyed (or when the holder is told to start over).
/// </summary>
public class AssetBundleHolder : MonoBehaviour
{
    /// <summary>The scripts' package manager, a Lua table seen through this interface.</summary>
    public interface LuaABManager
    {
        void unload(string key, string ui);
    }

    private const string ManagerPath = "uf_assetBundleManager";

    /// <summary>Keys of the packages the object holds, in the order added.</summary>
    public List<string> m_allBundleKey = new();

    /// <summary>Fetched from the scripts once and kept until the teardown releases it.</summary>
    public static LuaABManager? luaABManager;

    static AssetBundleHolder()
    {
        // The manager is a script table: it must be let go before the Lua environment is disposed.
        ClientTeardown.RegisterCallbackRelease(ReleaseManager);
    }

    /// <summary>
    /// Adds <paramref name="bundlekey"/> to the holder of <paramref name="go"/> (adding a holder when it has
    /// none). Answers true when the key was already held (nothing changes); otherwise releases what the holder
    /// held first when <paramref name="clearOld"/>, appends the key and answers false.
    /// </summary>
    public static bool s_addHolder(GameObject go, string bundlekey, bool clearOld)
    {
        var holder = go.GetComponent<AssetBundleHolder>() ?? go.AddComponent<AssetBundleHolder>();
        if (holder.m_allBundleKey.Contains(bundlekey)) return true;
        if (clearOld) holder.dispose();
        holder.m_allBundleKey.Add(bundlekey);
        return false;
    }

    /// <summary>Unloads every held package through the scripts' manager, in order, and empties the list.</summary>
    public void dispose()
    {
        var env = LuaBehaviourBase.GetLuaEnv();
        if (env == null) return;
        luaABManager ??= env.Global.GetInPath<LuaABManager>(ManagerPath);
        if (m_allBundleKey.Count == 0) return;
        var manager = luaABManager ?? throw new InvalidOperationException(
            $"AssetBundleHolder on '{name}': the scripts define no \"{ManagerPath}\"; {m_allBundleKey.Count} package(s) stay loaded");

        string ui = name;
        // A key leaves the list once it is unloaded, so a failing unload never makes a later call repeat
        // the ones before it.
        while (m_allBundleKey.Count > 0)
        {
            manager.unload(m_allBundleKey[0], ui);
            m_allBundleKey.RemoveAt(0);
        }
    }

    protected override void OnDestroy() => dispose();

    private static void ReleaseManager()
    {
        var held = luaABManager;
        luaABManager = null;
        if (held is LuaInterfaceProxy proxy) proxy.Table.Dispose();
    }
}
