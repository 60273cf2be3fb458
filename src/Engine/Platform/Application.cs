using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Reflection;

namespace Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>
/// The running application: version, folders, network reachability, links and quitting.
/// Folders come from the running engine host unless <see cref="SetFolders"/> names others.
/// </summary>
public static class Application
{
    private static readonly object Gate = new();
    private static string? _version;
    private static string? _contentDir;
    private static string? _dataDir;
    private static volatile bool _quitRequested;
    private static volatile bool _isQuitting;
    private static volatile bool _isPlaying;
    private static NetworkReachability _reachability;
    private static long _reachabilityCheckedAt = long.MinValue;
    private static Action<string> _urlOpener = DefaultUrlOpener;

    /// <summary>The application's version text: the entry assembly's informational version without the
    /// "+commit" build suffix, else its assembly version.</summary>
    public static string version
    {
        get => _version ??= ReadVersion(Assembly.GetEntryAssembly());
        set => _version = value;
    }

    /// <summary>The "Android" of the edition whose behaviour this client reproduces.</summary>
    public static string platform => "Android";

    /// <summary>True while an engine host runs (or after <see cref="SetFolders"/>).</summary>
    public static bool isPlaying => _isPlaying || EngineHost.Current is { HasQuit: false };

    /// <summary>True once <see cref="Quit"/> was called or the host began its quit step.</summary>
    public static bool isQuitting => _isQuitting || _quitRequested || EngineHost.Current is { IsQuitting: true };

    /// <summary>Set by <see cref="Quit"/>; the host loop reads it and ends after the current frame.</summary>
    public static bool QuitRequested => _quitRequested;

    /// <summary>The data folder (settings, caches, anything written).</summary>
    public static string persistentDataPath => _dataDir ?? EngineHost.Current?.DataDir ?? DefaultDataDir();
    /// <summary>The content folder (scenes, scripts, assets), read-only.</summary>
    public static string streamingAssetsPath =>
        _contentDir ?? EngineHost.Current?.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>Where the program itself lives.</summary>
    public static string dataPath => AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
    /// <summary>A cache folder under the data folder that may be cleared at any time.</summary>
    public static string temporaryCachePath => Path.Combine(persistentDataPath, "cache");

    static Application() => EngineHost.RegisterResetHook(Reset);

    /// <summary>Overrides the folders of this run (by default the running engine host's).</summary>
    public static void SetFolders(string contentDir, string dataDir)
    {
        _contentDir = Path.GetFullPath(contentDir);
        _dataDir = Path.GetFullPath(dataDir);
        _isPlaying = true;
    }

    /// <summary>Marks the application as running its quit step (window closed or frame limit reached).</summary>
    public static void BeginQuitting() => _isQuitting = true;

    /// <summary>Asks the host to end the application after the current frame.</summary>
    public static void Quit()
    {
        EngineHost.Current?.RequestQuit();
        if (_quitRequested) return;
        _quitRequested = true;
        Debug.Log("Application.Quit requested");
    }

    /// <summary>
    /// LocalArea when any network interface other than loopback is up; a desktop has no carrier network.
    /// Looked up at most once a second (scripts may ask every frame).
    /// </summary>
    public static NetworkReachability internetReachability
    {
        get
        {
            lock (Gate)
            {
                long now = Stopwatch.GetTimestamp();
                if (_reachabilityCheckedAt == long.MinValue ||
                    Stopwatch.GetElapsedTime(_reachabilityCheckedAt, now) > TimeSpan.FromSeconds(1))
                {
                    _reachability = ProbeNetwork();
                    _reachabilityCheckedAt = now;
                }
                return _reachability;
            }
        }
    }

    /// <summary>What <see cref="OpenURL"/> does with a link that passed <see cref="IsWebAddress"/>. The default logs
    /// it and opens nothing; the App may install one that starts the desktop's browser.</summary>
    public static Action<string> UrlOpener
    {
        get => _urlOpener;
        set => _urlOpener = value ?? DefaultUrlOpener;
    }

    /// <summary>Hands a web address (<see cref="IsWebAddress"/>) to the opener; any other link is logged without
    /// its query and not opened. Never throws to the caller.</summary>
    public static void OpenURL(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Debug.LogWarning("OpenURL: empty link ignored");
            return;
        }
        if (!IsWebAddress(url, out var uri))
        {
            Debug.LogWarning($"OpenURL: not an absolute http or https address, not opened: {LinkForLog(url)}");
            return;
        }
        try { _urlOpener(uri.AbsoluteUri); }
        catch (Exception e)
        {
            Debug.LogError($"OpenURL failed for {WithoutQuery(url)}: {e.Message}");
        }
    }

    /// <summary>
    /// Whether <paramref name="url"/> is an absolute http or https address whose host is a DNS name or an IP
    /// literal, without user information ("http://user@host"), control or zero-width characters; only such
    /// links reach the opener (<see cref="OpenURL"/> checks every link, whoever hands it over).
    /// </summary>
    public static bool IsWebAddress(string? url, out Uri uri) => WebAddress.TryParse(url, out uri);

    /// <summary>
    /// A link as a log may show it: quoted, without its query or fragment (they may carry tokens), shortened,
    /// control characters replaced; "(null)" for none.
    /// </summary>
    public static string LinkForLog(string? url)
    {
        if (url == null) return "(null)";
        int query = url.IndexOfAny(['?', '#']);
        var shown = query >= 0 ? url[..query] : url;
        if (shown.Length > 80) shown = shown[..80] + "...";
        return "\"" + new string(shown.Select(c => char.IsControl(c) ? '?' : c).ToArray()) + "\"";
    }

    /// <summary>Back to the start-up state (tests).</summary>
    public static void Reset()
    {
        _quitRequested = false;
        _isQuitting = false;
        _isPlaying = false;
        _contentDir = _dataDir = null;
        _version = null;
        _urlOpener = DefaultUrlOpener;
        lock (Gate) _reachabilityCheckedAt = long.MinValue;
    }

    internal static string ReadVersion(Assembly? assembly)
    {
        if (assembly == null) return "0.0.0";
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(info))
        {
            int plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    // Links may carry tokens in their query; the log keeps only scheme, host and path.
    private static void DefaultUrlOpener(string url) =>
        Debug.Log($"OpenURL (desktop: not opened): {WithoutQuery(url)}");

    private static string WithoutQuery(string url)
    {
        int cut = url.IndexOfAny(['?', '#']);
        return cut >= 0 ? url[..cut] : url;
    }

    private static string DefaultDataDir()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, "LandscapeShell");
    }

    private static NetworkReachability ProbeNetwork()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException) { }
        catch (PlatformNotSupportedException) { }
        return NetworkReachability.NotReachable;
    }
}
