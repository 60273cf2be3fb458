using System.Globalization;
using Engine;

/// <summary>
/// The build's channel, environment and language as the scripts see them, with the content addresses derived
/// from them, the network reachability and the content-package cache. Everything is read-only for the scripts
/// except the language override (<see cref="setLangDynamic"/>).
/// </summary>
public static class GlobalConstant
{
    public enum SDKType
    {
        NONE = 0, TESSIL = 1, BRIMEL = 2, PELLAM = 3, HARVO = 4, FENWA = 5, ULVARON = 6, ZEQ = 7,
        ZEQ_SIMULATE = 8, VYT = 9, PELLAM_INLAND = 10, KESP = 11,
    }

    public enum EnvirType { DEV = 0, STG = 1, PRD = 2 }

    public enum R18Type { General = 0, R18 = 1 }

    public enum LanguageType { ALPHA = -1, JP = 0, CN = 1, TC = 2, EN = 3, KR = 4, TH = 5 }

    public enum PackABType { GUIDE = 0, NECESSARY_AB = 1, ALL_AB = 2 }

    public enum IOSReviewType { IOS_REVIEW_FIRST = 0, IOS_REVIEW_NEXT = 1 }

    /// <summary>Configuration key of the publisher's resource-server base (its path ends in "/game2.0/").</summary>
    public const string WebUrlBaseKey = "channel.webUrlBase";
    /// <summary>Configuration key of the publisher platform's web origin.</summary>
    public const string GameUrlKey = "channel.gameUrl";
    public const string DefaultWebUrlBase = "https://res.landscape.example/game2.0/";
    public const string DefaultGameUrl = "https://game.landscape.example/";

    // The scripts read these but never write them: only setLangDynamic changes the override and only a read of
    // CurLanguage the recorded language; the rest are fixed for the build.
    public static string WebUrlSpecial { get; } = "";
    public static bool IS_iOS_REVIEW { get; } = false;
    public static SDKType sdkEditor { get; } = SDKType.NONE;
    public static LanguageType languageDynamic { get; private set; } = LanguageType.ALPHA;
    public static LanguageType language { get; private set; } = LanguageType.JP;

    // ---- constant answers of this build

    public static string Platform => "Android";
    public static string PlatformFileName => "Android";
    public static string Version => Application.version;

    public static bool IS_SDK_NONE => false;
    public static bool IS_TESSIL => false;
    public static bool IS_BRIMEL => false;
    public static bool IS_PELLAM => false;
    public static bool IS_HARVO => false;
    public static bool IS_FENWA => false;
    public static bool IS_ULVARON => false;
    public static bool IS_ZEQ => false;
    public static bool IS_ZEQ_SIMULATE => false;
    public static bool IS_VYT => false;
    public static bool IS_KESP => false;
    public static bool IS_PELLAM_INLAND => true;
    public static bool IS_R18 => false;
    public static bool IS_STG => false;
    public static bool IS_PRD => true;
    public static bool IS_ALL_AB => false;
    public static bool IS_IOS_REVIEW_FIRST => false;
    public static string PRD_FN_REVIEW => "review";
    public static string PRD_FN_ONLINE => "online";

    /// <summary>The editor's channel, which this build never sets (so NONE although the build is the inland
    /// publisher's); setting it does nothing.</summary>
    public static SDKType CurSDK
    {
        get => sdkEditor;
        set { }
    }

    /// <summary>The package language, CN in this build; each read records it in <see cref="language"/>.
    /// Setting it does nothing.</summary>
    public static LanguageType CurLanguage
    {
        get
        {
            language = LanguageType.CN;
            return language;
        }
        set { }
    }

    // ---- addresses and paths, each ending in "/"

    public static string WebUrl => WithSlash(ConfiguredUrl(WebUrlBaseKey, DefaultWebUrlBase)) + "cn/android/";

    public static string StaticDataPath => Format("{0}static/{1}/");

    public static string VersionCSVPath => Format("{0}{1}_version/");

    public static string ServerDataPath => Format("{0}{1}/");

    public static string PersistentDataPath => Application.persistentDataPath + "/" + "Android" + "/";

    public static string StreamingAssetsPath => Application.streamingAssetsPath + "/";

    public static string GameURL => WithSlash(ConfiguredUrl(GameUrlKey, DefaultGameUrl));

    // ---- language

    /// <summary>
    /// Overrides the language with a decimal number; a number that is not a language changes nothing. A text
    /// that is not a whole number is an error to the caller.
    /// </summary>
    public static void setLangDynamic(string lang)
    {
        if (lang == null || !long.TryParse(lang.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new ArgumentException($"setLangDynamic: \"{lang}\" is not a number", nameof(lang));
        if (n >= (long)LanguageType.ALPHA && n <= (long)LanguageType.TH) languageDynamic = (LanguageType)n;
    }

    public static bool isLangDynamicSameWithPack() =>
        languageDynamic == LanguageType.ALPHA || CurLanguage == languageDynamic;

    public static bool IS_JP => IsLanguage(LanguageType.JP);
    public static bool IS_CN => IsLanguage(LanguageType.CN);
    public static bool IS_TC => IsLanguage(LanguageType.TC);
    public static bool IS_EN => IsLanguage(LanguageType.EN);
    public static bool IS_KR => IsLanguage(LanguageType.KR);
    public static bool IS_TH => IsLanguage(LanguageType.TH);

    private static bool IsLanguage(LanguageType which) =>
        languageDynamic == which || (languageDynamic == LanguageType.ALPHA && CurLanguage == which);

    // ---- network and content-package cache

    public static bool IsNetworkReachability =>
        Application.internetReachability is NetworkReachability.ReachableViaCarrierDataNetwork
            or NetworkReachability.ReachableViaLocalAreaNetwork;

    public static void CacheCompressionEnabled(bool enabled) => ContentPackageCache.CompressionEnabled = enabled;

    public static string[] GetAllCachePaths() => ContentPackageCache.GetAllCachePaths();

    public static Hash128[] GetCachedVersions(string assetBundleName) => ContentPackageCache.GetCachedVersions(assetBundleName);

    public static bool ClearCache() => ContentPackageCache.ClearCache();

    private static string Format(string format) =>
        string.Format(CultureInfo.InvariantCulture, format, WebUrl, PlatformFileName.ToLowerInvariant());

    // A configured address must be an absolute http(s) URL; a bad one is an error naming its key.
    private static string ConfiguredUrl(string key, string fallback) => Config.GetUrl(key) is not null ? Config.Get(key)!.Trim() : fallback;

    private static string WithSlash(string url) => url.EndsWith('/') ? url : url + "/";
}
