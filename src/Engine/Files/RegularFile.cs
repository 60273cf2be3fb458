using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Whether a path names a regular file (a link is followed). File.Exists also answers true for a FIFO, a
/// socket or a device, and opening a FIFO to read it blocks until a writer comes, which may be never.
/// </summary>
public static class RegularFile
{
    private const string LibC = "libc.so.6";
    private const int AtCurrentFolder = -100;   // AT_FDCWD: a relative path starts at the current folder
    private const uint StatxType = 0x1;          // STATX_TYPE
    private const int StatxSize = 256;           // sizeof(struct statx), the same on every architecture
    private const int StatxModeOffset = 28;      // offsetof(struct statx, stx_mode)
    private const int TypeMask = 0xF000;         // S_IFMT
    private const int TypeRegular = 0x8000;      // S_IFREG

    private static volatile bool _noStatx;

    /// <summary>True when <paramref name="path"/> is an existing regular file. Off Linux, or where the C library
    /// cannot tell the kind of a file, this is <see cref="File.Exists"/>.</summary>
    public static bool Exists(string? path)
    {
        if (!File.Exists(path)) return false;
        if (!OperatingSystem.IsLinux() || _noStatx) return true;
        var status = new byte[StatxSize];
        try
        {
            if (statx(AtCurrentFolder, path!, 0, StatxType, status) != 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noStatx = true;
            return true;
        }
        int mode = BitConverter.ToUInt16(status, StatxModeOffset);
        return (mode & TypeMask) == TypeRegular;
    }

    [DllImport(LibC)]
    private static extern int statx(int dirFd, string path, int flags, uint mask, byte[] status);
}
