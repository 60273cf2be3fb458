/*
 * Answers device queries from the .NET runtime and the current UI culture at each read, caching
 * nothing itself; the language query goes through LanguageOf, which works for any culture.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>What the device tells about itself, read from the desktop the client runs on.</summary>
public static class SystemInfo
{
    public static string deviceModel => RuntimeInformation.OSDescription;
    public static string deviceName => Environment.MachineName;
    public static string operatingSystem => RuntimeInformation.OSDescription;
    public static int processorCount => Environment.ProcessorCount;
    public static string processorType => RuntimeInformation.ProcessArchitecture.ToString();
    /// <summary>
    /// Memory available to the garbage collector in whole mebibytes, the remainder dropped:
    /// 8,589,934,592 bytes gives 8192.
    /// </summary>
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public static string deviceUniqueIdentifier => Environment.MachineName;

    /// <summary>The language of the user's culture; <see cref="SystemLanguage.Unknown"/> where the engine has none.</summary>
    public static SystemLanguage systemLanguage => LanguageOf(CultureInfo.CurrentUICulture);

    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        // Both scripts share "zh", so the full name decides: "zh-Hant-SG" is Traditional, plain
        // "zh" Simplified.
        if (culture.TwoLetterISOLanguageName == "zh")
            return culture.Name is "zh-TW" or "zh-HK" or "zh-MO" || culture.Name.Contains("Hant", StringComparison.Ordinal)
                ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        // The enum's spelling differs from the English name, so the name lookup below could not
        // find it.
        if (culture.TwoLetterISOLanguageName == "hu") return SystemLanguage.Hugarian;
        // The parent sheds the region, so "de-AT" is looked up as "German".
        var english = culture.IsNeutralCulture ? culture.EnglishName : culture.Parent.EnglishName;
        return Enum.TryParse(english.Replace(" ", ""), out SystemLanguage language) ? language : SystemLanguage.Unknown;
    }
}
