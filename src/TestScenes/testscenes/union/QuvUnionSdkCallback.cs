using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Engine;
using static QuvSDKHelper;

namespace TestScenes.Union;

public sealed partial class UIMain
{
    /// <summary>
    /// The demo's result receiver (called on the plug-in's thread): every result is logged and toasted, then
    /// handled by its result and request code. An answer that is not the JSON it should be is logged as an
    /// error and changes nothing; the login still passes the user id it has to the tracker.
    /// </summary>
    public sealed class QuvUnionSdkCallback : IQuvSDKQuarnCallback
    {
        static readonly JsonSerializerOptions Readable = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

        public void onQuvSDKResult(string requestCode, int resultCode, string resultData) => Announce(requestCode, resultCode, resultData);

        public void onQuvSDKResult(int requestCode, int resultCode, string resultData)
        {
            Announce(requestCode.ToString(System.Globalization.CultureInfo.InvariantCulture), resultCode, resultData);
            var data = resultData ?? "";
            if (resultCode == QuvSDKConst.RET_OK)
            {
                if (requestCode == QuvSDKConst.REQ_INIT)
                {
                    Debug.Log("imei: " + query("imei"));
                    Debug.Log("shumei_deviceid: " + query("shumei_deviceid"));
                }
                else if (requestCode == QuvSDKConst.REQ_LOGIN) OnLogin(data);
                else if (requestCode == QuvSDKConst.REQ_PAY) LogRewritten("payJson:", data);
                else if (requestCode == QuvSDKConst.REQ_SHARE) LogRewritten("shareJson:", data);
                else if (requestCode == QuvSDKConst.REQ_EXIT) MainThread.Post(Application.Quit);
                else if (LinePrefix(OkLines, requestCode) is { } prefix) Debug.Log(prefix + data);
            }
            else if (resultCode == QuvSDKConst.RET_FAIL && LinePrefix(FailLines, requestCode) is { } prefix)
                Debug.Log(prefix + data);
        }

        // The results that only log their data, after these prefixes.
        static readonly (int Request, string Prefix)[] OkLines =
        [
            (QuvSDKConst.REQ_INDULGE, "realNameAuth:"),
            (QuvSDKConst.REQ_CID, "GetChanneIdJson,ChannelID:"),
            (QuvSDKConst.REQ_AD, "AD:"),
            (QuvSDKConst.REQ_REALNAMEAUTH, "realNameAuth:"),
            (QuvSDKConst.REQ_CHEKREAL, "checkReal:"),
            (QuvSDKConst.REQ_FACEBOOK_FRIENDS, "FACEBOOK:"),
            (QuvSDKConst.REQ_QUERY_BIND_PHONE, "EQ_QUERY_BIND_PHONE:"),
            (QuvSDKConst.REQ_SEND_SMS, "REQ_SEND_SMS:"),
            (QuvSDKConst.REQ_BIND_PHONE, "REQ_BIND_PHONE:"),
            (QuvSDKConst.REQ_TOOL, "REQ_TOOL:"),
        ];

        static readonly (int Request, string Prefix)[] FailLines =
        [
            (QuvSDKConst.REQ_REALNAMEAUTH, "realNameAuth:"),
            (QuvSDKConst.REQ_QUERY_BIND_PHONE, "EQ_QUERY_BIND_PHONE:"),
            (QuvSDKConst.REQ_SEND_SMS, "REQ_SEND_SMS:"),
            (QuvSDKConst.REQ_BIND_PHONE, "REQ_BIND_PHONE:"),
        ];

        static string? LinePrefix((int Request, string Prefix)[] table, int requestCode)
        {
            foreach (var (request, prefix) in table)
                if (request == requestCode) return prefix;
            return null;
        }

        static void Announce(string requestCode, int resultCode, string? resultData)
        {
            var text = "request:" + requestCode + ", result:" + resultCode + ", Data:" + resultData;
            Debug.Log(text);
            message(text);
        }

        /// <summary>With the channel's "quv_channelId" answer "true" the login's account becomes the demo's user.</summary>
        static void OnLogin(string data)
        {
            Debug.Log("login:" + data);
            if (query("quv_channelId") == "true")
            {
                if (ParseObject("login", data) is { } json)
                {
                    Debug.Log("loginJson:" + json.ToJsonString(Readable));
                    if (Text(json["accountid"]) is { } id && Text(json["account"]) is { } name) SetUser(id, name);
                    else Debug.LogError("login answer without \"accountid\" or \"account\": the user stays as it was");
                }
            }
            setTrackUserId(uid);
        }

        static void LogRewritten(string prefix, string data)
        {
            if (ParseNode(prefix.TrimEnd(':'), data, out var node)) Debug.Log(prefix + (node?.ToJsonString(Readable) ?? "null"));
        }

        static JsonObject? ParseObject(string what, string data)
        {
            if (!ParseNode(what, data, out var node)) return null;
            if (node is JsonObject o) return o;
            Debug.LogError($"{what} answer is not a JSON object");
            return null;
        }

        static bool ParseNode(string what, string data, out JsonNode? node)
        {
            try
            {
                node = JsonNode.Parse(data);
                return true;
            }
            catch (JsonException e)
            {
                Debug.LogError($"{what} answer is not valid JSON: {e.Message}");
                node = null;
                return false;
            }
        }

        /// <summary>A member's text: a JSON string as itself, any other value as its JSON text; none when absent.</summary>
        static string? Text(JsonNode? node) => node switch
        {
            null => null,
            JsonValue v when v.TryGetValue<string>(out var s) => s,
            _ => node.ToJsonString(),
        };
    }
}
