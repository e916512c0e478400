/*
 * Checks the flag code for each country and how PlayerNominator hands out names to a worker's
 * labels. Nominate builds the labels and the component, sets its fields and runs one frame, after
 * which the labels carry a flag sprite tag and a name. Names are compared in a way that does not
 * depend on which label got which.
 */
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Names;

public sealed class PlayerNominatorTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// The codes are sprite names and not ISO country codes, as SP for Spain shows. The casts -1
    /// and 11 stand for values outside the enum, which fall back to the same blank flag as None.
    /// </summary>
    [Theory]
    [InlineData(Country.None, "BL")]
    [InlineData(Country.Argentina, "AR")]
    [InlineData(Country.Brazil, "BR")]
    [InlineData(Country.China, "CN")]
    [InlineData(Country.England, "EN")]
    [InlineData(Country.Italy, "IT")]
    [InlineData(Country.Japan, "JP")]
    [InlineData(Country.Portugal, "PT")]
    [InlineData(Country.Russia, "RU")]
    [InlineData(Country.Spain, "SP")]
    [InlineData(Country.UnitedStates, "US")]
    [InlineData((Country)(-1), "BL")]
    [InlineData((Country)11, "BL")]
    public void Each_country_has_its_flag_and_anything_else_the_blank_one(Country country, string flag) =>
        Assert.Equal(flag, CountryFlags.SpriteName(country));

    [Fact]
    public void One_label_with_one_spanish_name_shows_the_spanish_flag_a_space_and_the_name()
    {
        var labels = Nominate(1, new NameDefinitions { country = Country.Spain, names = ["Lucía"] });

        Assert.Equal("<sprite name=\"SP\"> Lucía", labels[0].Text);
    }

    [Fact]
    public void Every_label_gets_a_different_name_even_when_lists_share_one()
    {
        // The lists hold four entries but only three different names, so three labels use up all
        // of them and Marco may appear just once.
        var labels = Nominate(3,
            new NameDefinitions { country = Country.Italy, names = ["Marco", "Sofia"] },
            new NameDefinitions { country = Country.Brazil, names = ["Marco", "Caio"] });

        // Cuts off the tag: the text after "> " in <sprite name="IT"> Caio would be Caio.
        var names = labels.Select(l => l.Text[(l.Text.IndexOf("> ", StringComparison.Ordinal) + 2)..]).ToArray();
        Assert.Equal(["Caio", "Marco", "Sofia"], names.Order());
        // Marco is in both lists, so either flag is accepted.
        Assert.All(labels, l => Assert.Matches("^<sprite name=\"(IT|BR)\"> ", l.Text));
    }

    [Fact]
    public void More_labels_than_names_is_reported_and_the_spare_labels_are_left_alone()
    {
        // China is given no names, which must not fail; that leaves one name for two labels.
        var labels = Nominate(2, new NameDefinitions { country = Country.Japan, names = ["Yui"] }, new NameDefinitions { country = Country.China });

        Assert.Equal(["<sprite name=\"JP\"> Yui", "unnamed"], labels.Select(l => l.Text));
        Assert.Contains(log.Errors, e => e.Contains("2 name labels but only 1 names"));
    }

    private WorldLabel[] Nominate(int labelCount, params NameDefinitions[] definitions)
    {
        var holder = new SceneObject("Worker");
        var labels = new WorldLabel[labelCount];
        for (int i = 0; i < labelCount; i++)
        {
            labels[i] = new SceneObject("Label", holder.Transform).AddComponent<WorldLabel>();
            // A known text, so a label that received no name can be recognised.
            labels[i].Text = "unnamed";
        }
        var nominator = holder.AddComponent<PlayerNominator>();
        nominator.nameTextObjects = labels;
        nominator.definitions = definitions;
        // The names are given out during this frame, so the fields must be set before it.
        host.RunFrame();
        return labels;
    }
}
