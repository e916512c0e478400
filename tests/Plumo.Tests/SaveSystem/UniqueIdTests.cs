/*
 * Pins down the text that GetUniqueID builds from an object's path and world position, running on
 * a headless engine host.
 */
using System.Numerics;
using Derrick;
using Plumo.Utils;

namespace Plumo.Tests.SaveSystem;

public sealed class UniqueIdTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The rows fit 178 for the path plus 100x + 1000y + 10000z. The fourth gives 50 + 250 + 1250 +
    /// 178 = 1728, and the last is large enough for the number to print in exponent form.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, "278AB")]
    [InlineData(0f, 1f, 0f, "1178AB")]
    [InlineData(0f, 0f, -1f, "-9822AB")]
    [InlineData(0.5f, 0.25f, 0.125f, "1728AB")]
    [InlineData(100000f, 0f, 0f, "1.000018E+07AB")]
    public void Sums_the_path_and_the_weighted_world_position_then_appends_the_paths_ends(float x, float y, float z, string expected)
    {
        // The parent carries the position, so only a world position gives these values.
        var parent = new SceneObject("A");
        parent.Transform.Position = new Vector3(x, y, z);
        var child = new SceneObject("B", parent.Transform);

        Assert.Equal(expected, child.GetUniqueID());
    }

    [Fact]
    public void Moving_an_object_changes_its_identifier()
    {
        var pump = new SceneObject("Pump");
        string before = pump.GetUniqueID();

        pump.Transform.Position = new Vector3(0f, 0f, 2f);

        Assert.NotEqual(before, pump.GetUniqueID());
    }
}
