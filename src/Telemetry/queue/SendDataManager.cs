using Engine;

namespace SaldriGames.Data;

/// <summary>
/// The event queue: one ordered list per SDK version (oldest first, lists in creation order), per-tag
/// limits for the run, a 300-event cap that evicts the oldest, and batches of at most 200 per version.
/// </summary>
public sealed class SendDataManager
{
    /// <summary>Version → its list; iteration follows the order in which the lists were created.</summary>
    public sealed class VersionLists : OrderedDictionary<int, LinkedList<SdkVersionTagData>> { }

    public const int c_MaxCountSendMsg = 200;
    public const int c_MaxQueueCapacity = 300;

    private int m_CurrentEventCount;
    private VersionLists m_SdkVersionOfEvents = new();
    private readonly Dictionary<string, SendTagDataLimit> m_TriggerCountLimit = [];
    private SendDataCache m_Cache = new();
    // Guards the lists against the process-exit save, which runs on another thread.
    private readonly object m_Sync = new();

    /// <summary>Set whenever the queue changes; cleared when it has been written to the store.</summary>
    public bool IsDirty { get; private set; }

    public int CurrentEventCount => m_CurrentEventCount;

    /// <summary>Builds the limits, creates the cache and loads the stored queue.</summary>
    public void Init()
    {
        lock (m_Sync)
        {
            try
            {
                InitEventSendLimitCount();
                m_Cache = new SendDataCache();
                int count = 0;
                m_SdkVersionOfEvents = m_Cache.LoadCacheData(c_MaxQueueCapacity, ref count);
                m_CurrentEventCount = count;
            }
            catch (Exception e)
            {
                // The cache has already set an unreadable store aside and emptied its key.
                if (e.Message != SendDataCache.FormatErrorMessage) Debug.LogException(e);
                m_SdkVersionOfEvents = new VersionLists();
                m_CurrentEventCount = 0;
                throw new Exception(SendDataCache.FormatErrorMessage);
            }
        }
    }

    private void InitEventSendLimitCount()
    {
        m_TriggerCountLimit.Clear();
        m_TriggerCountLimit[Tag.CHARGE_TAG] = new SendTagDataLimit(1000);
        m_TriggerCountLimit[Tag.DEVICE_TAG] = new SendTagDataLimit(100);
        m_TriggerCountLimit[Tag.LEVEL_TAG] = new SendTagDataLimit(1000);
        m_TriggerCountLimit[Tag.LOGIN_TAG] = new SendTagDataLimit(100);
        m_TriggerCountLimit[Tag.STARTUP_TAG] = new SendTagDataLimit(1000);
        m_TriggerCountLimit[Tag.TICK_TAG] = new SendTagDataLimit(100);
        m_TriggerCountLimit[Tag.TOKEN_TAG] = new SendTagDataLimit(2000);
        m_TriggerCountLimit[Tag.CUSTOM_EVENT_TAG] = new SendTagDataLimit(200);
        m_TriggerCountLimit[Tag.MARKET_TAG] = new SendTagDataLimit(500);
        m_TriggerCountLimit[Tag.MISSION_TAG] = new SendTagDataLimit(100);
        m_TriggerCountLimit[Tag.PROCESS_TAG] = new SendTagDataLimit(200);
    }

    /// <summary>Queues an event, or drops it when its tag is unknown or exhausted for this run.</summary>
    public SdkVersionTagData? PushEvent(string tag, BaseEvent e, int sdkVersion)
    {
        lock (m_Sync)
        {
            if (!m_TriggerCountLimit.TryGetValue(tag, out var limit))
            {
                Debug.LogError(string.Format("limit dic not contain {0}", tag));
                return null;
            }
            if (limit.m_TriggerCount >= limit.m_MaxTriggerCount) return null;
            limit.m_TriggerCount++;

            if (m_CurrentEventCount >= c_MaxQueueCapacity) EvictOne(sdkVersion);

            var item = new SdkVersionTagData { tag = tag, log = e, sdk_version = sdkVersion, id = m_Cache.IncreaseProgressiveID(sdkVersion) };
            AddEventAtLast(item, sdkVersion);
            return item;
        }
    }

