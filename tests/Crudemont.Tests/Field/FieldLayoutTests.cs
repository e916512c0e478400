/*
 * Checks the two field layouts as data, without playing a field. The first test loads both shipped
 * layouts and compares them tag by tag. The second copies the whole content tree to a temporary
 * directory, breaks one value of the second layout through Set, and expects the Runtime
 * constructor to refuse it with a single error.
 */
using System.Text.Json.Nodes;
using Crudemont.Authoring;
using Derrick;

namespace Crudemont.Tests.Field;

/// <summary>The fields' layouts as content: the shipped ones, and a broken one refused at the start with its file named.</summary>
public sealed class FieldLayoutTests
{
    [Fact]
    public void Each_tag_of_the_second_field_costs_more_than_the_first_fields_tag_for_the_same_station()
    {
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data, App.ContentRoot);
        var first = Assets.Load<FieldLayout>(FieldContent.FirstFieldLayout)!;
        var second = Assets.Load<FieldLayout>(FieldContent.SecondFieldLayout)!;

        // Zip pairs tags by position and drops any surplus, so the price comparison only means
        // something once both lists are known to open the same stations in the same order.
        Assert.Equal(first.tags.Select(tag => tag.opens), second.tags.Select(tag => tag.opens));
        Assert.All(first.tags.Zip(second.tags), pair => Assert.True(pair.Second.price > pair.First.price, $"{pair.First.opens}: {pair.First.price}, then {pair.Second.price}"));
        Assert.NotSame(first.city, second.city);
        Assert.NotSame(first.haulerHire, second.haulerHire);
    }

    /// <summary>
    /// Each row holds a path under "fields", the JSON text to put there, the start of the reported
    /// field and a part of the message. An empty last value matches any message, so that row checks
    /// only the file and field.
    /// </summary>
    [Theory]
    [InlineData("tags[2].opens", "\"Oil Well\"", "fields.tags", "Oil Well")]
    [InlineData("tags[3].opens", "\"West Pump\"", "fields.tags", "Two tags open 'West Pump'")]
    [InlineData("tags[0].price", "0", "fields.tags", "a price above 0")]
    [InlineData("gasTruck.load", "0", "fields.gasTruck", "a load and a price above 0")]
    [InlineData("city", "null", "fields.city", "city")]
    [InlineData("pumpRate", "null", "fields.pumpRate", "pumpRate")]
    [InlineData("firstPump", "\"north\"", "fields.firstPump", "")]
    public void A_broken_second_layout_stops_the_start_naming_its_file_and_field(string field, string value, string reported, string saying)
    {
        using var data = new TempDirectory();
        using var content = new TempDirectory();
        // The break is made in a copy, so the shipped content other tests load stays as it is.
        CopyTree(App.ContentRoot, content.Path);
        string file = FieldContent.SecondFieldLayout + ".json";
        var layout = JsonNode.Parse(File.ReadAllText(content.File(file)))!;
        Set(layout["fields"]!, field, JsonNode.Parse(value));
        File.WriteAllText(content.File(file), layout.ToJsonString());
        var options = new RuntimeOptions { DataDirectory = data.Path, ContentRoot = content.Path, ContentCheck = App.CheckContent, LogToConsole = false };

        var refused = Assert.Throws<ContentException>(() => new Runtime(options));

        var error = Assert.Single(refused.Errors);
        Assert.Equal(file, error.File);
        Assert.StartsWith(reported, error.Field, StringComparison.Ordinal);
        Assert.Contains(saying, error.Message, StringComparison.Ordinal);
        // The refusal must come before anything is written to the player's data directory.
        Assert.Empty(Directory.EnumerateFileSystemEntries(data.Path));
    }

    /// <summary>Sets the value at a path such as "tags[2].opens" under <paramref name="node"/>.</summary>
    private static void Set(JsonNode node, string path, JsonNode? value)
    {
        // For "tags[2].opens" the first step has its bracket at 4, giving the name "tags" and
        // index 2, so node moves to the third tag; the last step then assigns its "opens". A path
        // that ends in an index replaces the array element instead. The containers along the path
        // must already exist.
        var steps = path.Split('.');
        for (int i = 0; i < steps.Length; i++)
        {
            string step = steps[i];
            int bracket = step.IndexOf('[', StringComparison.Ordinal);
            string name = bracket < 0 ? step : step[..bracket];
            if (bracket >= 0)
            {
                var array = node[name]!.AsArray();
                int index = int.Parse(step[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture);
                if (i == steps.Length - 1)
                {
                    array[index] = value;
                    return;
                }
                node = array[index]!;
            }
            else if (i == steps.Length - 1)
            {
                node[name] = value;
            }
            else
            {
                node = node[name]!;
            }
        }
    }

    private static void CopyTree(string from, string to)
    {
        // Directories come first because File.Copy does not create them; the root itself is not
        // listed, so it must exist already.
        foreach (var directory in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, directory)));
        }
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
