using System.Runtime.InteropServices;

namespace KnightLane.Engine.Services;

/// <summary>
/// The status of one directory entry, links not followed: its kind, size, and the change stamps that
/// tell a rewritten file (the inode change time cannot be set back from user space, unlike the write time).
/// </summary>
public readonly record struct FileNode(FileKind Kind, long Size, long WriteTimeNs, long ChangeTimeNs, long Inode)
{
    private const int TypeMask = 0xF000;
    private const int TypeFifo = 0x1000;
    private const int TypeCharDevice = 0x2000;
    private const int TypeDirectory = 0x4000;
    private const int TypeBlockDevice = 0x6000;
    private const int TypeRegular = 0x8000;
    private const int TypeLink = 0xA000;

    /// <summary>The entry at <paramref name="path"/> itself (a link is reported as a link).</summary>
    public static FileNode Of(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return OfWindows(path);
        }
        if (NativeStatus.LStat(path, out var status) != 0)
        {
            return new FileNode(FileKind.Missing, 0, 0, 0, 0);
        }
        var kind = (status.Mode & TypeMask) switch
        {
            TypeRegular => FileKind.Regular,
            TypeDirectory => FileKind.Directory,
            TypeLink => FileKind.Link,
            TypeFifo or TypeCharDevice or TypeBlockDevice => FileKind.Special,
            _ => FileKind.Special,
        };
        return new FileNode(kind, status.Size, (status.MTime * 1_000_000_000) + status.MTimeNsec, (status.CTime * 1_000_000_000) + status.CTimeNsec, status.Ino);
    }

    private static FileNode OfWindows(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists && !Directory.Exists(path))
        {
            return new FileNode(FileKind.Missing, 0, 0, 0, 0);
        }
        var attributes = info.Attributes;
        var kind = attributes.HasFlag(FileAttributes.ReparsePoint) ? FileKind.Link
            : attributes.HasFlag(FileAttributes.Directory) ? FileKind.Directory
            : attributes.HasFlag(FileAttributes.Device) ? FileKind.Special
            : FileKind.Regular;
        long written = info.LastWriteTimeUtc.Ticks * 100;
        return new FileNode(kind, kind == FileKind.Regular ? info.Length : 0, written, written, 0);
    }

    /// <summary>
    /// The status call of the runtime's own native layer, which reports the file type (the managed file
    /// classes do not: a FIFO looks like an empty regular file to them). Its record is laid out by the
    /// runtime; the fields read here come first, and the tail is padded generously.
    /// </summary>
    private static class NativeStatus
    {
        [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
        public static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out Status status);

        [StructLayout(LayoutKind.Sequential)]
        public struct Status
        {
            public int Flags;
            public int Mode;
            public uint Uid;
            public uint Gid;
            public long Size;
            public long ATime;
            public long ATimeNsec;
            public long MTime;
            public long MTimeNsec;
            public long CTime;
            public long CTimeNsec;
            public long BirthTime;
            public long BirthTimeNsec;
            public long Dev;
            public long RDev;
            public long Ino;
            public uint UserFlags;
            private readonly uint pad0;
            private readonly long pad1;
            private readonly long pad2;
            private readonly long pad3;
            private readonly long pad4;
            private readonly long pad5;
            private readonly long pad6;
            private readonly long pad7;
            private readonly long pad8;
        }
    }
}
