/*
 * Runs the promotion menu drawer in a test scene against the fake platform, from the menu request
 * to the built items, their pictures and their clicks. A test first scripts the answers through
 * Platform.Before, then initializes the SDK and creates a PromotionRig, and steps frames until the
 * drawer reports its menu as created. Built does the last three in one call; tests that need
 * another order or expect no menu do them by hand. Results are read from the rig's children, the
 * server's received requests, the log and the opened links.
 */
using System.Text.Json.Nodes;
using Engine;
using TestSupport;
using Tessil.Quarn;
using Widgets.CanvasUI;

namespace Tessil.Tests.Promotion;

[Collection("Engine")]
public sealed class PromotionMenuDrawerTests : IDisposable
{
    readonly TessilSceneWorld _w = new();
    /// <summary>
    /// Null until a test creates it, through Built or directly, so Children and Item cannot be used
    /// before that.
    /// </summary>
    PromotionRig _rig = null!;

    public void Dispose() => _w.Dispose();

    const string Menu = "PromotionMenu";

    /// <summary>Answers the menu command with items of the given types; other requests go to the fake's routes.</summary>
    void AnswerMenu(params string[] types)
    {
        // The type name is worked into the image address, link and texts, so a test can tell which
        // item a value came from: SubTitle gives the text "SubTitle text".
        var items = new JsonArray(types.Select(type => (JsonNode)new JsonObject
        {
            ["componentType"] = type,
            ["image"] = _w.Platform.BaseUrl + FakeTessilPlatform.ImagePath + type + ".png",
            ["link"] = "https://www.tessil.example/" + type,
            ["mainText"] = type + " text",
            ["buttonText"] = type + " button",
        }).ToArray());
        _w.Platform.Before = r => IsMenu(r) ? new Answer(200, new JsonObject { ["code"] = "ok", ["error_no"] = 0, ["promotionItems"] = items }.ToJsonString()) : null;
    }

    /// <summary>
    /// Core commands share one path, so the menu request is told apart by its quoted command name
    /// in the body.
    /// </summary>
    static bool IsMenu(ReceivedRequest r) => r.Path == FakeTessilPlatform.CorePath && r.BodyText.Contains($"\"{Menu}\"", StringComparison.Ordinal);

    /// <summary>
    /// Requests to the core path are all listed as the menu, whatever their command, so a stray
    /// command shows up as one entry too many.
    /// </summary>
    string[] CoreRequests => _w.Platform.Server.Received
        .Where(r => r.Path is FakeTessilPlatform.CorePath or FakeTessilPlatform.RefreshPath)
        .Select(r => r.Path == FakeTessilPlatform.RefreshPath ? "refresh" : Menu).ToArray();

    /// <summary>The rig, with the SDK set up, and frames until the menu is built.</summary>
    void Built()
    {
        SdkPlugin.Initialize();
        _rig = new PromotionRig();
        _w.StepUntil(() => _rig.Drawer.IsPromotionMenuCreated, "the menu was never built");
    }

    [Fact]
    public void Items_are_built_at_the_top_of_the_content_in_the_servers_order_and_unknown_types_leave_no_trace()
    {
        // Foo is unknown, and subtitle differs from SubTitle only in case: types are matched
        // case-sensitively, so both are dropped.
        AnswerMenu("WideBanner", "Foo", "SubTitle", "subtitle");
        Built();
        // The new items go in front of the child that was there before, and the SubTitle item
        // comes from the template named Subtitle.
        Assert.Equal(["WideBanner(Clone)", "Subtitle(Clone)", "Old"], _rig.Children);
        Assert.Equal("SubTitle text", _rig.Item<Subtitle>(1).subtitle!.text);
        _w.Step(5);
        Assert.Equal(3, _rig.Content.Transform.ChildCount);     // built once
        Assert.Equal([Menu], CoreRequests);
    }

