using Derrick.Testing;

namespace Crudemont.Tests;

/// <summary>
/// A test that counts what its thread allocates is exact only while no other test runs in its process, so every
/// test class that counts runs in the collection that has the process to itself.
/// </summary>
public sealed class AllocationCountingTests
{
    // Put together, so this file's own text is not a call.
    private static readonly string Counter = $"{nameof(GC)}.{nameof(GC.GetAllocatedBytesForCurrentThread)}()";
    private const string Alone = "[Collection(Derrick.Testing.WholeProcess.Name)]";

    [Fact]
    public void Every_test_file_that_counts_its_thread_s_allocations_runs_its_classes_alone()
    {
        string tests = Path.Combine(SourceTree.Root, "tests");
        var counting = new List<string>();
        var beside = new List<string>();
        foreach (string file in Directory.EnumerateFiles(tests, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(tests, file);
            if (relative.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ||
                relative.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            {
                continue;
            }
            string[] lines = File.ReadAllLines(file);
            if (!lines.Any(line => line.Contains(Counter, StringComparison.Ordinal)))
            {
                continue;
            }
            counting.Add(relative);
            if (!lines.Any(line => line.Trim() == Alone))
            {
                beside.Add(relative);
            }
        }

        Assert.NotEmpty(counting);
        Assert.True(beside.Count == 0, "These count their thread's allocations beside other tests; mark their class " + Alone + ":\n" + string.Join('\n', beside));
    }
}
