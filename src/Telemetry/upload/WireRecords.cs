namespace SaldriGames.Data;

/// <summary>The "code" of every answer of the collection service.</summary>
public enum WebResponseCode
{
    Success = 200,
    AppUnregister = 201,
    VersionTooLow = 202,
    NeedJsonFormat = 203,
    ParameterWrong = 204,
    TimestampExpire = 205,
    LogReportFailed = 300,
}

/// <summary>The sealed content of one batch (one SDK version).</summary>
public class CheckCodeTagData
{
    public long timestamp;
    public List<TagData> events = [];
    public string nonce = "";
    public int sdk_version;
}

/// <summary>The body of an upload request.</summary>
public class SendData
{
    public string app_key = "";
    public long timestamp;
    public string encrypt = "";
}

/// <summary>What an upload request carries back to its callbacks.</summary>
public class WebRequestCallBackArg
{
    public string m_URL = "";
    public string m_AppKey = "";
    public string m_AppSecret = "";
    public int m_SdkVersion;
    public SendDataRemoveInfo m_RemoveInfos = new();
}

/// <summary>What a server-time request carries back to its callbacks.</summary>
public class WebRequestTimeCallBackArg
{
    public string m_URL = "";
}