    private void EvictOne(int sdkVersion)
    {
        LinkedList<SdkVersionTagData>? lowest = null;
        int lowestVersion = 0;
        foreach (var pair in m_SdkVersionOfEvents)
        {
            if (pair.Value.Count == 0) continue;
            if (lowest == null || pair.Key < lowestVersion)
            {
                lowest = pair.Value;
                lowestVersion = pair.Key;
            }
        }
        LinkedList<SdkVersionTagData>? victim = null;
        if (lowest != null && lowestVersion >= 1) victim = lowest;
        else if (m_SdkVersionOfEvents.TryGetValue(sdkVersion, out var own) && own.Count > 0) victim = own;
        if (victim == null) return;
        RemoveNode(victim.First!);
    }

    private void AddEventAtLast(SdkVersionTagData item, int sdkVersion)
    {
        SendDataCache.AddEventAtLast(item, sdkVersion, m_SdkVersionOfEvents);
        m_CurrentEventCount++;
        IsDirty = true;
    }

    private void RemoveNode(LinkedListNode<SdkVersionTagData> node)
    {
        node.List!.Remove(node);
        node.Value.Node = null;
        m_CurrentEventCount--;
        IsDirty = true;
    }

    /// <summary>
    /// Takes at most 200 events per version, copies shifted to the server clock, and records what
    /// was taken per version. Versions in <paramref name="skipVersions"/> are passed over. The queue is
    /// not changed: until a batch is accepted, later batches take the same events again.
    /// </summary>
    public OrderedDictionary<int, List<TagData>> GetSendEvents(long timeDiff, Dictionary<int, SendDataRemoveInfo> removeInfoList,
        IReadOnlySet<int>? skipVersions = null)
    {
        lock (m_Sync)
        {
            var batch = new OrderedDictionary<int, List<TagData>>();
            foreach (var pair in m_SdkVersionOfEvents)
            {
                var list = pair.Value;
                if (list.Count == 0 || (skipVersions?.Contains(pair.Key) ?? false)) continue;
                var info = new SendDataRemoveInfo { m_SdkVersion = pair.Key, m_StartIndex = list.First!.Value.id };
                removeInfoList[pair.Key] = info;
                var sent = new List<TagData>(Math.Min(list.Count, c_MaxCountSendMsg));
                foreach (var item in list)
                {
                    if (sent.Count >= c_MaxCountSendMsg) break;
                    bool shiftEventTime = item.tag is Tag.STARTUP_TAG or Tag.CUSTOM_EVENT_TAG;
                    sent.Add(new TagData { tag = item.tag, log = item.log.ShiftedCopy(timeDiff, shiftEventTime) });
                    info.m_PreSendData.Add(item);
                }
                batch.Add(pair.Key, sent);
                if (list.Count > c_MaxCountSendMsg) break;
            }
            return batch;
        }
    }

    /// <summary>Removes the events of an accepted batch that are still queued (by identity).</summary>
    public void RemoveSendedData(SendDataRemoveInfo info) => Remove(info.m_PreSendData);

    /// <summary>Removes the given items wherever they still are in the queue; returns how many left it.</summary>
    internal int Remove(IEnumerable<SdkVersionTagData> items)
    {
        lock (m_Sync)
        {
            int removed = 0;
            foreach (var item in items)
            {
                var node = item.Node;
                if (node?.List == null) continue;
                RemoveNode(node);
                removed++;
            }
            return removed;
        }
    }

    public void ClearCacheSendData()
    {
        lock (m_Sync)
        {
            foreach (var pair in m_SdkVersionOfEvents)
            {
                foreach (var item in pair.Value) item.Node = null;
                pair.Value.Clear();
            }
            m_CurrentEventCount = 0;
            IsDirty = true;
        }
    }

    /// <summary>Writes the queue to the store.</summary>
    public void SaveCache()
    {
        lock (m_Sync)
        {
            m_Cache.SaveCache(m_SdkVersionOfEvents);
            IsDirty = false;
        }
    }

    public void ResetTriggerCount()
    {
        lock (m_Sync)
        {
            foreach (var limit in m_TriggerCountLimit.Values) limit.m_TriggerCount = 0;
        }
    }

    /// <summary>The queued items of one version, oldest first (a snapshot).</summary>
    public IReadOnlyList<SdkVersionTagData> Events(int sdkVersion)
    {
        lock (m_Sync)
            return m_SdkVersionOfEvents.TryGetValue(sdkVersion, out var list) ? [.. list] : [];
    }

    /// <summary>The versions that have a list, in creation order.</summary>
    public IReadOnlyList<int> Versions
    {
        get { lock (m_Sync) return [.. m_SdkVersionOfEvents.Keys]; }
    }
}
