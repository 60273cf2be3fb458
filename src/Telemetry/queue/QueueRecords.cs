using System.Text.Json.Serialization;

namespace SaldriGames.Data;

/// <summary>A queued event: its tag, the SDK version it was queued under, the record and its per-version id.</summary>
public class SdkVersionTagData
{
    public string tag = "";
    public int sdk_version;
    public BaseEvent log = null!;
    public int id;

    /// <summary>The item's place in its version's list; lets removal by identity take constant time.</summary>
    [JsonIgnore] internal LinkedListNode<SdkVersionTagData>? Node;

    /// <summary>The record's JSON as first stored; the queue is written again on every frame that changes it.</summary>
    [JsonIgnore] internal byte[]? StoredLog;
}

/// <summary>An event as sent: the tag and a copy of the record with its times on the server clock.</summary>
public class TagData
{
    public string tag = "";
    public BaseEvent log = null!;
}

/// <summary>What one batch took from one version's list, so an accepted batch can be removed.</summary>
public class SendDataRemoveInfo
{
    public int m_StartIndex;
    public List<SdkVersionTagData> m_PreSendData = [];
    public int m_SdkVersion;
}

/// <summary>How many events of one tag this run has queued, and how many it may.</summary>
public class SendTagDataLimit
{
    public int m_TriggerCount;
    public int m_MaxTriggerCount;

    public SendTagDataLimit(int maxTriggerCount) => m_MaxTriggerCount = maxTriggerCount;
}
