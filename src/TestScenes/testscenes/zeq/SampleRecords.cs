namespace Zeq.Quarn.Sample;

/// <summary>The records the Zeq test screen sends.</summary>
static class SampleRecords
{
    public static Message Message(List<string> recipients) => new()
    {
        title = "メッセージのタイトル",
        body = "メッセージの本文",
        recipients = recipients,
        urls =
        [
            new Url { type = Url.Type.Canvas, value = "?appParams=" + Uri.EscapeDataString(ZeqTestSettings.SiteUrl) },
            new Url { type = Url.Type.Touch, value = ZeqTestSettings.TouchSiteUrl },
            new Url { type = Url.Type.Mobile, value = ZeqTestSettings.MobileSiteUrl },
        ],
    };

    public static Activity Activity() => new() { title = "○○さんと協力して○○を倒した" };

    public static Payment Payment() => new()
    {
        callbackUrl = ZeqTestSettings.ShopHost + "/payment/handler/",
        finishPageUrl = ZeqTestSettings.ShopHost + "/sp/payment/complete/",
        message = "セットアイテム。肉、薬草の組み合わせ。",
        paymentItems =
        [
            new PaymentItem { itemId = "ex101", itemName = "肉", unitPrice = 10, quantity = 1, imageUrl = ZeqTestSettings.ImageHost + "/ex101.jpg", description = "肉の説明" },
            new PaymentItem { itemId = "ex201", itemName = "薬草", unitPrice = 10, quantity = 2, imageUrl = ZeqTestSettings.ImageHost + "/ex201.jpg", description = "薬草の説明" },
        ],
    };

    public static KeyValuePair<string, string>[] RelayForm() => [new("key1", "value1"), new("key2", "バリュー2")];

    public static string NewUserText() => "ユーザーテキストのテスト " + Guid.NewGuid().ToString("D");

    public static string ChangedUserText() => "変更されたユーザーテキスト" + Guid.NewGuid().ToString("D");

    public static PeopleQueryParameterBuilder People(int? count, int? startIndex, params string[] fields)
    {
        var q = new PeopleQueryParameterBuilder { fields = [.. fields] };
        if (count != null) q.count = count;
        if (startIndex != null) q.startIndex = startIndex;
        return q;
    }

    public static ThumbnailQueryParameterBuilder HugeThumbnail() => new() { size = Thumbnail.Size.Huge };
}
