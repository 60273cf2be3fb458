/*
 * Checks the helper singleton's clock, hashing, file, URL and sorting calls against a real temp
 * folder and replaced engine hooks. The tests share one helper instance, so a test swaps in a
 * fixed TimeProvider or a URL opener, and Dispose puts the system clock back, resets Application
 * and deletes the folder. xUnit builds a new object of the class for each test case, so each case
 * has its own folder, while the "Engine" collection keeps tests that use the same statics from
 * running in parallel.
 */
using System.Text;
using Engine;

namespace Shell.Tests.Content;

/// <summary>The helper is a process-wide singleton and OpenURL goes through the engine's statics.</summary>
[Collection("Engine")]
public sealed class FuncHelperUtilTests : IDisposable
{
    private readonly FuncHelperUtil _util = FuncHelperUtil.getInstance();
    private readonly string _dir = Directory.CreateTempSubdirectory("helper-").FullName;

    public void Dispose()
    {
        _util.TimeSource = TimeProvider.System;
        Application.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// TimeProvider derives its local time from these two members, so overriding both fixes local
    /// time as well as UTC, whatever zone the machine is in.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset utc, TimeZoneInfo zone) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => utc;
        public override TimeZoneInfo LocalTimeZone => zone;
    }

    /// <summary>
    /// A custom zone made this way has no daylight saving rules, so the offset holds on every date.
    /// </summary>
    private static TimeZoneInfo Zone(int minutes) =>
        TimeZoneInfo.CreateCustomTimeZone("test" + minutes, TimeSpan.FromMinutes(minutes), "test", "test");

    [Theory]
    [InlineData(-300)] // minus five hours
    [InlineData(0)]
    [InlineData(330)]  // +05:30: whole hours alone would be 30 minutes off
    [InlineData(345)]  // +05:45
    [InlineData(-570)] // -09:30
    public void Current_time_is_the_true_universal_seconds_in_every_zone(int offsetMinutes)
    {
        var now = new DateTimeOffset(2026, 12, 26, 11, 22, 33, 250, TimeSpan.Zero);
        _util.TimeSource = new FixedTime(now, Zone(offsetMinutes));

        Assert.Equal((uint)now.ToUnixTimeSeconds(), _util.getCurrentTime());
        // The millisecond clock keeps the local offset in, with the fraction of the second.
        Assert.Equal(now.ToUnixTimeSeconds() + offsetMinutes * 60 + 0.25, _util.getCurrentMilTime(), 3);
    }

    /// <summary>
    /// June 1969 gives a negative count, and a uint of seconds runs out in February 2106, so 2107
    /// is too large. Both must throw instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData(1969)]
    [InlineData(2107)]
    public void Current_time_outside_the_unsigned_range_is_an_error(int year)
    {
        _util.TimeSource = new FixedTime(new DateTimeOffset(year, 6, 1, 0, 0, 0, TimeSpan.Zero), Zone(0));
        Assert.Throws<InvalidOperationException>(() => _util.getCurrentTime());
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    public void Md5_is_32_lower_case_hex_digits_of_the_utf8_bytes(string input, string expected)
    {
        Assert.Equal(expected, _util.GetMD5WithString(input));
    }

    [Fact]
    public void Files_are_read_by_their_byte_order_mark_and_written_without_one()
    {
        var utf16 = Path.Combine(_dir, "utf16.txt");
        // Encoding.Unicode writes UTF-16 with a byte order mark. GetBytes has to recognise the
        // mark and return the text re-encoded as UTF-8, without any mark in front.
        File.WriteAllText(utf16, "héllo 世界", Encoding.Unicode);
        Assert.Equal(Encoding.UTF8.GetBytes("héllo 世界"), _util.GetBytes(utf16));

        // Neither "new" nor "deeper" exists yet, so WriteFile must create both folders.
        var written = Path.Combine(_dir, "new", "deeper", "out.txt");
        _util.WriteFile(written, "世界");
        Assert.Equal(Encoding.UTF8.GetBytes("世界"), File.ReadAllBytes(written));
        // One byte replaces six, so leftovers would show if the old content were not cut off.
        _util.WriteFile(written, "x");
        Assert.Equal("x", File.ReadAllText(written));

        Assert.Equal("世界", _util.BytesToString(_util.StringToBytes("世界")));
        Assert.Throws<FileNotFoundException>(() => _util.GetBytes(Path.Combine(_dir, "missing.txt")));
    }

    [Fact]
    public void Files_are_listed_with_or_without_subfolders()
    {
        _util.WriteFile(Path.Combine(_dir, "a.lua"), "");
        _util.WriteFile(Path.Combine(_dir, "b.txt"), "");
        _util.WriteFile(Path.Combine(_dir, "sub", "c.lua"), "");

        Assert.Equal(["a.lua"], _util.GetFiles(_dir, "*.lua", false).Select(Path.GetFileName));
        // The file system promises no listing order, so the names are sorted before they are
        // compared.
        Assert.Equal(["a.lua", "c.lua"], _util.GetFiles(_dir, "*.lua", true).Select(Path.GetFileName).Order());
        // A missing folder gives an empty list, unlike a missing file in GetBytes, which throws.
        Assert.Empty(_util.GetFiles(Path.Combine(_dir, "nope"), "*", true));
    }

    [Theory]
    [InlineData("https://example.com/news?id=3", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("HTTPS://Example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("xdg-open; rm -rf ~", false)]
    [InlineData("/usr/bin/calc", false)]
    [InlineData("www.example.com", false)]
    [InlineData("", false)]
    [InlineData("ftp://example.com/a", false)]
    [InlineData("http://user@example.com/", false)]
    [InlineData("https://exa\u200Bmple.com/", false)]
    public void Only_absolute_web_addresses_are_opened(string url, bool opened)
    {
        var seen = new List<string>();
        Application.UrlOpener = seen.Add;
        using var log = Debug.Capture();

        _util.OpenURL(url); // never an error to the script

        Assert.Equal(opened ? 1 : 0, seen.Count);
        if (opened) Assert.StartsWith(url.ToLowerInvariant()[..4], seen[0]);
        else Assert.True(log.Contains("FuncHelperUtil OpenURL: not an absolute http or https address", LogLevel.Warning));
    }

    [Fact]
    public void The_comparer_orders_reference_entries_by_ordinal_key()
    {
        var entries = new List<ReferenceCollectorData> { new() { key = "b" }, new() { key = "B" }, new() { key = "a" }, new() { key = "_" } };
        entries.Sort(new ReferenceCollectorDataComparer());
        // Ordinal order follows the character codes: B is 66, _ is 95, a is 97 and b is 98. A
        // culture-aware comparison would place them differently.
        Assert.Equal(["B", "_", "a", "b"], entries.Select(e => e.key));
    }
}
