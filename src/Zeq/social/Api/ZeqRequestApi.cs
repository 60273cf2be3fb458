namespace Zeq.Quarn.Api;

/// <summary>
/// Requests signed three-legged, on behalf of the signed-in user, whose id (read once, here) travels as
/// the requestor id of each.
/// </summary>
public class ZeqRequestApi : ZeqApi
{
    public ZeqRequestApi() => AdditionalParameters["xoauth_requestor_id"] = Zeq.Settings.UserId!;

    public ZeqPeopleRequest RequestPerson(string? pid) => new(this) { Guid = "@me", Selector = "@friends", Pid = pid };

    public ZeqPeopleRequest RequestProfile() => new(this) { Guid = "@me", Selector = "@self" };

    public ZeqPeopleRequest RequestFriends() => new(this) { Guid = "@me", Selector = "@friends" };

    public ZeqActivityRequest PostActivity(string? title, string? url, string? mobileUrl, string? touchUrl) =>
        PostActivity(new ZeqActivity { Title = title, Url = url, MobileUrl = mobileUrl, TouchUrl = touchUrl });

    public ZeqActivityRequest PostActivity(ZeqActivity? activity) =>
        new(this) { Method = "POST", Activity = activity, AppId = Zeq.Settings.AppId };

    public ZeqMessageRequest PostMessage(string? title, string? body, List<string>? recipients, List<ZeqUrl>? urls) =>
        NewMessage(this, title, body, recipients, urls);

    public ZeqPaymentRequest PostPayment(ZeqPayment? payment) =>
        new(this) { Method = "POST", Guid = "@me", Selector = "@self", AppId = "@app", Payment = payment };

    public ZeqIgnorelistRequest RequestIgnorelist(int startIndex, int count) =>
        new(this) { Guid = "@me", Selector = "@all", StartIndex = startIndex, Count = count };

    public ZeqIgnorelistRequest CheckIgnoredUser(string? target) => new(this) { Guid = "@me", Selector = "@all", Pid = target };

    public ZeqInspectionRequest RequestUserText(string? userTextId) => new(this) { TextId = userTextId, AppId = "@app" };

    public ZeqInspectionRequest UpdateUserText(string? userTextId, string? data) =>
        new(this) { Method = "PUT", AppId = "@app", Text = data, TextId = userTextId };

    public ZeqInspectionRequest PostUserText(string? data) => new(this) { Method = "POST", AppId = "@app", Text = data };

    public ZeqInspectionRequest DeleteUserText(string? userTextId) => new(this) { Method = "DELETE", TextId = userTextId, AppId = "@app" };

    public ZeqThumbnailRequest RequestThumbnail(string pid, ThumbnailSize size, bool isAdjustVga) => NewThumbnail(this, pid, size, isAdjustVga);

    public ZeqIgnorelistRequest RequestIgnorelist(string? pid, int startIndex, int count) =>
        new(this) { Guid = pid, Selector = "@all", StartIndex = startIndex, Count = count };

    public ZeqMakeRequest PostMakeRequest(string? callBackUrl, Dictionary<string, string>? postData) =>
        new(this) { Method = "POST", CallbackUrl = callBackUrl, PostData = postData };

    // The two factories build these alike.

    internal static ZeqMessageRequest NewMessage(ZeqApi api, string? title, string? body, List<string>? recipients, List<ZeqUrl>? urls) =>
        new(api) { Method = "POST", Message = new ZeqMessage { Title = title, Body = body, Recipients = recipients, Urls = urls } };

    internal static ZeqThumbnailRequest NewThumbnail(ZeqApi api, string pid, ThumbnailSize size, bool isAdjustVga)
    {
        var request = new ZeqThumbnailRequest(api) { AppId = "@app", Size = size, IsAdjustVga = isAdjustVga };
        request.Pid.Add(pid);
        return request;
    }
}
