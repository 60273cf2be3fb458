using System.Security.Cryptography;
using System.Text;
using Engine;
using LuaBinding;

/// <summary>
/// The scripts' utility object: time, file, text and hash functions. Reached through <see cref="getInstance"/>.
/// </summary>
public sealed class FuncHelperUtil
{
    private static FuncHelperUtil? m_instance;

    /// <summary>Ticks (100 ns) of 1 January 1970, 00:00:00, taken when the object is created.</summary>
    public static long m_tick;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The clock and time zone the time functions read; tests put their own here.</summary>
    [LuaHidden]
    public TimeProvider TimeSource { get; set; } = TimeProvider.System;

    private FuncHelperUtil()
    {
        m_tick = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified).Ticks;
    }

    public static FuncHelperUtil getInstance() => m_instance ??= new FuncHelperUtil();

    /// <summary>
    /// Whole seconds since 1 January 1970 in universal time. The full time-zone offset is removed, minutes
    /// included, so zones such as +05:30 and +05:45 get the true value too.
    /// </summary>
    public uint getCurrentTime()
    {
        long ticks = TimeSource.GetUtcNow().UtcTicks - m_tick;
        long seconds = ticks / TimeSpan.TicksPerSecond;
        if (ticks < 0 || seconds > uint.MaxValue)
            throw new InvalidOperationException(
                $"FuncHelperUtil getCurrentTime: the clock ({TimeSource.GetUtcNow():u}) is outside 1970 to 2106");
        return (uint)seconds;
    }

    /// <summary>Seconds since 1 January 1970 by the local clock, with the fraction, the time-zone offset left in.</summary>
    public double getCurrentMilTime() =>
        (TimeSource.GetLocalNow().DateTime.Ticks - m_tick) / (double)TimeSpan.TicksPerSecond;

    /// <summary>The file read as text (a byte-order mark selects its encoding), encoded as UTF-8.</summary>
    public byte[] GetBytes(string filePath) => Encoding.UTF8.GetBytes(File.ReadAllText(filePath));

    public byte[] StringToBytes(string str) => Encoding.UTF8.GetBytes(str);

    public string BytesToString(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    /// <summary>Paths of the files in <paramref name="path"/> that match the pattern; empty when the folder does not exist.</summary>
    public string[] GetFiles(string path, string searchPattern, bool isRecursive)
    {
        if (!Directory.Exists(path)) return [];
        return Directory.GetFiles(path, searchPattern,
            isRecursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly);
    }

    /// <summary>Writes <paramref name="content"/> as UTF-8 without a byte-order mark, creating the folder when needed.</summary>
    public void WriteFile(string outpath, string content)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(outpath));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllText(outpath, content, Utf8NoBom);
    }

    /// <summary>The MD5 digest of the UTF-8 bytes of <paramref name="input"/>: 32 lower-case hexadecimal digits.</summary>
    public string GetMD5WithString(string input) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input)));

    /// <summary>
    /// Opens an absolute http or https address in the system browser. Anything else a script hands over (other
    /// schemes, relative or malformed text) is logged and not opened; the script gets no error.
    /// </summary>
    public void OpenURL(string url)
    {
        if (IsWebAddress(url, out var uri))
        {
            Application.OpenURL(uri.AbsoluteUri);
            return;
        }
        Debug.LogWarning($"FuncHelperUtil OpenURL: not an absolute http or https address, not opened: {ForLog(url)}");
    }

    internal static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    // A link may carry tokens in its query: the log keeps what comes before it, shortened.
    internal static string ForLog(string? url)
    {
        if (url == null) return "(null)";
        int query = url.IndexOfAny(['?', '#']);
        var shown = query >= 0 ? url[..query] : url;
        if (shown.Length > 80) shown = shown[..80] + "...";
        return "\"" + new string(shown.Select(c => char.IsControl(c) ? '?' : c).ToArray()) + "\"";
    }
}
