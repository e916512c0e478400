using System.Runtime.InteropServices;

namespace Derrick;

/// <summary>What a path names on disk, following symbolic links.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,
    Other,
}

/// <summary>
/// Tells a regular file from the things that can stand in its place (a FIFO, whose opening blocks until someone
/// writes to it; a device such as /dev/zero, which never ends; a directory), without opening it.
/// </summary>
public static class FileKinds
{
    /// <summary>What <paramref name="path"/> names; a link is followed to what it points at.</summary>
    public static FileKind Of(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) return FileKind.Directory;
            return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
        return UnixKind(path);
    }

    /// <summary>
    /// The device and file number of what <paramref name="path"/> names, links followed: two paths with the same
    /// identity are one file, whatever links or folders lead to it. Null when nothing is there, or on a system
    /// where it cannot be told (Windows).
    /// </summary>
    public static (long Device, long Inode)? Identity(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows())
        {
            return null;
        }
        try
        {
            if (NativeStat(path, out var status) != 0 || status.Inode == 0)
            {
                return null;
            }
            return (status.Device, status.Inode);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>A short description for messages: "a FIFO", "a directory", ….</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a directory",
        FileKind.Fifo => "a FIFO",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    // The runtime's own native layer describes a file in one record layout on every Unix it supports, where the
    // C library's differs by system and processor; the file type bits in it are the POSIX ones.
    private const int TypeMask = 0xF000;
    private const int FifoBits = 0x1000;
    private const int CharacterDeviceBits = 0x2000;
    private const int DirectoryBits = 0x4000;
    private const int BlockDeviceBits = 0x6000;
    private const int RegularBits = 0x8000;
    private const int SocketBits = 0xC000;

    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct NativeFileStatus
    {
        [FieldOffset(4)] public int Mode;
        [FieldOffset(88)] public long Device;
        [FieldOffset(104)] public long Inode;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int NativeStat(string path, out NativeFileStatus status);

    private static FileKind UnixKind(string path)
    {
        NativeFileStatus status;
        try
        {
            if (NativeStat(path, out status) != 0)
            {
                // Nothing there, or a link to nothing (which counts as something in the way).
                return Path.Exists(path) || new FileInfo(path).LinkTarget != null ? FileKind.Other : FileKind.Missing;
            }
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the native layer only directories can be told apart; the size limit still bounds the read.
            if (Directory.Exists(path)) return FileKind.Directory;
            return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
        return (status.Mode & TypeMask) switch
        {
            RegularBits => FileKind.Regular,
            DirectoryBits => FileKind.Directory,
            FifoBits => FileKind.Fifo,
            CharacterDeviceBits => FileKind.CharacterDevice,
            BlockDeviceBits => FileKind.BlockDevice,
            SocketBits => FileKind.Socket,
            _ => FileKind.Other,
        };
    }
}