    /// <summary>
    /// Error 5 is tried a second time and then given up. Error 1002 causes a token refresh after
    /// each of the two attempts, the last one included.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { Menu, Menu })]
    [InlineData(1002, new[] { Menu, "refresh", Menu, "refresh" })]
    public void An_ng_menu_builds_nothing_and_is_never_asked_again(int errorNo, string[] requests)
    {
        _w.Platform.Before = r => IsMenu(r) ? new Answer(200, $"{{\"code\":\"ng\",\"error_no\":{errorNo}}}") : null;
        // An ng answer still counts as a created menu, or this wait would not end.
        Built();
        _w.Step(20);
        Assert.Equal(["Old"], _rig.Children);
        Assert.Equal(requests, CoreRequests);
    }

    [Fact]
    public void Nothing_is_asked_before_the_bridge_is_set_up_and_the_request_leaves_in_the_first_frame_it_is()
    {
        AnswerMenu("SubTitle");
        // Here the rig exists before the SDK is initialized, the reverse of Built, so the drawer
        // has to wait for the bridge.
        _rig = new PromotionRig();
        _w.Step(5);
        Assert.False(_rig.Drawer.IsGetPromotionMenuExecuted);
        Assert.Empty(_w.Platform.Server.Received);

        SdkPlugin.Initialize();
        _w.Step();
        // A single step after Initialize must be enough to start the request; its answer may take
        // more frames.
        Assert.True(_rig.Drawer.IsGetPromotionMenuExecuted);
        _w.StepUntil(() => _rig.Drawer.IsPromotionMenuCreated);
        Assert.Equal(["Subtitle(Clone)", "Old"], _rig.Children);
    }

    [Fact]
    public void Frames_go_on_while_the_service_holds_its_answer_and_the_menu_is_built_once_after_it()
    {
        // The first event tells the test that the request has arrived; the second keeps the answer
        // back until the test lets it go.
        using var arrived = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var menu = new JsonObject { ["code"] = "ok", ["error_no"] = 0, ["promotionItems"] = new JsonArray(new JsonObject { ["componentType"] = "SubTitle", ["mainText"] = "held" }) };
        _w.Platform.Before = r =>
        {
            if (!IsMenu(r)) return null;
            arrived.Set();
            // The wait is limited, so that a failed assertion before release.Set does not hold the
            // server's handler for good.
            release.Wait(TimeSpan.FromSeconds(20));
            return new Answer(200, menu.ToJsonString());
        };
        SdkPlugin.Initialize();
        _rig = new PromotionRig();
        _w.Step();
        Assert.True(arrived.Wait(TimeSpan.FromSeconds(10)), "the menu was never asked");
        // The count is taken while the answer is held; exactly 30 more frames show that no step is
        // blocked by the pending request.
        int frames = Time.frameCount;
        _w.Step(30);
        Assert.Equal(frames + 30, Time.frameCount);
        Assert.Equal(["Old"], _rig.Children);

        release.Set();
        _w.StepUntil(() => _rig.Drawer.IsPromotionMenuCreated);
        _w.Step(5);
        Assert.Equal(["Subtitle(Clone)", "Old"], _rig.Children);
        Assert.Equal("held", _rig.Item<Subtitle>(0).subtitle!.text);
    }

    [Fact]
    public void A_failed_request_logs_the_use_cases_line_and_builds_nothing()
    {
        _w.Platform.Before = r => IsMenu(r) ? new Answer(500, "{\"error\":\"down\"}") : null;
        SdkPlugin.Initialize();
        _rig = new PromotionRig();
        _w.StepUntil(() => _w.Log.Contains("GetPromotionMenuUsecase.execute() ---error----"));
        _w.Step(10);
        // Unlike an ng answer, an HTTP failure leaves the menu not created, so Built would not
        // return here and the log line is awaited instead. The request is not repeated either.
        Assert.False(_rig.Drawer.IsPromotionMenuCreated);
        Assert.Equal(["Old"], _rig.Children);
        Assert.Equal([Menu], CoreRequests);
    }

