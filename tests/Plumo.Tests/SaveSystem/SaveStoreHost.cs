using Derrick;
using Plumo.SaveSystem;
using Plumo.Tests.Utils;
using Plumo.Utils;

namespace Plumo.Tests.SaveSystem;

/// <summary>A headless runtime on a fresh data directory, with a log capture, where save stores are woken.</summary>
internal sealed class SaveStoreHost : IDisposable
{
    public HeadlessHost Host { get; } = new();

    public LogCapture Log { get; } = new();

    public static string SavePath => JsonBinarySaveSystem.SavePath;

    /// <summary>
    /// Registers <paramref name="store"/> (used as it is, not copied) with a new loader, whose creation wakes it.
    /// </summary>
    public static SingletonSOLoader Wake(Save store)
    {
        store.isPersistent = true;
        var table = new SingletonSOTable();
        table.singletonSOs.Add(store);
        return Spawn.Component<SingletonSOLoader>("loader", l => l.singletonSOTable = table);
    }

    /// <summary>Runs a frame, whose end writes what <paramref name="store"/> was asked to, and waits for the disk.</summary>
    public void EndFrame(JsonBinarySaveSystem store)
    {
        Host.RunFrame();
        store.WaitForWrites();
    }

    /// <summary>The pairs of the binary file at <see cref="SavePath"/>, in file order.</summary>
    public static (string Key, string Value)[] FilePairs() =>
        BinarySaveEncoding.Decode(File.ReadAllBytes(SavePath)).Pairs!.Select(p => (p.Key, p.Value)).ToArray();

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
