using Crudemont.Authoring;
using Derrick;
using Plumo.Bank;
using Plumo.Upgrades;

namespace Crudemont.Tests.Field;

/// <summary>
/// Values in the store that no play can reach (a hand edit, a damaged file) are held to the game's range when
/// the field starts, each with a warning naming its key, and stored so.
/// </summary>
public sealed class StoredValueRangeTests : DataDirectoryTest
{
    // What is stored under the asset's key, and what the field must read: money from 0 up, an upgrade's level
    // from 0 to one below its maximum (the game's level, which has none, to one below the largest int).
    public static TheoryData<string, int, int> OutOfRange => new()
    {
        { FieldContent.Money, -5, 0 },
        { FieldContent.Money, int.MinValue, 0 },
        { FieldContent.CityUpgrade, -3, 0 },
        { FieldContent.StackUpgrade, int.MaxValue, 4 },
        { FieldContent.RefinaryUpgrade, 6, 5 },
        { FieldContent.LevelUpgrade, int.MaxValue, int.MaxValue - 1 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_value_out_of_range_is_held_to_it_with_a_warning_naming_the_key(string asset, int stored, int expected)
    {
        string key = "";
        using var game = new FieldPlayer(data.Path, beforeStart: () =>
        {
            key = KeyOf(asset);
            SettingsStore.SetInt(key, stored);
        });

        Assert.Equal(expected, SettingsStore.GetInt(key));
        Assert.Equal(expected, asset == FieldContent.Money ? Assets.Load<Currency>(asset)!.CurrentValue : Assets.Load<Upgrade>(asset)!.Level);
        Assert.Contains($"'{key}'", Assert.Single(log.Problems));
    }

    [Fact]
    public void Values_in_range_load_without_a_word()
    {
        using var game = new FieldPlayer(data.Path, beforeStart: () =>
        {
            SettingsStore.SetInt(KeyOf(FieldContent.Money), int.MaxValue);
            SettingsStore.SetInt(KeyOf(FieldContent.StackUpgrade), 4);
            SettingsStore.SetInt(KeyOf(FieldContent.CityUpgrade), 0);
        });

        Assert.Equal(int.MaxValue, Assets.Load<Currency>(FieldContent.Money)!.CurrentValue);
        Assert.Equal(4, Assets.Load<Upgrade>(FieldContent.StackUpgrade)!.Level);
        Assert.Empty(log.Problems);
    }

    private static string KeyOf(string asset) =>
        asset == FieldContent.Money ? Assets.Load<Currency>(asset)!.SaveKey : "Plumo.Upgrade.Level" + Assets.Load<Upgrade>(asset)!.Name;
}
