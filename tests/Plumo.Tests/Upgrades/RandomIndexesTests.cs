/*
 * Checks a shuffled index order that is kept as dash-joined text in SettingsStore. Tests read it
 * whole through ReadAll, or seed the store first to see which saved texts are accepted and which
 * are drawn again.
 */
using Derrick;
using Plumo.Upgrades.Utils;

namespace Plumo.Tests.Upgrades;

public sealed class RandomIndexesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static int[] ReadAll(IRandomIndexes order, int amount) => Enumerable.Range(0, amount).Select(i => order.GetIndex(i, amount)).ToArray();

    [Fact]
    public void The_order_is_a_stored_permutation_that_reads_the_same_until_cleared_or_resized()
    {
        IRandomIndexes order = new RandomIndexes("7 Limit", 4);

        int[] first = ReadAll(order, 4);

        Assert.Equal([0, 1, 2, 3], first.Order());
        Assert.Equal(string.Join('-', first), SettingsStore.GetString("7 Limit"));
        Assert.Equal(first, ReadAll(order, 4));

        // Resizing draws and stores a new order immediately, before any index is read.
        order.Count = 6;
        Assert.Equal([0, 1, 2, 3, 4, 5], SettingsStore.GetString("7 Limit").Split('-').Select(int.Parse).Order());

        order.Clear();
        Assert.False(SettingsStore.HasKey("7 Limit"));
        Assert.Equal([0, 1, 2], ReadAll(order, 3).Order());
    }

    [Fact]
    public void A_stored_piece_that_does_not_parse_reads_as_zero()
    {
        SettingsStore.SetString("Limit", "2-x-1");

        // The bad piece becomes 0, which gives 2, 0, 1; the length fits, so the stored text is
        // left as it was.
        Assert.Equal([2, 0, 1], ReadAll(new RandomIndexes("Limit", 3), 3));
        Assert.Equal("2-x-1", SettingsStore.GetString("Limit"));
    }

    /// <summary>
    /// The cases are too few pieces, too many, an index beyond the last one (5 where 2 is the
    /// highest) and an empty text.
    /// </summary>
    [Theory]
    [InlineData("0-1")]
    [InlineData("0-1-2-3")]
    [InlineData("0-1-5")]
    [InlineData("")]
    public void An_order_stored_for_another_length_is_drawn_again(string stored)
    {
        SettingsStore.SetString("Limit", stored);

        int[] read = ReadAll(new RandomIndexes("Limit", 3), 3);

        Assert.Equal([0, 1, 2], read.Order());
        Assert.Equal(string.Join('-', read), SettingsStore.GetString("Limit"));
    }
}
