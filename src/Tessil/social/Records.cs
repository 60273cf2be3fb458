namespace Tessil.Quarn;

// The records of the social REST API. Public fields whose names are the JSON member names.

public class Person
{
    public string id = null!;
    public string nickname = null!;
    public string displayName = null!;
    public string aboutMe = null!;
    public DateTime? birthday;
    public Address addresses = null!;
    public string profileUrl = null!;
    public string thumbnailUrl = null!;
    public string thumbnailUrlSmall = null!;
    public string thumbnailUrlLarge = null!;
    public string thumbnailUrlHuge = null!;
    public string gender = null!;
    public string age = null!;
    public bool? hasApp;
    public string userType = null!;
    public string grade = null!;

    /// <summary>Field names for the "fields" query parameter.</summary>
    public static class Fields
    {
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
        public static readonly string HasApp = "hasApp";
        public static readonly string UserType = "userType";
        public static readonly string Grade = "grade";
    }
}

public class Address
{
    public string country = null!;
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
    public List<PaymentItem> paymentItems = new();
    public DateTime? orderedTime;
    public DateTime? executedTime;
}

public class PaymentItem
{
    public string itemId = null!;
    public string itemName = null!;
    public int? unitPrice;
    public int? quantity;
    public string imageUrl = null!;
    public string description = null!;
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

public class MakeRequestResult
{
    public int statusCode;
    public int rc;
    public string body = null!;
    public Dictionary<string, string> headers = null!;
}
