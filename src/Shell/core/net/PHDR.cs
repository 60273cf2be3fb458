using System.Buffers.Binary;

/// <summary>The 16-byte game-server frame header; every field is unsigned 32-bit big-endian on the wire.</summary>
public struct PHDR
{
    public const int Size = 16;

    /// <summary>Length of the whole frame, header included.</summary>
    public uint len;
    /// <summary>Message id.</summary>
    public uint cmd;
    /// <summary>User id.</summary>
    public uint uid;
    /// <summary>Session id.</summary>
    public uint sid;

    public PHDR(uint len, uint cmd, uint uid, uint sid)
    {
        this.len = len;
        this.cmd = cmd;
        this.uid = uid;
        this.sid = sid;
    }

    public static PHDR Read(ReadOnlySpan<byte> frame) => new(
        BinaryPrimitives.ReadUInt32BigEndian(frame),
        BinaryPrimitives.ReadUInt32BigEndian(frame[4..]),
        BinaryPrimitives.ReadUInt32BigEndian(frame[8..]),
        BinaryPrimitives.ReadUInt32BigEndian(frame[12..]));

    public readonly void Write(Span<byte> frame)
    {
        BinaryPrimitives.WriteUInt32BigEndian(frame, len);
        BinaryPrimitives.WriteUInt32BigEndian(frame[4..], cmd);
        BinaryPrimitives.WriteUInt32BigEndian(frame[8..], uid);
        BinaryPrimitives.WriteUInt32BigEndian(frame[12..], sid);
    }
}
