namespace Derrick;

/// <summary>
/// The replay file, little-endian: a header (magic, version, seed, day, wall clock, device layout, launch arguments), then
/// one record per frame (its time and what changed in the input since the frame before, closed by
/// <see cref="EndOfFrame"/>), then a trailer with the frame count and a hash of every byte before the hash.
/// </summary>
internal static class ReplayFormat
{
    // 2: the header keeps the wall clock the run started at.
    public const ushort Version = 2;

    /// <summary>Larger files are refused, and a recording stops before it grows past this.</summary>
    public const long MaximumFileBytes = 256L * 1024 * 1024;

    public const int MaximumArguments = 32;
    public const int MaximumArgumentBytes = 1024;
    public const int MaximumScreenSide = 65536;

    // Header: magic, version, seed, day number, wall-clock ticks (UTC), four layout sizes, argument count.
    public const int FixedHeaderBytes = 8 + 2 + 4 + 4 + 8 + 2 + 1 + 1 + 1 + 1 + 1;

    public const int WallClockAt = 18;
    public const int LayoutAt = 26;

    // Trailer: its tag, the frame count, the hash.
    public const int TrailerBytes = 1 + 4 + 8;

    public const byte FrameStart = 0x01;
    public const byte EndOfFrame = 0x00;
    public const byte EndOfRecording = 0xFF;

    public const byte KeyChange = 0x10;
    public const byte MouseButtonChange = 0x11;
    public const byte GamepadButtonChange = 0x12;
    public const byte MousePositionChange = 0x20;
    public const byte ScrollChange = 0x21;
    public const byte PointersReportedChange = 0x22;
    public const byte TouchesChange = 0x30;
    public const byte GamepadAnalogChange = 0x40;
    public const byte ScreenSizeChange = 0x50;
    public const byte PausedChange = 0x51;

    private const ulong HashStart = 14695981039346656037UL;
    private const ulong HashPrime = 1099511628211UL;

    public static ReadOnlySpan<byte> Magic => "DRKREPLY"u8;

    public static ulong StartHash() => HashStart;

    /// <summary>64-bit FNV-1a: enough to tell a damaged file from a sound one, not meant against tampering.</summary>
    public static ulong AddToHash(ulong hash, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            hash = (hash ^ b) * HashPrime;
        }
        return hash;
    }
}
