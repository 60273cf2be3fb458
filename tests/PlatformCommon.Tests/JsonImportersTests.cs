using System.Globalization;
using System.Text.Json;
using PlatformCommon;

namespace PlatformCommon.Tests;

public class JsonImportersTests
{
    public class Rec
    {
        public int number;
        public string? text;
        public DateTime when;
        public DateTime? maybe;
        public int? count;
    }

    static readonly JsonSerializerOptions Options = JsonImporters.CreateOptions();

    [Theory]
    [InlineData("{\"number\":\"42\"}", 42)]
    [InlineData("{\"number\":\"-7\"}", -7)]
    [InlineData("{\"number\":5}", 5)]
    public void Text_to_integer(string json, int expected) => Assert.Equal(expected, JsonSerializer.Deserialize<Rec>(json, Options)!.number);

    [Fact]
    public void Bad_integer_text_is_a_format_error() =>
        Assert.Throws<FormatException>(() => JsonSerializer.Deserialize<Rec>("{\"number\":\"4x\"}", Options));

    [Theory]
    [InlineData("{\"text\":12}", "12")]
    [InlineData("{\"text\":true}", "True")]
    [InlineData("{\"text\":false}", "False")]
    [InlineData("{\"text\":\"t\"}", "t")]
    [InlineData("{\"text\":null}", null)]
    public void Values_to_text(string json, string? expected) => Assert.Equal(expected, JsonSerializer.Deserialize<Rec>(json, Options)!.text);

    [Fact]
    public void Text_to_date_time_with_minimum_on_failure()
    {
        var r = JsonSerializer.Deserialize<Rec>("{\"when\":\"2024-03-05 10:20:30\",\"maybe\":\"not a date\",\"count\":\"3\"}", Options)!;
        Assert.Equal(new DateTime(2024, 3, 5, 10, 20, 30), r.when);
        Assert.Equal(DateTime.MinValue, r.maybe);
        Assert.Equal(3, r.count);
    }

    [Fact]
    public void Parsing_does_not_depend_on_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var r = JsonSerializer.Deserialize<Rec>("{\"when\":\"03/05/2024 10:20:30\",\"text\":1.5}", Options)!;
            Assert.Equal(new DateTime(2024, 3, 5, 10, 20, 30), r.when);
            Assert.Equal("1.5", r.text);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Importers_are_added_once()
    {
        var options = new JsonSerializerOptions();
        Assert.True(JsonImporters.AddTo(options));
        Assert.False(JsonImporters.AddTo(options));
        Assert.Equal(3, options.Converters.Count);
    }
}

public class HttpDumpTests
{
    [Fact]
    public void Request_header_dump_leaves_out_the_authorization_and_mobile_api_token_headers()
    {
        var text = HttpDump.RequestHeaderFields("POST", new Uri("http://h/p?q=1"),
            [new("Authorization", "OAuth oauth_signature=\"x\""), new("Content-Type", "application/json"),
                new("X-MOBILEAPI-ACCESS-TOKEN", "a"), new("x-mobileapi-refresh-token", "r")]);
        Assert.Equal("## Request ##\nPOST http://h/p?q=1\n### Request Header Fields ###\nContent-Type: application/json", text);
    }

