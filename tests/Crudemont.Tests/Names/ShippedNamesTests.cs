/*
 * Loads the shipped name lists and flag sheet from the game's content and checks them against the
 * Country enum, so a newly added country fails here until it has both.
 */
using Crudemont.Authoring;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Names;

public sealed class ShippedNamesTests
{
    [Fact]
    public void Every_country_has_a_list_of_names_and_a_flag_on_the_sheet_the_worker_labels_use()
    {
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data, App.ContentRoot);
        var names = Assets.Load<WorkerNames>(FieldContent.WorkerNames)!;
        var flags = Assets.Load<SpriteSheet>(WorkerTemplate.FlagsPath)!;

        foreach (var country in Enum.GetValues<Country>())
        {
            Assert.NotNull(flags.Find(CountryFlags.SpriteName(country)));
            // None needs only the blank flag, not a list.
            if (country != Country.None)
            {
                var list = Assert.Single(names.definitions, d => d.country == country);
                // Repeated names count once, and both 8 and 12 are allowed.
                Assert.InRange(list.names.Distinct().Count(), 8, 12);
            }
        }
    }
}
