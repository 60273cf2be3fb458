/// <summary>
/// The two rings between the main thread and the network thread: the receive ring (network thread writes, main
/// thread reads) and the send ring (main thread writes, network thread reads), behind a post-and-peek interface.
/// A reader peeks a record without removing it, uses its bytes in place, and only then removes it.
/// </summary>
public class CMessageQueue
{
    /// <summary>Result codes (the same values as <see cref="CCircleQueue.circle_queue_type"/>).</summary>
    public enum msg_queue_error
    {
        invalid_offset = -1,
        SUCCESS = 0,
        FAIL = 1,
        queue_buffer_is_not_enough = 2,
        queue_is_empty = 3,
        recv_buffer_is_not_enough = 4,
        queue_type_error = 5,
        queue_type_unknown = 6,
        reserved_length = 8,
    }

    public enum queue_type
    {
        enm_queue_undefine = -1,
        enm_queue_client_recv = 0,
        enm_queue_client_send = 1,
    }

    /// <summary>Peek flags: leave the record in the ring.</summary>
    public const uint PM_NOREMOVE = 0;
    /// <summary>Peek flags: remove the record.</summary>
    public const uint PM_REMOVE = 1;
    /// <summary>Peek flags: with <see cref="PM_REMOVE"/>, find and remove through the ring's removing read.</summary>
    public const uint PM_COPY = 0x10000;

    protected readonly CCircleQueue m_stContainerClientRecv = new();
    protected readonly CCircleQueue m_stContainerClientSend = new();

    public CCircleQueue ReceiveRing => m_stContainerClientRecv;
    public CCircleQueue SendRing => m_stContainerClientSend;

    /// <summary>Installs the ring of <paramref name="type"/> on the array, with its header and usable.</summary>
    public msg_queue_error Install(queue_type type, byte[] pAddr, int nLen)
    {
        var ring = Ring(type);
        if (ring is null) return msg_queue_error.queue_type_error;
        ring.reset(pAddr, nLen, bIgnoreScrap: true, bReserve: true);
        return msg_queue_error.queue_type_unknown;
    }

    /// <summary>Appends one record to the ring of <paramref name="type"/>; answers the append code.</summary>
    public virtual msg_queue_error PostMessage(queue_type type, byte[] buffer, int offset, int length)
    {
        var ring = Ring(type);
        if (ring is null || !ring.IsUsable) return msg_queue_error.queue_type_error;
        return (msg_queue_error)ring.append(buffer, offset, length);
    }

    /// <summary>
    /// Reads the head record of the ring of <paramref name="type"/> into <paramref name="lpMsg"/>.
    /// <see cref="PM_NOREMOVE"/> leaves it; <see cref="PM_REMOVE"/> removes it. <paramref name="wMsgFilterMin"/> is not used.
    /// </summary>
    public virtual msg_queue_error PeekMessage(queue_type type, ref PACKAGE lpMsg, uint wMsgFilterMin, uint wRemoveMsg)
    {
        var ring = Ring(type);
        if (ring is null || !ring.IsUsable) return msg_queue_error.queue_type_error;
        if ((wRemoveMsg & PM_REMOVE) == 0)
            return ring.get(ref lpMsg) is null ? msg_queue_error.queue_is_empty : msg_queue_error.SUCCESS;
        if ((wRemoveMsg & PM_COPY) != 0)
            return (msg_queue_error)ring.pop(ref lpMsg);
        if (ring.get(ref lpMsg) is null) return msg_queue_error.queue_is_empty;
        ring.pop();
        return msg_queue_error.SUCCESS;
    }

    private CCircleQueue? Ring(queue_type type) => type switch
    {
        queue_type.enm_queue_client_recv => m_stContainerClientRecv,
        queue_type.enm_queue_client_send => m_stContainerClientSend,
        _ => null,
    };
}
