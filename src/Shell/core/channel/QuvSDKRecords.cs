/*
 * Builds the requests and parameter texts for calls to a channel SDK: objects for payment, sharing
 * and advertising, the numeric codes that go with them, and three chained builders for a text map,
 * a JSON object and a JSON array. Callers fill a request through its fields or properties, and its
 * toJson hands name and text pairs to QuvJson.Flat, which leaves out the empty ones. Each builder
 * has one shared instance: Builder() gives it a fresh container, put fills it and a final call
 * reads it out. Numbers pass through QuvJson.Text first, so they appear in the JSON as strings.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

public static partial class QuvSDKHelper
{
    /// <summary>A payment request. Its JSON holds every field whose text is not empty, in this order.</summary>
    public class QuvSDKPayInfo
    {
        /// <summary>
        /// Fields and the properties below share the same storage and neither checks a value, so
        /// price or proNum goes out as whatever text was set. A field that is empty or null is
        /// missing from the JSON.
        /// </summary>
        public string uid = "";
        public string uname = "";
        public string roleId = "";
        public string roleLevel = "";
        public string areaId = "";
        public string proId = "";
        public string proName = "";
        public string proNum = "";
        public string price = "";
        public string currency = "";
        /// <summary>
        /// This is the one field here with a non-empty default, so an untouched object gives
        /// {"memo":"memo"}. Set it to the empty text to leave the member out.
        /// </summary>
        public string memo = "memo";
        public string sdk_memo = "";
        public string rate = "";
        public string cpOrderId = "";

        public string Uid { get => uid; set => uid = value; }
        public string Uname { get => uname; set => uname = value; }
        public string RoleId { get => roleId; set => roleId = value; }
        public string RoleLevel { get => roleLevel; set => roleLevel = value; }
        public string AreaId { get => areaId; set => areaId = value; }
        public string ProId { get => proId; set => proId = value; }
        public string ProName { get => proName; set => proName = value; }
        public string ProNum { get => proNum; set => proNum = value; }
        public string Price { get => price; set => price = value; }
        public string Currency { get => currency; set => currency = value; }
        public string Memo { get => memo; set => memo = value; }
        public string SdkMemo { get => sdk_memo; set => sdk_memo = value; }
        public string Rate { get => rate; set => rate = value; }
        public string CPOrderId { get => cpOrderId; set => cpOrderId = value; }

        /// <summary>
        /// The JSON names are the literals in this list, not the property names: SdkMemo is written
        /// as "sdk_memo". A new field reaches the JSON only when its pair is added here, and its
        /// place in the list is its place in the output.
        /// </summary>
        public string toJson() => QuvJson.Flat(
            ("uid", uid), ("uname", uname), ("roleId", roleId), ("roleLevel", roleLevel), ("areaId", areaId),
            ("proId", proId), ("proName", proName), ("proNum", proNum), ("price", price), ("currency", currency),
            ("memo", memo), ("sdk_memo", sdk_memo), ("rate", rate), ("cpOrderId", cpOrderId));
    }

    /// <summary>A share request; the platform and type are <see cref="QuvSDKSharePlatform"/> and <see cref="QuvSDKShareType"/> codes.</summary>
    public class QuvSDKShareContent
    {
        public string title = "";
        public string desc = "";
        /// <summary>A local file path.</summary>
        public string image = "";
        public string imageUrl = "";
        public string thumbImage = "";
        public string thumbImageUrl = "";
        public string linkUrl = "";
        /// <summary>
        /// The text of a number is never empty, so platform is in the JSON even at its default,
        /// unlike the text fields; type behaves the same way.
        /// </summary>
        public int platform = QuvSDKSharePlatform.Platform_None;
        public int type = QuvSDKShareType.shareType_link;

        public string Title { get => title; set => title = value; }
        public string Desc { get => desc; set => desc = value; }
        public string Image { get => image; set => image = value; }
        public string ImageUrl { get => imageUrl; set => imageUrl = value; }
        public string ThumbImage { get => thumbImage; set => thumbImage = value; }
        public string ThumbImageUrl { get => thumbImageUrl; set => thumbImageUrl = value; }
        public string LinkUrl { get => linkUrl; set => linkUrl = value; }
        public int Platform { get => platform; set => platform = value; }
        public int Type { get => type; set => type = value; }

        /// <summary>
        /// With only title set, to "Hi", the result is {"title":"Hi","platform":"0","type":"0"};
        /// the six other texts are dropped.
        /// </summary>
        public string toJson() => QuvJson.Flat(
            ("title", title), ("desc", desc), ("image", image), ("imageUrl", imageUrl), ("thumbImage", thumbImage),
            ("thumbImageUrl", thumbImageUrl), ("linkUrl", linkUrl), ("platform", QuvJson.Text(platform)), ("type", QuvJson.Text(type)));
    }

    /// <summary>An advertising request.</summary>
    public class QuvSDKAdInfo
    {
        public string uid = "";
        public int adType;

        public string Uid { get => uid; set => uid = value; }
        public int AdType { get => adType; set => adType = value; }

        /// <summary>
        /// AdType 3 with an empty uid gives {"adType":"3"}, a JSON string and not a JSON number.
        /// </summary>
        public string toJson() => QuvJson.Flat(("uid", uid), ("adType", QuvJson.Text(adType)));
    }

    /// <summary>
    /// These are static readonly and not const, so they cannot be used as switch case labels or
    /// attribute arguments. Nothing checks QuvSDKShareContent.platform against this set; any int is
    /// written as it stands.
    /// </summary>
    public static class QuvSDKSharePlatform
    {
        public static readonly int Platform_None = 0;
        public static readonly int Platform_QQ = 1;
        public static readonly int Platform_Wechat_session = 2;
        public static readonly int Platform_Wechat_timeline = 3;
        public static readonly int Platform_Sina = 4;
        public static readonly int Platform_QZone = 5;
    }

    /// <summary>
    /// Zero is a real type here, while zero in the platform codes is "none", so an untouched share
    /// request is a link with no platform chosen.
    /// </summary>
    public static class QuvSDKShareType
    {
        public static readonly int shareType_link = 0;
        public static readonly int shareType_image = 1;
    }

    /// <summary>Request codes (which call a result answers) and result codes; the two overlap in value.</summary>
    public static class QuvSDKConst
    {
        public static readonly int REQ_INIT = 0;
        public static readonly int REQ_LOGIN = 1;
        public static readonly int REQ_PAY = 2;
        public static readonly int REQ_EXIT = 3;
        public static readonly int REQ_LOGOUT = 4;
        public static readonly int REQ_SHARE = 5;
        public static readonly int REQ_CID = 6;
        public static readonly int REQ_AD = 7;
        public static readonly int REQ_SKUS = 20;
        public static readonly int REQ_QUERY = 21;
        public static readonly int REQ_REALNAMEAUTH = 22;
        public static readonly int REQ_LINK = 23;
        public static readonly int REQ_LINK_INFO = 24;
        public static readonly int REQ_AD_READY = 25;
        public static readonly int REQ_CHEKREAL = 31;
        public static readonly int REQ_INDULGE = 32;
        public static readonly int REQ_FACEBOOK_FRIENDS = 61;
        public static readonly int REQ_EXEC = 99;
        public static readonly int REQ_QUERY_BIND_PHONE = 101;
        public static readonly int REQ_SEND_SMS = 102;
        public static readonly int REQ_BIND_PHONE = 103;
        public static readonly int REQ_TOOL = 104;

        /// <summary>
        /// Only 0 and 1 collide with the request codes: 0 is both REQ_INIT and RET_OK, and 1 is
        /// both REQ_LOGIN and RET_FAIL. A bare number therefore means nothing until it is known
        /// which of the two kinds it is.
        /// </summary>
        public static readonly int RET_OK = 0;
        public static readonly int RET_FAIL = 1;
        public static readonly int RET_CHECK_DEVICECODE_BIND = 26;
        public static readonly int RET_BIND_DEVICECODE = 27;
        public static readonly int RET_DEVICECODE_SETPWD = 28;
        public static readonly int RET_CURRENT_DEVICECODE = 30;
        public static readonly int RET_CAN_SETTING_DEVICECODE_PWD = 41;
    }

    /// <summary>Builds a text map. One shared instance: finish a chain before the next <see cref="Builder"/>.</summary>
    public class QuvParam
    {
        public static QuvParam? param;

        public Dictionary<string, string> paramsDic = new();

        public static QuvParam Builder()
        {
            // Later calls return this same object, so a chain still held from an earlier call
            // would from then on write into the new map.
            param ??= new QuvParam();
            // The map is replaced and not cleared, so one already handed out by toDictionary keeps
            // its entries.
            param.paramsDic = new Dictionary<string, string>();
            return param;
        }

        /// <summary>Adds an entry; a key already present is the map's duplicate-key error.</summary>
        public QuvParam put(string key, string value)
        {
            paramsDic.Add(key, value);
            return this;
        }

        /// <summary>
        /// This is the live map, not a copy: a put made before the next Builder() also shows up in
        /// it.
        /// </summary>
        public Dictionary<string, string> toDictionary() => paramsDic;
    }

    /// <summary>Builds a JSON object of texts. One shared instance: finish a chain before the next <see cref="Builder"/>.</summary>
    public class QuvJsonParam
    {
        public static QuvJsonParam? param;

        public JsonObject json = new();

        public static QuvJsonParam Builder()
        {
            param ??= new QuvJsonParam();
            // Without a fresh object, the members of the previous chain would turn up in this
            // one's JSON.
            param.json = new JsonObject();
            return param;
        }

        public QuvJsonParam put(string key, string? value)
        {
            // The indexer overwrites, so a repeated key keeps the last value, where QuvParam.put
            // throws. A null is written as JSON null and an empty text as "", while QuvJson.Flat
            // would drop both.
            json[key] = value;
            return this;
        }

        /// <summary>Stores the number's decimal text.</summary>
        public QuvJsonParam put(string key, int value) => put(key, QuvJson.Text(value));

        /// <summary>
        /// With no members this gives "{}", not the empty text that QuvArrayParam.toJson gives for
        /// no items.
        /// </summary>
        public string toJson() => json.ToJsonString(QuvJson.Options);
    }

    /// <summary>Builds a JSON array of texts. One shared instance: finish a chain before the next <see cref="Builder"/>.</summary>
    public class QuvArrayParam
    {
        public static QuvArrayParam? param;

        public List<string> list = new();

        public static QuvArrayParam Builder()
        {
            param ??= new QuvArrayParam();
            param.list = new List<string>();
            return param;
        }

        public QuvArrayParam put(string value)
        {
            // Order and duplicates are kept: putting "a", "b" and "a" gives ["a","b","a"].
            list.Add(value);
            return this;
        }

        /// <summary>The empty text for no items, else a JSON array of the items as strings.</summary>
        public string toJson() => list.Count == 0 ? "" : QuvJson.Array(list);
    }
}

/// <summary>The union SDK's JSON: written by the serializer, so no value can add or change members.</summary>
internal static class QuvJson
{
    // Chinese and other scripts stay readable; quotes, backslashes and control characters are escaped.
    public static readonly JsonSerializerOptions Options = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    /// <summary>
    /// This must stay below Options. Static fields are initialised in textual order, so placed
    /// above it this line would read Encoder from a null Options and the type would fail to
    /// initialise.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = Options.Encoder };

    /// <summary>
    /// The invariant culture keeps the minus sign of a negative number independent of the machine's
    /// regional settings.
    /// </summary>
    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>One flat object of the members whose text is not empty, in the given order.</summary>
    public static string Flat(params (string Name, string? Value)[] members)
    {
        using var buffer = new MemoryStream();
        // The writer has its own inner block because it holds output back until it is flushed or
        // disposed; reading the buffer before the block ends could miss some or all of the text.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var (name, value) in members)
                if (!string.IsNullOrEmpty(value)) writer.WriteString(name, value);
            writer.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // the length limits decoding to the bytes that belong to the text.
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Unlike Flat this drops nothing: a null item becomes JSON null and an empty one "", so
    /// positions match the input. An empty sequence gives "[]", but QuvArrayParam.toJson returns
    /// the empty text before getting here.
    /// </summary>
    public static string Array(IEnumerable<string?> items)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartArray();
            foreach (var item in items)
            {
                if (item == null) writer.WriteNullValue();
                else writer.WriteStringValue(item);
            }
            writer.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
