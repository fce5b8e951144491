using System.Runtime.InteropServices;

namespace Stationhouse.Desktop.Hosting;

/// <summary>
/// Which file on disk a path or an open descriptor is: its device and inode. Two names with the same
/// identity are one file (a hard link), so writing through either changes both. Known on Linux (the
/// kernel's <c>statx</c>, whose record has the same layout on every architecture); elsewhere, and
/// for anything that cannot be looked at, the identity is unknown and callers fall back to comparing
/// paths.
/// </summary>
public readonly record struct FileIdentity(ulong Device, ulong Inode)
{
    private const int AtFdCwd = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxIno = 0x100;
    private const ushort TypeMask = 0xF000, RegularFile = 0x8000;

    /// <summary>The file <paramref name="path"/> names, links followed; null when it does not exist or cannot be told.</summary>
    public static FileIdentity? Of(string path) => Query(AtFdCwd, path, 0, out _);

    /// <summary>
    /// The regular file open as descriptor <paramref name="fd"/> (1 is standard output); null for a
    /// terminal, a pipe, a device, or where it cannot be told.
    /// </summary>
    public static FileIdentity? OfDescriptor(int fd)
    {
        var id = Query(fd, "", AtEmptyPath, out ushort mode);
        return id is not null && (mode & TypeMask) == RegularFile ? id : null;
    }

    private static FileIdentity? Query(int dirFd, string path, int flags, out ushort mode)
    {
        mode = 0;
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new StatxRecord();
        try
        {
            if (statx(dirFd, path, flags, StatxType | StatxIno, ref buffer) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // a C library without statx (glibc before 2.28)
        }
        if ((buffer.Mask & StatxIno) == 0) return null;
        mode = buffer.Mode;
        return new FileIdentity(((ulong)buffer.DeviceMajor << 32) | buffer.DeviceMinor, buffer.Inode);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref StatxRecord buffer);

    // struct statx from linux/stat.h: fixed-size fields, 256 bytes on every architecture.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxRecord
    {
        [FieldOffset(0)] public uint Mask;
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(32)] public ulong Inode;
        [FieldOffset(136)] public uint DeviceMajor;
        [FieldOffset(140)] public uint DeviceMinor;
    }
}