    [Fact]
    public void The_thumbnail_shows_its_texts_and_its_button_and_a_click_on_the_banner_open_their_links()
    {
        AnswerMenu("WideBanner", "ThumbnailButton");
        Built();
        var thumb = _rig.Item<ThumbnailButton>(1);
        Assert.Equal(("ThumbnailButton text", "ThumbnailButton button"), (thumb.mainText!.text, thumb.buttonText!.text));
        _w.Step();
        _w.Click(thumb.button!);
        // The banner takes the click on the item itself, the thumbnail on its inner button. The
        // opened links follow the order of the clicks.
        _w.Click(_rig.Item<WideBanner>(0));
        Assert.Equal(["https://www.tessil.example/ThumbnailButton", "https://www.tessil.example/WideBanner"], _w.Opened);
    }

    [Fact]
    public void The_credits_store_button_opens_the_gold_store_and_tracks_one_tap_per_click()
    {
        AnswerMenu("CreditsStoreButton");
        Built();
        var credits = _rig.Item<CreditsStoreButton>(0);
        Assert.Equal("CreditsStoreButton button", credits.buttonText!.text);
        _w.Step();
        _w.Click(credits);
        _w.StepUntil(() => _w.Platform.Tracked.Count == 1);
        Assert.Equal(["openGoldStore"], _w.Plugin.Calls.Where(c => c.StartsWith("open", StringComparison.Ordinal)));
        // Single fails on a second tracking entry, so one click must not be counted twice.
        Assert.Equal(("sdk_menu_tessil", "tap_go_to_credits_store", "quarn2.4.0"), _w.Platform.Tracked.Single());
    }

