/*
 * Checks the parts of the older API that work in memory: how requests keep their values in a
 * parameter map, how those values become query text, and how records convert. A cast turns a
 * current record into its Zeq-prefixed counterpart and Compat turns it back, so many tests make
 * the round trip and assert what is kept, filled in or lost on the way. Requests are built
 * straight from a ZeqBatchApi and inspected without being executed.
 */
using System.Globalization;
using Zeq.Quarn;
using Zeq.Quarn.Api;

namespace Zeq.Tests;

/// <summary>Accessors, query texts, conversions and converters of the older API; none of them sends anything
/// (in the engine collection because the default time-out is process-wide).</summary>
[Collection("Engine")]
public class LegacyRecordTests
{
    /// <summary>
    /// One instance can serve all the tests because values set on a request land in that request's
    /// own Parameters.
    /// </summary>
    static readonly ZeqBatchApi Api = new();

    [Fact]
    public void A_new_request_has_the_defaults_and_upper_cases_its_method()
    {
        // Put back in the finally block, as the values set below would otherwise become the
        // time-out of requests made by later tests.
        int saved = ZeqApi.DefaultTimeout;
        try
        {
            ZeqApi.DefaultTimeout = 1234;
            var people = new ZeqPeopleRequest(Api);
            // The time-out is copied when a request is constructed: people keeps 1234 after this
            // change, while a request made afterwards gets 99.
            ZeqApi.DefaultTimeout = 99;

            Assert.Equal(("GET", 1234, 2), (people.Method, people.Timeout, people.AuthLegged));
            Assert.Equal(99, new ZeqIgnorelistRequest(Api).Timeout);
            people.Method = "put";
            Assert.Equal("PUT", people.Method);
            Assert.Throws<ArgumentException>(() => people.Method = "");
            // Assert.Throws matches the exact type, so null must raise ArgumentException itself
            // and not the derived ArgumentNullException.
            Assert.Throws<ArgumentException>(() => people.Method = null!);
            Assert.Equal(3, new ZeqApi().AuthLegged);
        }
        finally { ZeqApi.DefaultTimeout = saved; }
    }

    [Fact]
    public void The_factories_use_the_sdks_importers_registered_once()
    {
        // Using ZeqApi first and then registering by hand must still leave the count at 1, so a
        // repeated registration adds nothing.
        _ = ZeqApi.DefaultTimeout;
        JsonMapper.RegisterImporters();
        Assert.Equal(1, JsonMapper.ImporterRegistrations);
        // The importers bridge JSON type mismatches in both directions: the text "12" fills a
        // number and the number 34 fills a text.
        Assert.Equal(12, JsonMapper.Read<PaymentItem>("{\"unitPrice\": \"12\"}").unitPrice);
        Assert.Equal("34", JsonMapper.Read<Thumbnail>("{\"id\": 34}").id);
    }

    [Fact]
    public void Accessors_read_the_parameter_map()
    {
        var people = new ZeqPeopleRequest(Api);
        // A missing format key throws, whereas the two numeric accessors read a missing key as 0.
        Assert.Throws<KeyNotFoundException>(() => people.Format);
        Assert.Equal((0, 0), (people.Count, people.StartIndex));
        // The getter hands out the list held under "fields", so adding to it changes the request
        // without a setter call.
        people.Fields!.Add("nickname");
        Assert.Equal(["nickname"], (List<string>)people.Parameters["fields"]!);
        // A value of the wrong type is not parsed but fails on reading; a null value counts as 0,
        // like a missing key.
        people.Parameters["count"] = "ten";
        Assert.Throws<InvalidCastException>(() => people.Count);
        people.Parameters["count"] = null;
        Assert.Equal(0, people.Count);

        // HasApp works through the three filter parameters. It still reads true after FilterBy is
        // overwritten, and turning it off removes all three, including the "other" set by hand.
        people.HasApp = true;
        people.FilterBy = "other";
        Assert.True(people.HasApp);
        people.HasApp = false;
        Assert.Equal((null, null, null), (people.FilterBy, people.FilterOp, people.FilterValue));

        var thumbnail = new ZeqThumbnailRequest(Api);
        Assert.False(thumbnail.IsAdjustVga);
        // Turning off an option that was not on must leave the map empty, and turning it on twice
        // must not fail on the existing key.
        thumbnail.IsAdjustVga = false;
        Assert.Empty(thumbnail.Parameters);
        thumbnail.IsAdjustVga = true;
        thumbnail.IsAdjustVga = true;
        Assert.Equal("on", thumbnail.Parameters["adjustVga"]);
        thumbnail.Size = ThumbnailSize.Large;
        Assert.Equal(ThumbnailSize.Large, thumbnail.Parameters["size"]);

        var payment = new ZeqPaymentRequest(Api);
        Assert.Throws<KeyNotFoundException>(() => payment.getFormat());
        // Setting null stores the key with a null value, which is enough for the getter to stop
        // throwing.
        payment.setFormat(null);
        Assert.Null(payment.getFormat());
    }