    [Theory]
    [InlineData("http://h/p?oauth_token=T1&st=S1&password=P1&q=1", "http://h/p?oauth_token=****&st=****&password=****&q=1")]
    [InlineData("http://h/p?q=1&Access_Token=A1#top", "http://h/p?q=1&Access_Token=****#top")]
    [InlineData("http://h/p?q=a%20b", "http://h/p?q=a%20b")]
    [InlineData("http://h/p", "http://h/p")]
    public void Request_dump_masks_the_secret_fields_of_the_query_and_leaves_out_cookies(string url, string shown)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.TryAddWithoutValidation("Cookie", "session=C1");
        request.Headers.TryAddWithoutValidation("Accept", "*/*");
        Assert.Equal("## Request ##\nGET " + shown + "\n### Request Header Fields ###\nAccept: */*", HttpDump.RequestHeaderFields(request));
    }

    [Fact]
    public void Response_dump_leaves_out_cookies_and_the_secret_headers_it_carries()
    {
        using var response = new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new ByteArrayContent([]) };
        response.Headers.TryAddWithoutValidation("Set-Cookie", "session=C2; Path=/");
        response.Headers.TryAddWithoutValidation("X-MOBILEAPI-ACCESS-TOKEN", "M2");
        response.Headers.TryAddWithoutValidation("x-mobileapi-refresh-token", "R2");
        response.Headers.TryAddWithoutValidation("Authorization", "Bearer B2");
        response.Headers.TryAddWithoutValidation("X-Trace", "7");
        var text = HttpDump.ResponseHeaderFields(response);
        Assert.Equal("## Response ##\nHttp Status Code: 200\n### Response Header Fields ###\nX-Trace: 7", text);
    }

    [Theory]
    [InlineData("{\"code\":\"ok\",\"result\":{\"user_id\":\"1\",\"oauth_token\":\"T\",\"oauth_token_secret\":\"S\",\"st\":\"X\"}}",
        "{\"code\":\"ok\",\"result\":{\"user_id\":\"1\",\"oauth_token\":\"****\",\"oauth_token_secret\":\"****\",\"st\":\"****\"}}")]
    [InlineData("{\"result\":{\"session_id\":\"s\",\"autologin_token\":\"a\",\"mobileapi_access_token\":\"m\",\"mobileapi_refresh_token\":\"r\"}}",
        "{\"result\":{\"session_id\":\"****\",\"autologin_token\":\"****\",\"mobileapi_access_token\":\"****\",\"mobileapi_refresh_token\":\"****\"}}")]
    [InlineData("{\"access_token\":\"a\",\"refresh_token\":\"r\",\"consumer_secret\":\"c\",\"token_type\":\"bearer\"}",
        "{\"access_token\":\"****\",\"refresh_token\":\"****\",\"consumer_secret\":\"****\",\"token_type\":\"bearer\"}")]
    [InlineData("name=a&st=secret&password=p%20w", "name=a&st=****&password=****")]
    [InlineData("plain text", "plain text")]
    [InlineData("{\"a\":1}", "{\"a\":1}")]
    public void Secret_values_are_masked(string body, string expected) =>
        Assert.Equal(expected, HttpDump.MaskText(body));

    [Fact]
    public void Json_inside_a_form_field_is_masked()
    {
        var json = "{\"loginId\":\"u\",\"password\":\"hunter2\"}";
        var form = "message=Auth.LoginSmartPhone&appid=&params=" + Uri.EscapeDataString(json);
        var masked = HttpDump.MaskText(form);
        Assert.DoesNotContain("hunter2", Uri.UnescapeDataString(masked));
        Assert.Contains("loginId", Uri.UnescapeDataString(masked));
        Assert.StartsWith("### Request Body ###\n", HttpDump.RequestBody(System.Text.Encoding.UTF8.GetBytes(form)));
        Assert.Equal("### Response Body ###\n", HttpDump.ResponseBody(null));
    }
}

public class PlatformJsonTests
{
    [Theory]
    [InlineData("{\"entry\":[]}", EntryShape.List)]
    [InlineData("{\"entry\":{}}", EntryShape.Single)]
    [InlineData("{\"entry\":null}", EntryShape.Other)]
    [InlineData("{\"entry\":3}", EntryShape.Other)]
    [InlineData("{}", EntryShape.Missing)]
    public void Entry_shapes(string json, EntryShape shape)
    {
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(shape, PlatformJson.ShapeOfEntry(doc.RootElement));
    }

    [Fact]
    public void A_top_level_that_is_not_an_object_is_refused()
    {
        using var doc = JsonDocument.Parse("[]");
        Assert.Throws<JsonException>(() => PlatformJson.ShapeOfEntry(doc.RootElement));
    }

    [Fact]
    public void Command_envelope_keeps_order_and_writes_null()
    {
        var bytes = PlatformJson.CommandEnvelope("User.St", [new("exploit_id", null), new("n", 3), new("when", new DateTime(2026, 1, 2))], JsonImporters.CreateOptions());
        Assert.Equal("{\"command\":\"User.St\",\"params\":{\"exploit_id\":null,\"n\":3,\"when\":\"2026-01-02T00:00:00.0000000\"}}", System.Text.Encoding.UTF8.GetString(bytes));
    }
}
