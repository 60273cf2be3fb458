/*
 * Holds plain data records with no behaviour of their own; nested classes supply field names and
 * fixed values for callers to use in place of literals. Renaming a field changes the JSON member
 * it stands for.
 */
namespace Zeq.Quarn;

// The records of the social REST API. Public fields whose names are the JSON member names.

public class Person
{
    /// <summary>
    /// The null! initializer only quiets the compiler: the field is null until something fills it,
    /// here and in the other records.
    /// </summary>
    public string id = null!;
    public string nickname = null!;
    public string displayName = null!;
    public string aboutMe = null!;
    /// <summary>
    /// Nullable, so a missing value stays distinct from a default date.
    /// </summary>
    public DateTime? birthday;
    /// <summary>
    /// One Address object, despite the plural name.
    /// </summary>
    public Address addresses = null!;
    public string profileUrl = null!;
    public string thumbnailUrl = null!;
    public string thumbnailUrlSmall = null!;
    public string thumbnailUrlLarge = null!;
    public string thumbnailUrlHuge = null!;
    public string gender = null!;
    public string age = null!;
    public string bloodType = null!;
    /// <summary>
    /// Has three states: null means no value was given, which differs from false.
    /// </summary>
    public bool? hasApp;
    public string userType = null!;
    public string grade = null!;

    /// <summary>Field names for the "fields" query parameter.</summary>
    public static class Fields
    {
        /// <summary>
        /// Each constant repeats the spelling of a field above, so change the two together. The
        /// values fit the list that PeopleQueryParameterBuilder.fields takes.
        /// </summary>
        public static readonly string Id = "id";
        public static readonly string Nickname = "nickname";
        public static readonly string DisplayName = "displayName";
        public static readonly string AboutMe = "aboutMe";
        public static readonly string Birthday = "birthday";
        public static readonly string Addresses = "addresses";
        public static readonly string ProfileUrl = "profileUrl";
        public static readonly string ThumbnailUrl = "thumbnailUrl";
        public static readonly string ThumbnailUrlSmall = "thumbnailUrlSmall";
        public static readonly string ThumbnailUrlLarge = "thumbnailUrlLarge";
        public static readonly string ThumbnailUrlHuge = "thumbnailUrlHuge";
        public static readonly string Gender = "gender";
        public static readonly string Age = "age";
        public static readonly string BloodType = "bloodType";
        public static readonly string HasApp = "hasApp";
        public static readonly string UserType = "userType";
        public static readonly string Grade = "grade";
    }
}

public class Address
{
    public string formatted = null!;
}

public class Payment
{
    public string paymentId = null!;
    public string appId = null!;
    public string userId = null!;
    public int? status;
    public string callbackUrl = null!;
    public string finishPageUrl = null!;
    public string transactionUrl = null!;
    public string message = null!;
    /// <summary>
    /// Starts as an empty list, so items can be added to a new record without creating one.
    /// </summary>
    public List<PaymentItem> paymentItems = new();
    public DateTime? orderedTime;
    public DateTime? executedTime;
}

public class PaymentItem
{
    public string itemId = null!;
    public string itemName = null!;
    /// <summary>
    /// A nullable number here, whereas ZeqPaymentItem keeps the price as text; null means absent
    /// and 0 is a real value.
    /// </summary>
    public int? unitPrice;
    public int? quantity;
    public string imageUrl = null!;
    public string description = null!;
}

public class Activity
{
    public string title = null!;
    public string url = null!;
    public string mobileUrl = null!;
    public string touchUrl = null!;
}

public class Message
{
    public string title = null!;
    public string body = null!;
    /// <summary>
    /// Starts empty, like urls, so a new message can be filled directly.
    /// </summary>
    public List<string> recipients = new();
    public List<Url> urls = new();
}

public class Url
{
    public string value = null!;
    public string type = null!;

    /// <summary>Values of <see cref="type"/>.</summary>
    public static class Type
    {
        /// <summary>
        /// Plain strings, so the compiler does not hold the type field to these three values.
        /// </summary>
        public static readonly string Mobile = "mobile";
        public static readonly string Touch = "touch";
        public static readonly string Canvas = "canvas";
    }
}

public class AppDataEntry
{
    public string key = null!;
    public string value = null!;

    public static class Fields
    {
        public static readonly string Key = "key";
        public static readonly string Value = "value";
    }
}

public class Ignorelist
{
    public string id = null!;
    public string ignorelistId = null!;
}

public class Thumbnail
{
    public string id = null!;
    public string url = null!;

    /// <summary>
    /// ThumbnailQueryParameterBuilder.size maps each member to text and back, for example Large to
    /// "large". A new member needs an arm in both switches: without them the setter throws and the
    /// getter gives null.
    /// </summary>
    public enum Size
    {
        Small = 0,
        Normal = 1,
        Large = 2,
        Huge = 3,
    }
}

public class UserText
{
    public string textId = null!;
    public string appId = null!;
    public string authorId = null!;
    public string ownerId = null!;
    public string data = null!;
    public int? status;
    public DateTime? ctime;
    public DateTime? mtime;
}

/// <summary>
/// Shares its name with the struct in Zeq.Quarn.ObzId, and code in that namespace gets the struct
/// when it uses the bare name. This one keeps statusCode and rc side by side, while the struct
/// carries a single status.
/// </summary>
public class MakeRequestResult
{
    public int statusCode;
    public int rc;
    public string body = null!;
    public Dictionary<string, string> headers = null!;
}
