namespace Zeq.Quarn.Api;

/// <summary>Requests signed two-legged, on the game's own authority; each names its user explicitly.</summary>
public class ZeqBatchApi : ZeqApi
{
    public override int AuthLegged => 2;

    public ZeqPeopleRequest RequestPerson(string? pid) => new(this) { Guid = pid, Selector = "@self" };

    public ZeqPeopleRequest RequestFriends(string? pid) => new(this) { Guid = pid, Selector = "@friends" };

    public ZeqPaymentRequest RequestPayment(string? pid, string? paymentId) =>
        new(this) { Guid = pid, Selector = "@self", AppId = "@app", PaymentId = paymentId };

    public ZeqInspectionRequest RequestUserText(string? userTextId) => new(this) { TextId = userTextId, AppId = "@app" };

    public ZeqIgnorelistRequest RequestIgnorelist(string? pid, int startIndex, int count) =>
        new(this) { Guid = pid, Selector = "@all", StartIndex = startIndex, Count = count };

    public ZeqIgnorelistRequest CheckIgnoredUserBy(string? pid, string? target) => new(this) { Guid = pid, Selector = "@all", Pid = target };

    public ZeqThumbnailRequest RequestThumbnail(string pid, ThumbnailSize size, bool isAdjustVga) =>
        ZeqRequestApi.NewThumbnail(this, pid, size, isAdjustVga);

    public ZeqMessageRequest PostMessage(string? title, string? body, List<string>? recipients, List<ZeqUrl>? urls) =>
        ZeqRequestApi.NewMessage(this, title, body, recipients, urls);
}