    /// <summary>
    /// Each row holds a name, the HTTP status, content type and bytes of the picture answer,
    /// whether a texture is expected, and the log text otherwise. The last row claims image/png but
    /// sends HTML, so the bytes and not the content type must decide.
    /// </summary>
    public static TheoryData<string, int, string, byte[]?, bool, string> Pictures => new()
    {
        { "a PNG", 200, "image/png", FakeTessilPlatform.Png, true, "" },
        { "404", 404, "text/plain", null, false, "HTTP/1.1 404" },
        { "not a PNG", 200, "image/png", "<html>no</html>"u8.ToArray(), false, "is not a PNG" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_is_set_when_it_is_a_PNG_and_otherwise_the_image_stays_as_it_was(string name, int status, string type, byte[]? bytes, bool set, string logged)
    {
        _ = name;
        AnswerMenu("WideBanner");
        // The menu handler is kept in a local before it is replaced. If the new handler read
        // Before when called, it would find itself there and recurse without end.
        var menu = _w.Platform.Before!;
        _w.Platform.Before = r => r.Path.StartsWith(FakeTessilPlatform.ImagePath, StringComparison.Ordinal)
            ? new Answer(status, "missing", type, Bytes: bytes) : menu(r);
        Built();
        var banner = _rig.Item<WideBanner>(0).banner!;
        _w.StepUntil(() => _w.Platform.Server.Received.Any(r => r.Path.StartsWith(FakeTessilPlatform.ImagePath, StringComparison.Ordinal)));
        if (set)
        {
            // The picture arrives after the item is built, so the texture appears in some later
            // frame.
            _w.StepUntil(() => banner.texture != null);
            Assert.Equal((1, 1, true), (banner.texture!.Width, banner.texture.Height, banner.texture.IsValid));
            // One more frame is needed for the new texture to be among the draw commands.
            _w.Step();
            Assert.Contains(_w.Backend.Commands, c => c is DrawTextureCommand t && ReferenceEquals(t.Texture, banner.texture));
        }
        else
        {
            _w.StepUntil(() => _w.Log.Contains(logged));
            _w.Step(3);
            Assert.Null(banner.texture);
        }
    }

    /// <summary>A PNG signature and header claiming <paramref name="width"/> x <paramref name="height"/> pixels, and no pixels.</summary>
    static byte[] PngHeader(int width, int height)
    {
        // The length is 8 bytes of signature, 4 of chunk length, 4 of chunk type, 13 of header
        // data and 4 of checksum. Bytes not written below stay zero, the checksum among them.
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        // PNG stores numbers with the high byte first, width at offset 16 and height at 20; 20000
        // is written as 00 00 4E 20.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        png[24] = 8;  // bit depth
        png[25] = 6;  // RGBA
        return png;
    }

    /// <summary>
    /// The first two rows send a header that claims too many pixels, with 4097 just one over the
    /// side limit. The third sends 17 MiB, 17825792 bytes, against a limit of 16 MiB. A bodyLength
    /// of 0 selects the header.
    /// </summary>
    [Theory]
    [InlineData(20000, 20000, 0, "20000x20000 pixels, more than the 4096x4096 allowed")]
    [InlineData(4097, 1, 0, "4097x1 pixels, more than the 4096x4096 allowed")]
    [InlineData(0, 0, 17 * 1024 * 1024, "sent more than 16777216 bytes")]
    public void A_picture_too_large_is_refused_unread_logged_once_without_its_query_and_the_image_stays_as_it_was(
        int width, int height, int bodyLength, string logged)
    {
        // The large body is all zeros and so no PNG, yet the size message is expected: the byte
        // limit has to strike before the format is looked at.
        var bytes = bodyLength > 0 ? new byte[bodyLength] : PngHeader(width, height);
        // The item is written out here because AnswerMenu cannot add a query to the image address.
        var item = new JsonObject
        {
            ["componentType"] = "WideBanner",
            ["image"] = _w.Platform.BaseUrl + FakeTessilPlatform.ImagePath + "big.png?st=picture-secret",
            ["link"] = "https://www.tessil.example/big",
        };
        _w.Platform.Before = r => IsMenu(r)
            ? new Answer(200, new JsonObject { ["code"] = "ok", ["error_no"] = 0, ["promotionItems"] = new JsonArray(item) }.ToJsonString())
            : null;
        // Before returns null for the picture, so the fake's own image route answers with these
        // bytes.
        _w.Platform.Picture = _ => bytes;
        Built();
        var banner = _rig.Item<WideBanner>(0).banner!;
        _w.StepUntil(() => _w.Log.Contains(logged));
        _w.Step(3);

        Assert.Null(banner.texture);
        // Single covers entries of every level, so the refusal may be mentioned only once in the
        // whole log.
        var line = Assert.Single(_w.Log.Entries, e => e.Message.Contains("big.png", StringComparison.Ordinal));
        Assert.Contains(logged, line.Message);
        Assert.Contains(FakeTessilPlatform.ImagePath + "big.png", line.Message);
        Assert.DoesNotContain("picture-secret", line.Message);
    }

    [Fact]
    public void An_item_without_texts_or_picture_shows_empty_texts_and_loads_nothing()
    {
        // The items carry nothing but their type; the missing fields must turn into empty texts,
        // not null.
        var bare = new JsonObject { ["code"] = "ok", ["error_no"] = 0, ["promotionItems"] = new JsonArray(
            new JsonObject { ["componentType"] = "ThumbnailButton" }, new JsonObject { ["componentType"] = "SubTitle" }) };
        _w.Platform.Before = r => IsMenu(r) ? new Answer(200, bare.ToJsonString()) : null;
        Built();
        var thumb = _rig.Item<ThumbnailButton>(0);
        Assert.Equal(("", ""), (thumb.mainText!.text, thumb.buttonText!.text));
        Assert.Equal("", _rig.Item<Subtitle>(1).subtitle!.text);
        // Only the thumbnail has a picture to load, so two items give one message.
        Assert.Single(_w.Log.Entries, e => e.Message.Contains("has no image address", StringComparison.Ordinal));
        Assert.DoesNotContain(_w.Platform.Server.Received, r => r.Path.StartsWith(FakeTessilPlatform.ImagePath, StringComparison.Ordinal));
    }
}
