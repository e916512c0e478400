using BenchmarkDotNet.Attributes;
using Derrick;
using Plumo.SaveSystem;
using Plumo.Utils;

namespace Crudemont.Bench;

/// <summary>
/// The cost of a save-store checkpoint (encoding the whole map and replacing the file) in each encoding, over
/// the atomic replacement alone of a file of the binary checkpoint's size.
/// </summary>
[MemoryDiagnoser]
public class SaveStoreBenchmarks
{
    private HeadlessHost? host;
    private JsonBinarySaveSystem? store;
    private byte[] sameSizeBytes = [];
    private string rawPath = "";

    [Params(200)]
    public int Keys { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        store = new JsonBinarySaveSystem { isPersistent = true };
        var table = new SingletonSOTable();
        table.singletonSOs.Add(store);
        new SceneObject("loader").AddComponent<SingletonSOLoader>().singletonSOTable = table;
        host.RunFrame();
        for (int i = 0; i < Keys; i++)
        {
            Save.SetInt("Counter" + i, i * 37);
            Save.SetString("Date" + i, "2026-12-23");
        }
        Save.Checkpoint();
        sameSizeBytes = File.ReadAllBytes(JsonBinarySaveSystem.SavePath);
        rawPath = Path.Combine(host.DataDirectory, "raw.bin");
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true)]
    public void AtomicWriteOfTheSameSize() => AtomicFile.WriteAllBytes(rawPath, sameSizeBytes);

    [Benchmark]
    public void BinaryCheckpoint()
    {
        store!.useReadableSaves = false;
        Save.Checkpoint();
    }

    [Benchmark]
    public void ReadableCheckpoint()
    {
        store!.useReadableSaves = true;
        Save.Checkpoint();
    }
}
