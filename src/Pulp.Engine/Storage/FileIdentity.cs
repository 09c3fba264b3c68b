using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Pulp.Engine.Storage;

/// <summary>What sort of thing a path names, as far as the game's files care.</summary>
public enum FileKind
{
    /// <summary>Nothing there.</summary>
    Absent,

    /// <summary>A regular file (after following links).</summary>
    Regular,

    /// <summary>A folder.</summary>
    Directory,

    /// <summary>A pipe, socket or device: opening it can block forever or read without end.</summary>
    Special,
}

/// <summary>
/// The file a path reaches, told apart by device and inode where the system says them (Linux), so two names of one
/// file (hard links included) compare equal, and what kind of file it is before anything opens it. Elsewhere only
/// what .NET itself reports is known: the identity is unknown and pipes read as regular files.
/// </summary>
public static class FileIdentity
{
    private const int AtCurrentFolder = -100;
    private const uint WantType = 0x1;
    private const uint WantInode = 0x100;
    private const int StatxSize = 256;
    private const int NoSuchFile = 2;
    private const int NotAFolder = 20;
    private const int TypeMask = 0xF000;
    private const int TypeRegular = 0x8000;
    private const int TypeFolder = 0x4000;

    /// <summary>The kind of file <paramref name="path"/> reaches.</summary>
    /// <exception cref="UnauthorizedAccessException">The folder holding it can't be looked into.</exception>
    public static FileKind KindOf(string path)
    {
        if (!OperatingSystem.IsLinux())
            return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Absent;
        byte[] status = new byte[StatxSize];
        int error = Stat(path, status);
        if (error is NoSuchFile or NotAFolder)
            return FileKind.Absent;
        if (error != 0)
            throw new UnauthorizedAccessException($"{path} can't be looked at (error {error})");
        int type = BinaryPrimitives.ReadUInt16LittleEndian(status.AsSpan(28)) & TypeMask;
        return type switch
        {
            TypeRegular => FileKind.Regular,
            TypeFolder => FileKind.Directory,
            _ => FileKind.Special,
        };
    }

    /// <summary>
    /// The device and inode of the file <paramref name="path"/> reaches, or null where they are unknown (the file is
    /// absent, can't be looked at, or the system doesn't say).
    /// </summary>
    public static (ulong Device, ulong Inode)? Of(string path)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        byte[] status = new byte[StatxSize];
        if (Stat(path, status) != 0)
            return null;
        ulong inode = BinaryPrimitives.ReadUInt64LittleEndian(status.AsSpan(32));
        ulong device = ((ulong)BinaryPrimitives.ReadUInt32LittleEndian(status.AsSpan(136)) << 32) | BinaryPrimitives.ReadUInt32LittleEndian(status.AsSpan(140));
        return (device, inode);
    }

    // statx's record is laid out the same on every Linux architecture, unlike stat's.
    private static int Stat(string path, byte[] status)
    {
        if (NativeStatx(AtCurrentFolder, path, 0, WantType | WantInode, status) == 0)
            return 0;
        int error = Marshal.GetLastPInvokeError();
        return error == 0 ? -1 : error;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int NativeStatx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] status);
}
