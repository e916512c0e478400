/*
 * Damages binary saves and checks both the decoder and the store that recovers from it. Good
 * encodes a small sound save, from which NegativeLength makes chosen damage and Mutate random
 * damage. The recovery test puts each damaged file in place of a real save and wakes a new store
 * on it, while the fuzzing test calls the decoder directly. The only failure the decoder may show
 * is InvalidDataException. A further test covers a sound save that may be read but not written.
 */
using System.Diagnostics;
using System.Text;
using Derrick;
using Plumo.SaveSystem;
using Plumo.Utils;

namespace Plumo.Tests.SaveSystem;

/// <summary>
/// Damaged binary saves: whatever the bytes, decoding either reads them or reports damage, and a damaged save
/// is kept aside while the generation before it comes back.
/// </summary>
public sealed class DamagedSaveTests(ITestOutputHelper output) : IDisposable
{
    private readonly SaveStoreHost host = new();

    public void Dispose() => host.Dispose();

    private static string SavePath => SaveStoreHost.SavePath;

    private static string BackupPath => Path.Combine(Path.GetDirectoryName(SavePath)!, "SaveGame.backup.json");

    /// <summary>
    /// Encoding has to give the same bytes on each call, because a test compares a file written
    /// from one call with the result of another.
    /// </summary>
    private static byte[] Good() => BinarySaveEncoding.Encode(new SerializableStrDict(new Dictionary<string, string>
    {
        ["Level"] = "4",
        ["Coins"] = "120",
        ["Name"] = "Ada",
        ["Again"] = "4",
    }));

    // A string's length prefix (one byte for these short names) replaced by a negative length, 7-bit encoded as
    // the reader expects: -1 is FF FF FF FF 0F.
    private static byte[] NegativeLength(string text, int length)
    {
        byte[] good = Good();
        byte[] encoded = Encoding.UTF8.GetBytes(text);
        // The byte before the text is its length prefix. Text that is not found gives -2, which
        // the assertion below catches, as it does a prefix that is not exactly the text's length.
        int at = good.AsSpan().IndexOf(encoded) - 1;
        Assert.True(at >= 0 && good[at] == encoded.Length, $"'{text}' is not a short string of the save");
        var prefix = new List<byte>();
        // Writes seven bits at a time, lowest first, with the high bit set while more follow. As
        // an unsigned number a negative length always takes five bytes: -17 becomes EF FF FF FF
        // 0F, and -2049 and -33554433 clear a bit in the second and fourth byte instead.
        for (uint rest = (uint)length; ; rest >>= 7)
        {
            prefix.Add((byte)(rest >= 0x80 ? (rest & 0x7F) | 0x80 : rest));
            if (rest < 0x80) break;
        }
        // One prefix byte gives way to five, so the save grows by four bytes and everything after
        // the prefix moves along unchanged.
        return [.. good[..at], .. prefix, .. good[(at + 1)..]];
    }

