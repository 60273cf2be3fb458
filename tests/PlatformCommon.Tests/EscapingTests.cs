/*
 * Pins down the exact text that URL and form helpers produce, since one different character would
 * change a signature or a request. The first class covers percent-escaping for data strings, path
 * segments and whole URIs, with the base library as the reference for data strings. The second
 * covers query strings, form text, ASCII conversion and joining paths. The helpers are static, so
 * the cases share no state and may run in any order.
 */
using PlatformCommon;

namespace PlatformCommon.Tests;

public class EscapingTests
{
    /// <summary>
    /// Characters outside ASCII are escaped per UTF-8 byte, so é gives two escapes, 日 three and the
    /// emoji four.
    /// </summary>
    [Theory]
    [InlineData("AZaz09-._~", "AZaz09-._~")]
    [InlineData("a b", "a%20b")]
    [InlineData("a+b=c&d", "a%2Bb%3Dc%26d")]
    [InlineData("/?#%", "%2F%3F%23%25")]
    [InlineData("é", "%C3%A9")]
    [InlineData("日本", "%E6%97%A5%E6%9C%AC")]
    [InlineData("😀", "%F0%9F%98%80")]
    [InlineData("{\"a\":1}", "%7B%22a%22%3A1%7D")]
    [InlineData("", "")]
    public void Data_string_escaping_follows_RFC_3986(string input, string expected)
    {
        // The SDKs escape data strings with the base library; their twice-escaped form must agree with it.
        Assert.Equal(expected, Uri.EscapeDataString(input));
        Assert.Equal(input, UriEscape.Unescape(expected));
        // In the second pass the percent signs of the first are escaped too: "a b" becomes a%20b,
        // then a%2520b.
        var twice = new System.Text.StringBuilder();
        UriEscape.AppendEscaped(twice, input, twice: true);
        Assert.Equal(Uri.EscapeDataString(Uri.EscapeDataString(input)), twice.ToString());
    }

    /// <summary>
    /// Half a surrogate pair has no UTF-8 form, so U+FFFD takes its place, with the bytes EF BF BD.
    /// The twice-escaped form must make the same substitution.
    /// </summary>
    [Fact]
    public void A_lone_surrogate_is_escaped_as_the_replacement_character()
    {
        Assert.Equal("%EF%BF%BDx", Uri.EscapeDataString("\uD800x"));
        var twice = new System.Text.StringBuilder();
        UriEscape.AppendEscaped(twice, "\uD800x", twice: true);
        Assert.Equal("%25EF%25BF%25BDx", twice.ToString());
    }

    /// <summary>
    /// A slash inside a value is encoded, so "1/../admin" stays one segment and cannot climb to
    /// another path.
    /// </summary>
    [Theory]
    [InlineData("@me", "@me")]
    [InlineData("@self", "@self")]
    [InlineData("a:b!$&'()*+,;=", "a:b!$&'()*+,;=")]
    [InlineData("1/../admin", "1%2F..%2Fadmin")]
    [InlineData("x?y#z", "x%3Fy%23z")]
    [InlineData("a b%", "a%20b%25")]
    public void Path_segments_keep_at_colon_and_sub_delimiters_and_encode_the_rest(string input, string expected) =>
        Assert.Equal(expected, UriEscape.EscapePathSegment(input));

    /// <summary>
    /// Dots are unreserved and escaping would leave them as they are, yet URL handling reads these
    /// segments as "here" and "up one". They are therefore refused with an exception.
    /// </summary>
    [Theory]
    [InlineData(".")]
    [InlineData("..")]
    public void Dot_segments_are_refused(string segment) =>
        Assert.Throws<ArgumentException>(() => UriEscape.EscapePathSegment(segment, "guid"));

    /// <summary>
    /// Separators stay, so a whole URI can be passed, but a percent sign is itself escaped to %25.
    /// </summary>
    [Fact]
    public void Uri_string_escaping_keeps_reserved_characters() =>
        Assert.Equal("a%20b/c?d=e&f#g%25%7B", UriEscape.EscapeUriString("a b/c?d=e&f#g%{"));
}

