/*
 * Loads sprite sheets from JSON assets written to a content folder and checks both lookup by name
 * and the errors that validation reports. Each test writes its asset first and only then calls
 * Assets, which reads through the host started on that folder.
 */
using System.Numerics;
using Derrick.Tests.DataAssets;

namespace Derrick.Tests.Text;

public sealed class SpriteSheetTests : IDisposable
{
    private readonly ContentFolder content = new();
    private readonly HeadlessHost host;

    public SpriteSheetTests()
    {
        // Field initialisers run before the constructor body, so the content folder already exists
        // when its root is handed to the host.
        host = new HeadlessHost(contentRoot: content.Root);
    }

    public void Dispose()
    {
        // The host goes first because it was started on the folder that the next line disposes of.
        host.Dispose();
        content.Dispose();
    }

    [Fact]
    public void Finds_its_sprites_by_name_and_nothing_else()
    {
        content.WriteAsset("Sprites/Flags", "SpriteSheet", """
            {
              "Image": "Sprites/flags.png", "PixelsPerUnit": 50,
              "Regions": [
                { "Name": "SP", "X": 0, "Y": 0, "Width": 64, "Height": 32 },
                { "Name": "BR", "X": 64, "Y": 8, "Width": 48, "Height": 24, "Pivot": [0, 1] }
              ]
            }
            """);
        var sheet = Assets.Load<SpriteSheet>("Sprites/Flags")!;

        var brazil = sheet.Find("BR")!;
        Assert.Equal(("BR", "Sprites/flags.png", 64, 8, 48, 24), (brazil.Name, brazil.Image, brazil.X, brazil.Y, brazil.Width, brazil.Height));
        Assert.Equal((new Vector2(0f, 1f), 50f), (brazil.Pivot, brazil.PixelsPerUnit));
        // Looking a name up twice must give the same object, so a sprite can be compared by
        // reference.
        Assert.Same(brazil, sheet.Find("BR"));
        Assert.NotNull(sheet.Find("SP"));
        // Names match by exact case, and an unknown or empty name gives null instead of an
        // exception.
        Assert.Null(sheet.Find("sp"));
        Assert.Null(sheet.Find("PT"));
        Assert.Null(sheet.Find(""));
    }

    [Theory]
    [InlineData("""{ "Image": "", "Regions": [] }""", "fields.Image", "image file")]
    [InlineData("""{ "Image": "a.png", "PixelsPerUnit": 0 }""", "fields.PixelsPerUnit", "positive")]
    [InlineData("""{ "Image": "a.png", "Regions": [ { "Name": "", "Width": 4, "Height": 4 } ] }""", "fields.Regions", "no name")]
    [InlineData("""{ "Image": "a.png", "Regions": [ { "Name": "coin", "Width": 0, "Height": 4 } ] }""", "fields.Regions", "\"coin\"")]
    [InlineData("""{ "Image": "a.png", "Regions": [ { "Name": "coin", "X": -1, "Width": 4, "Height": 4 } ] }""", "fields.Regions", "\"coin\"")]
    [InlineData("""{ "Image": "a.png", "Regions": [ { "Name": "coin", "Width": 4, "Height": 4 }, { "Name": "coin", "Width": 8, "Height": 8 } ] }""", "fields.Regions", "Two regions")]
    public void Broken_sheets_are_reported_at_their_field(string fields, string field, string message)
    {
        content.WriteAsset("Sprites/Broken", "SpriteSheet", fields);

        // Single fails on a second error as well as on none, so each row may break just one rule.
        // The PixelsPerUnit row has no Regions at all, which shows that leaving them out is not
        // reported.
        var error = Assert.Single(Assets.ValidateAll());
        Assert.Equal(("Sprites/Broken.json", field), (error.File, error.Field));
        Assert.Contains(message, error.Message);
    }
}
