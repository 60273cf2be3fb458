namespace Zeq.Quarn.Api;

public enum UserTextStatus
{
    Pending = 0,
    Completed = 1,
    Deleted = 2,
    Denied = 3,
}

/// <summary>A user text of the older API (read only from answers). A status number that is no member is kept.</summary>
public class ZeqUserText
{
    public string? TextId { get; set; }
    public string? AppId { get; set; }
    public string? AuthorId { get; set; }
    public string? OwnerId { get; set; }
    public string? Data { get; set; }
    public UserTextStatus Status { get; set; }
    public DateTime? CreatedTime { get; set; }
    public DateTime? ModifiedTime { get; set; }

    /// <summary>A user text without "status" cannot be converted (invalid-operation error).</summary>
    public static implicit operator ZeqUserText(UserText text) => new()
    {
        TextId = text.textId,
        AppId = text.appId,
        AuthorId = text.authorId,
        OwnerId = text.ownerId,
        Data = text.data,
        Status = (UserTextStatus)text.status!.Value,
        CreatedTime = text.ctime,
        ModifiedTime = text.mtime,
    };

    /// <summary>The user texts' date-time form: date and time joined by a literal T.</summary>
    public class CustomDateTimeConverter : ZeqDateTimeConverter
    {
        public override string FormatString
        {
            get => "yyyy-MM-dd\\THH:mm:ss";
            // Kept by the base converter and never read: this form does not change.
            set => base.FormatString = value;
        }
    }
}