public class QueryTextTests
{
    /// <summary>
    /// A null value removes the pair, while an empty one keeps its name and equals sign.
    /// </summary>
    [Fact]
    public void Query_string_drops_null_values_keeps_empty_ones_and_the_order()
    {
        var pairs = new KeyValuePair<string, string?>[] { new("b", "1 2"), new("skip", null), new("a", ""), new("fields", "id,nickname") };
        Assert.Equal("b=1%202&a=&fields=id%2Cnickname", QueryText.ToQueryString(pairs));
        Assert.Equal("", QueryText.ToQueryString([]));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("x", "x")]
    [InlineData(12, "12")]
    [InlineData(true, "True")]
    public void Value_rule_of_simple_values(object? value, string? expected) => Assert.Equal(expected, QueryText.ValueToText(value));

    /// <summary>
    /// Items go through the same rule as single values and are joined by commas; a string item
    /// stays whole and is not split into characters.
    /// </summary>
    [Fact]
    public void Value_rule_joins_sequences()
    {
        Assert.Equal("id,nickname", QueryText.ValueToText(new List<string> { "id", "nickname" }));
        Assert.Equal("1,2,True", QueryText.ValueToText(new object[] { 1, 2L, true }));
        Assert.Equal("1.5", QueryText.ValueToText(1.5));
    }

    /// <summary>
    /// Normalizing sorts the pairs by name; otherwise the given order stays. The quote goes around
    /// the whole name=value pair and may be empty but not null.
    /// </summary>
    [Fact]
    public void EncodeQuery_normalized_sorts_and_quotes()
    {
        var map = new KeyValuePair<string, string>[] { new("b", "1"), new("a", "2") };
        Assert.Equal("a=2&b=1", QueryText.EncodeQuery(map, true, ""));
        Assert.Equal("b=1&a=2", QueryText.EncodeQuery(map, false, ""));
        Assert.Equal("\"b=1\"&\"a=2\"", QueryText.EncodeQuery(map, false, "\""));
        Assert.Throws<ArgumentNullException>("map", () => QueryText.EncodeQuery(null!, false, ""));
        Assert.Throws<ArgumentNullException>("quote", () => QueryText.EncodeQuery(map, false, null!));
    }

    /// <summary>
    /// Leading question marks are dropped. A part without exactly one equals sign keeps its name
    /// but gets a null value, so "a=1=2" loses its value and the gap in "&amp;&amp;" becomes a pair
    /// with an empty name.
    /// </summary>
    [Theory]
    [InlineData("??a=1&b", "a=1|b=<null>")]
    [InlineData("", "")]
    [InlineData("?", "")]
    [InlineData("a=1=2&&x=%20", "a=<null>|=<null>|x=%20")]
    public void ParseQueryString_splits_without_decoding(string query, string expected)
    {
        var text = string.Join("|", QueryText.ParseQueryString(query).Select(p => p.Key + "=" + (p.Value ?? "<null>")));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void ParseQueryString_rejects_null() => Assert.Throws<ArgumentNullException>("query", () => QueryText.ParseQueryString(null!));

    /// <summary>
    /// Unlike data-string escaping, a space becomes a plus sign, hex digits are lower case, and *
    /// and ( stay as they are.
    /// </summary>
    [Theory]
    [InlineData("a b", "a+b")]
    [InlineData("x@y&z=1/2", "x%40y%26z%3d1%2f2")]
    [InlineData("é", "%c3%a9")]
    [InlineData("a-b_c.d*(", "a-b_c.d*(")]
    public void Form_escaping_is_the_engine_style(string input, string expected)
    {
        Assert.Equal(expected, QueryText.EscapeForm(input));
        Assert.Equal(input, QueryText.UnescapeForm(expected));
    }

    /// <summary>
    /// Each UTF-16 unit outside ASCII becomes one question mark, so four characters give four
    /// bytes.
    /// </summary>
    [Fact]
    public void StringToAscii_replaces_non_ascii_units()
    {
        Assert.Equal("ab??"u8.ToArray(), QueryText.StringToAscii("abé日"));
    }

    /// <summary>
    /// A slash already at the end is not doubled, and an empty path adds none.
    /// </summary>
    [Theory]
    [InlineData("http://h/api", "people x", "/api/people%20x")]
    [InlineData("http://h/api/", "p", "/api/p")]
    [InlineData("http://h/api", "", "/api")]
    public void AppendEncodedPath_puts_one_slash(string start, string path, string expected)
    {
        var b = new UriBuilder(start);
        QueryText.AppendEncodedPath(b, path);
        Assert.Equal(expected, b.Path);
    }
}
