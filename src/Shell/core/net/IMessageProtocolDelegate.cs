using System.Buffers.Binary;
using Engine;

/// <summary>
/// What the socket layer asks of the protocol above it: where a frame ends (on the network thread) and what to do
/// with each received frame and connection change (on the main thread, from the pump). The base class keeps the
/// game-server framing: the first 4 bytes of a frame, big-endian, give the length of the whole frame.
/// </summary>
public class IMessageProtocolDelegate
{
    public virtual void process(uint connIndex, byte[] szBuff, int size) { }

    public virtual void onConnectSuccess(uint connIndex) { }

    public virtual void onConnectFail(uint connIndex) { }

    public virtual void onConnectBroken(uint connIndex) { }

    /// <summary>Reads the frame length at <paramref name="offset"/>; false while 4 or fewer bytes are there.</summary>
    public virtual bool parseBufferLen(uint connIndex, byte[] szBuff, uint offset, uint size, out uint len)
    {
        len = 0;
        if (size <= 4) return false;
        try
        {
            len = BinaryPrimitives.ReadUInt32BigEndian(szBuff.AsSpan(checked((int)offset), 4));
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("IMessageProtocolDelegate parseBufferLen len exception: " + e.Message);
            return false;
        }
    }

    public virtual void onException(string e_what) { }
}