    /// <summary>
    /// A string stays whole although it is enumerable; other sequences are joined with commas, a
    /// null element giving an empty piece, hence the trailing comma after Huge. An enum value
    /// without a name, such as 9, is written as its number.
    /// </summary>
    public static TheoryData<object?, string?> QueryTexts => new()
    {
        { null, null },
        { "text", "text" },
        { new List<string>(), "" },
        { new List<string> { "a", "b" }, "a,b" },
        { new object?[] { 1, true, ThumbnailSize.Huge, null }, "1,True,Huge," },
        { 10, "10" },
        { 2.5, "2.5" },
        { false, "False" },
        { ThumbnailSize.Normal, "Normal" },
        { (ThumbnailSize)9, "9" },
    };

    [Theory]
    [MemberData(nameof(QueryTexts))]
    public void Query_values_become_texts(object? value, string? text) => Assert.Equal(text, ZeqPeopleRequest.ToString(value));

    [Fact]
    public void GetParameter_gives_the_default_for_absent_and_null_and_refuses_another_type()
    {
        // The default covers both an absent key and a null value, but a value of another type
        // throws instead of falling back.
        var request = new ZeqInspectionRequest(Api) { Parameters = { ["n"] = 5, ["z"] = null, ["s"] = "x" } };
        Assert.Equal(5, request.GetParameter("n", 0));
        Assert.Equal(7, request.GetParameter("z", 7));
        Assert.Equal("d", request.GetParameter("absent", "d"));
        Assert.Throws<InvalidCastException>(() => request.GetParameter("s", 0));
    }

    [Fact]
    public void People_convert_with_their_edge_cases()
    {
        // Nothing but the id is set, so this shows the fallbacks: a missing hasApp becomes false
        // and missing addresses an empty list. The way back turns the empty list into null but
        // keeps false, so the round trip does not restore the null hasApp.
        var bare = (ZeqPerson)new Person { id = "1" };
        Assert.False(bare.HasApp);
        Assert.Null(bare.Birthday);
        Assert.Empty(bare.Addresses!);
        var back = bare.Compat();
        Assert.Null(back.birthday);
        Assert.Null(back.addresses);
        Assert.Equal(false, back.hasApp);

        Assert.False(((ZeqPerson)new Person { hasApp = false }).HasApp);
        // ZeqPerson holds the birthday as text, so the time passes through formatting and parsing;
        // it must come back with the same clock time and kind, without a time zone shift.
        var birthday = new DateTime(1990, 4, 5, 6, 7, 8, DateTimeKind.Unspecified);
        var full = (ZeqPerson)new Person { hasApp = true, birthday = birthday, addresses = new Address { formatted = "Tokyo" }, grade = "3" };
        Assert.True(full.HasApp);
        Assert.Equal("Tokyo", full.Addresses!.Single().Formatted);
        var fullBack = full.Compat();
        Assert.Equal((birthday, DateTimeKind.Unspecified), (fullBack.birthday!.Value, fullBack.birthday.Value.Kind));
        Assert.Equal("Tokyo", fullBack.addresses.formatted);
        // The older record does not carry the grade, so it is lost on the round trip.
        Assert.Null(fullBack.grade);

        // The text is parsed in Compat, so a bad date can be stored and fails at conversion.
        Assert.Throws<FormatException>(() => new ZeqPerson { Birthday = "not a date" }.Compat());
    }

    [Fact]
    public void Payments_keep_unknown_statuses_and_fill_missing_numbers_with_zero()
    {
        // Status 9 has no member in PaymentStatus; it is cast without a check and must survive the
        // round trip. The item leaves out its price, which is read as 0 and then written back as
        // 0, not as missing.
        var payment = (ZeqPayment)new Payment { status = 9, paymentItems = [new PaymentItem { itemId = "i", quantity = 2 }] };
        Assert.Equal((PaymentStatus)9, payment.Status);
        Assert.False(Enum.IsDefined(payment.Status));
        var item = payment.PaymentItems.Single();
        Assert.Equal(("i", 0, 2), (item.ItemId, item.UnitPrice, item.Quantity));

        var back = payment.Compat();
        Assert.Equal(9, back.status);
        Assert.Equal((0, 2), (back.paymentItems.Single().unitPrice, back.paymentItems.Single().quantity));
        // Unlike an item's numbers, the missing values of an empty payment or text have no
        // fallback, so the cast throws.
        Assert.Throws<InvalidOperationException>(() => (ZeqPayment)new Payment());
        Assert.Throws<InvalidOperationException>(() => (ZeqUserText)new UserText());

        var made = new ZeqPaymentItem("sword", 100, 1, "img", "sharp");
        Assert.Equal((null, "sword", 100, 1, "img", "sharp"), (made.ItemId, made.ItemName, made.UnitPrice, made.Quantity, made.ImageUrl, made.Description));
    }

