namespace Zeq.Quarn.Api;

// The older API's records that are plain renamings of the social API's.

public class ZeqIgnorelistItem
{
    public ZeqIgnorelistItem() { }

    public ZeqIgnorelistItem(string? ownerId, string? targetId)
    {
        OwnerId = ownerId;
        TargetId = targetId;
    }

    public string? OwnerId { get; set; }
    public string? TargetId { get; set; }

    public static implicit operator ZeqIgnorelistItem(Ignorelist item) => new(item.id, item.ignorelistId);

    public Ignorelist Compat() => new() { id = OwnerId!, ignorelistId = TargetId! };
}

public class ZeqThumbnail
{
    public string? Id { get; set; }
    public string? Url { get; set; }

    public static implicit operator ZeqThumbnail(Thumbnail thumbnail) => new() { Id = thumbnail.id, Url = thumbnail.url };

    public Thumbnail Compat() => new() { id = Id!, url = Url! };
}

public class ZeqActivity
{
    public string? Title { get; set; }
    public string? Url { get; set; }
    public string? MobileUrl { get; set; }
    public string? TouchUrl { get; set; }

    public static implicit operator ZeqActivity(Activity activity) => new()
    {
        Title = activity.title,
        Url = activity.url,
        MobileUrl = activity.mobileUrl,
        TouchUrl = activity.touchUrl,
    };

    public Activity Compat() => new() { title = Title!, url = Url!, mobileUrl = MobileUrl!, touchUrl = TouchUrl! };
}