    // Every input the fuzzing below found escaping the decoder before was a negative string length.
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "the library name's length is -1", NegativeLength(BinarySaveEncoding.LibraryName, -1) },
        { "a member name's length is -1", NegativeLength("Pairs", -1) },
        { "a key's length is -17", NegativeLength("Coins", -17) },
        { "a value's length is -2049", NegativeLength("Ada", -2049) },
        { "a class name's length is -33554433", NegativeLength("Plumo.Utils.StrKeyValuePair[]", -33554433) },
        { "cut inside the header", Good()[..10] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_save_is_kept_aside_in_one_line_and_the_previous_generation_comes_back(string what, byte[] damaged)
    {
        // The description only labels the row in the test results.
        _ = what;
        var first = new JsonBinarySaveSystem();
        var loader = SaveStoreHost.Wake(first);
        Save.SetInt("Level", 3);
        Save.Checkpoint();
        host.EndFrame(first);
        Save.SetInt("Level", 4);
        Save.Checkpoint();
        host.EndFrame(first);
        // The backup is expected to give back 4 and not 3, so it must hold the second value before
        // the file is damaged. Ending the first loader and one more frame come before that, and
        // also leave the new store as the only one at work.
        SceneObject.Destroy(loader.SceneObject);
        host.EndFrame(first);
        Assert.True(File.Exists(BackupPath));
        File.WriteAllBytes(SavePath, damaged);

        var store = new JsonBinarySaveSystem();
        SaveStoreHost.Wake(store);

        Assert.Equal(4, Save.GetInt("Level"));
        string aside = Assert.Single(Directory.GetFiles(host.Host.DataDirectory, "SaveGame.json.unreadable-*"));
        // The file set aside must hold the damaged bytes exactly as they were found.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        string line = Assert.Single(host.Log.Problems);
        Assert.Contains("restored the previous save", line);
        // Stack trace lines in .NET begin with this text, so the one problem logged must be a
        // plain message without a trace.
        Assert.DoesNotContain("   at ", line);

        // The restored generation takes the file's place at the end of the frame.
        host.EndFrame(store);
        Assert.Equal([("Level", "4")], SaveStoreHost.FilePairs());
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_save_its_owner_may_not_write_is_read_and_never_saved_over()
    {
        File.WriteAllBytes(SavePath, Good());
        const UnixFileMode readOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead;
        File.SetUnixFileMode(SavePath, readOnly);

        var store = new JsonBinarySaveSystem();
        SaveStoreHost.Wake(store);
        Assert.Equal(4, Save.GetInt("Level"));
        // Gives the store a change to write; without it an untouched file would prove nothing.
        Save.SetInt("Level", 5);
        Save.Checkpoint();
        host.EndFrame(store);

        Assert.Equal(Good(), File.ReadAllBytes(SavePath));
        // On Unix a read-only file can still be replaced by renaming another over it, since that
        // needs rights on the folder only. Unchanged content and mode together show that this did
        // not happen either.
        Assert.Equal(readOnly, File.GetUnixFileMode(SavePath));
        Assert.Contains(host.Log.Errors, error => error.Contains("read-only", StringComparison.Ordinal));
        File.SetUnixFileMode(SavePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    [Fact]
    public void Mutated_saves_are_either_read_or_reported_as_damage_never_anything_else()
    {
        byte[] good = Good();
        // The fixed seed repeats the same sequence of mutations on each run, but the time limit
        // below may end it earlier on a slow machine.
        var random = new Random(25);
        var escaped = new List<string>();
        var kinds = new Dictionary<string, int>();
        var clock = Stopwatch.StartNew();
        int tried = 0;
        for (; tried < 200_000 && clock.Elapsed < TimeSpan.FromSeconds(5); tried++)
        {
            byte[] bytes = Mutate(good, random);
            try
            {
                BinarySaveEncoding.Decode(bytes);
            }
            catch (InvalidDataException damage)
            {
                // Damage is counted by the exception wrapped inside, or as the decoder's own check
                // when there is none. The counts only go to the output and do not decide the
                // result.
                string kind = damage.InnerException?.GetType().Name ?? "our own check";
                kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
            }
            catch (Exception exception) when (escaped.Count < 5)
            {
                escaped.Add($"{exception.GetType().Name} from {Convert.ToHexString(bytes)}");
            }
        }
        output.WriteLine($"{tried} mutated saves; damage reported as: {string.Join(", ", kinds.Select(k => $"{k.Value} {k.Key}"))}");
        Assert.True(escaped.Count == 0, string.Join("\n", escaped));
    }

    // One to three changes of the kinds a disk or a hand editor makes: a flipped bit, a byte, a 32-bit field
    // set to an extreme, a cut, a length prefix of -1.
    private static byte[] Mutate(byte[] good, Random random)
    {
        // Works on a copy because the changes are made in place and the caller reuses the sound
        // save for each round.
        byte[] bytes = (byte[])good.Clone();
        for (int changes = random.Next(1, 4); changes > 0 && bytes.Length > 0; changes--)
        {
            // The position is drawn anew for each change, as an earlier cut may have shortened the
            // array. A cut at 0 empties it, and the loop condition then stops before Next(0) could
            // lead to an index out of range.
            int at = random.Next(bytes.Length);
            switch (random.Next(5))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    // Too close to the end for four bytes, this round changes nothing, so a
                    // mutated save can come out equal to the sound one.
                    if (at + 4 <= bytes.Length) BitConverter.TryWriteBytes(bytes.AsSpan(at, 4), random.Next(3) switch { 0 => -1, 1 => int.MaxValue, _ => random.Next() });
                    break;
                case 3:
                    bytes = bytes[..at];
                    break;
                default:
                    // Overwrites five bytes in place, so unlike NegativeLength it also destroys
                    // the four bytes after the first and keeps the length of the save.
                    if (at + 5 <= bytes.Length) ((ReadOnlySpan<byte>)[0xFF, 0xFF, 0xFF, 0xFF, 0x0F]).CopyTo(bytes.AsSpan(at));
                    break;
            }
        }
        return bytes;
    }
}
