namespace Zeq.Quarn.Api;

public enum UrlType
{
    Mobile = 0,
    Touch = 1,
    Canvas = 2,
}

/// <summary>A message of the older API. The recipients list is shared with the record it came from or goes to.</summary>
public class ZeqMessage
{
    public string? Title { get; set; }
    public string? Body { get; set; }
    public List<string>? Recipients { get; set; }
    public List<ZeqUrl>? Urls { get; set; }

    public static implicit operator ZeqMessage(Message message) => new()
    {
        Title = message.title,
        Body = message.body,
        Recipients = message.recipients,
        Urls = message.urls.Select(url => (ZeqUrl)url).ToList(),
    };

    /// <summary>The social API's record; a null <see cref="Urls"/> raises an argument-null error.</summary>
    public Message Compat() => new()
    {
        title = Title!,
        body = Body!,
        recipients = Recipients!,
        urls = Enumerable.Select(Urls!, url => url.Compat()).ToList(),
    };
}

public class ZeqUrl
{
    public ZeqUrl() { }

    public ZeqUrl(UrlType type, string? value)
    {
        Type = type;
        Value = value;
    }

    public string? Value { get; set; }
    public UrlType Type { get; set; }

    /// <summary>"touch" and "canvas" by name; every other word (or none) is a mobile URL.</summary>
    public static implicit operator ZeqUrl(Url url) => new()
    {
        Value = url.value,
        Type = url.type switch
        {
            "touch" => UrlType.Touch,
            "canvas" => UrlType.Canvas,
            _ => UrlType.Mobile,
        },
    };

    public Url Compat() => new()
    {
        value = Value!,
        type = Type switch
        {
            UrlType.Mobile => Url.Type.Mobile,
            UrlType.Touch => Url.Type.Touch,
            UrlType.Canvas => Url.Type.Canvas,
            _ => null!,
        },
    };
}