    /// <summary>
    /// The match is case-sensitive, and what is not recognised, null included, falls back to
    /// Mobile.
    /// </summary>
    [Theory]
    [InlineData("touch", UrlType.Touch)]
    [InlineData("canvas", UrlType.Canvas)]
    [InlineData("mobile", UrlType.Mobile)]
    [InlineData("Canvas", UrlType.Mobile)]
    [InlineData(null, UrlType.Mobile)]
    public void Url_kinds_are_read_by_exact_word(string? type, UrlType expected) =>
        Assert.Equal(expected, ((ZeqUrl)new Url { type = type!, value = "v" }).Type);

    /// <summary>
    /// Writing has no such fallback: a value outside the enum gives null instead of "mobile".
    /// </summary>
    [Theory]
    [InlineData(UrlType.Mobile, "mobile")]
    [InlineData(UrlType.Touch, "touch")]
    [InlineData(UrlType.Canvas, "canvas")]
    [InlineData((UrlType)5, null)]
    public void Url_kinds_are_written_by_word(UrlType type, string? expected) =>
        Assert.Equal(expected, new ZeqUrl(type, "v").Compat().type);

    [Fact]
    public void A_message_shares_its_recipients_and_needs_its_urls()
    {
        var current = new Message { recipients = ["1"], urls = [new Url { type = "touch", value = "t" }] };
        var message = (ZeqMessage)current;
        // Conversion passes the recipient list on by reference both ways, so an addition on one
        // side shows on the other.
        message.Recipients!.Add("2");
        Assert.Equal(["1", "2"], current.recipients);
        Assert.Same(message.Recipients, message.Compat().recipients);
        Assert.Equal(UrlType.Touch, message.Urls!.Single().Type);

        // An empty recipient list is accepted, but Urls left null makes the conversion throw.
        Assert.Throws<ArgumentNullException>(() => new ZeqMessage { Recipients = [] }.Compat());
    }

    [Fact]
    public void The_plain_records_rename_their_members()
    {
        var item = (ZeqIgnorelistItem)new Ignorelist { id = "o", ignorelistId = "t" };
        Assert.Equal(("o", "t"), (item.OwnerId, item.TargetId));
        Assert.Equal(("o", "t"), (item.Compat().id, item.Compat().ignorelistId));
        var thumbnail = (ZeqThumbnail)new Thumbnail { id = "9", url = "u" };
        Assert.Equal(("9", "u"), (thumbnail.Compat().id, thumbnail.Compat().url));
        var activity = ((ZeqActivity)new Activity { title = "t", url = "u", mobileUrl = "m", touchUrl = "x" }).Compat();
        Assert.Equal(("t", "u", "m", "x"), (activity.title, activity.url, activity.mobileUrl, activity.touchUrl));
        // The numeric status 3 maps to Denied, and a modification time that was not given stays
        // null.
        var text = (ZeqUserText)new UserText { textId = "1", data = "d", status = 3, ctime = new DateTime(2020, 1, 2) };
        Assert.Equal(("1", "d", UserTextStatus.Denied, new DateTime(2020, 1, 2), (DateTime?)null),
            (text.TextId, text.Data, text.Status, text.CreatedTime!.Value, text.ModifiedTime));
    }

    [Fact]
    public void Date_time_converters_use_their_format_exactly()
    {
        var at = new DateTime(2020, 1, 2, 3, 4, 5);
        var plain = new ZeqDateTimeConverter();
        Assert.Equal("2020-01-02 03:04:05", plain.ConvertTo(null, CultureInfo.InvariantCulture, at, typeof(string)));
        // ConvertTo works in both directions and chooses by the destination type: text from a
        // date, or a date from text.
        Assert.Equal(at, plain.ConvertTo(null, CultureInfo.InvariantCulture, "2020-01-02 03:04:05", typeof(DateTime)));
        Assert.Equal(at, plain.ConvertFrom(null, CultureInfo.InvariantCulture, "2020-01-02 03:04:05"));
        Assert.Null(plain.ConvertFrom(null, null, (DateTime?)null!));
        // Parsing takes the exact pattern, so the ISO form with a T between date and time is
        // refused.
        Assert.Throws<FormatException>(() => plain.ConvertFrom(null, null, "2020-01-02T03:04:05"));
        Assert.True(plain.CanConvertFrom(null, typeof(DateTime?)));
        Assert.False(plain.CanConvertTo(null, typeof(int)));

        var custom = new ZeqUserText.CustomDateTimeConverter();
        // Assigning the format has no effect here: the getter still returns the fixed pattern, in
        // which the backslash makes the T a literal.
        custom.FormatString = "yyyy";
        Assert.Equal("yyyy-MM-dd\\THH:mm:ss", custom.FormatString);
        Assert.Equal("2020-01-02T03:04:05", custom.ConvertTo(null, null, at, typeof(string)));
    }

    [Fact]
    public void A_payment_without_a_transaction_url_opens_nothing()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new ZeqPayment().OpenTransactionDialog());
        Assert.Equal("TransactionUrl property must be specified.", error.Message);
    }
}
