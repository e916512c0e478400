using System.Buffers.Binary;

namespace Derrick;

/// <summary>
/// The fixed start of a replay file, as the recorder writes it and the loader reads it; the launch arguments follow
/// it, each a two-byte length and its UTF-8 bytes. Reading checks nothing: <see cref="Replay"/> does, in its order.
/// </summary>
internal readonly record struct ReplayHeader(ushort Version, int Seed, int DayNumber, long WallClockTicks, DeviceLayout Layout, int ArgumentCount)
{
    // The magic, then at these offsets: version, seed, day number, wall-clock ticks (UTC), the device layout
    // (keys in two bytes, then a byte each for mouse buttons, pads, pad buttons and fingers), argument count.
    private const int VersionAt = 8;
    private const int SeedAt = 10;
    private const int DayAt = 14;
    private const int WallClockAt = 18;
    private const int LayoutAt = 26;
    private const int ArgumentCountAt = 32;

    public const int Bytes = 33;

    public static ReadOnlySpan<byte> Magic => "DRKREPLY"u8;

    public static bool StartsWithMagic(ReadOnlySpan<byte> file) => file.StartsWith(Magic);

    public void Write(Span<byte> header)
    {
        Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[VersionAt..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(header[SeedAt..], Seed);
        BinaryPrimitives.WriteInt32LittleEndian(header[DayAt..], DayNumber);
        BinaryPrimitives.WriteInt64LittleEndian(header[WallClockAt..], WallClockTicks);
        BinaryPrimitives.WriteUInt16LittleEndian(header[LayoutAt..], (ushort)Layout.Keys);
        header[LayoutAt + 2] = (byte)Layout.MouseButtons;
        header[LayoutAt + 3] = (byte)Layout.Gamepads;
        header[LayoutAt + 4] = (byte)Layout.GamepadButtons;
        header[LayoutAt + 5] = (byte)Layout.Touches;
        header[ArgumentCountAt] = (byte)ArgumentCount;
    }

    /// <summary>The header at the start of <paramref name="file"/>, which holds at least <see cref="Bytes"/> bytes.</summary>
    public static ReplayHeader Read(ReadOnlySpan<byte> file) => new(
        BinaryPrimitives.ReadUInt16LittleEndian(file[VersionAt..]),
        BinaryPrimitives.ReadInt32LittleEndian(file[SeedAt..]),
        BinaryPrimitives.ReadInt32LittleEndian(file[DayAt..]),
        BinaryPrimitives.ReadInt64LittleEndian(file[WallClockAt..]),
        new DeviceLayout(BinaryPrimitives.ReadUInt16LittleEndian(file[LayoutAt..]), file[LayoutAt + 2], file[LayoutAt + 3], file[LayoutAt + 4], file[LayoutAt + 5]),
        file[ArgumentCountAt]);
}
