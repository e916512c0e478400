using Crudemont.Authoring;
using Crudemont.Tests.Field;
using System.Numerics;
using Derrick;

namespace Crudemont.Tests.Screens;

/// <summary>The splash's big words, drawn from pictures painted at twice their size rather than as scaled-up text.</summary>
public sealed class SplashWordMarkTests : DataDirectoryTest
{
    [Fact]
    public void Both_word_marks_are_pictures_of_their_line_box_at_twice_the_font_size()
    {
        using var game = new FieldPlayer(data.Path, sceneName: SplashScene.Name);

        var words = new List<(string Sprite, float Height)>();
        foreach (var image in SceneObject.FindComponents<Image>(includeInactive: true))
        {
            if (image.Sprite is { } sprite && sprite.Image.Contains("Word", StringComparison.Ordinal))
            {
                words.Add((sprite.Image, image.GetComponent<RectangleTransform>()!.SizeDelta.Y));
                // Painted at two pixels per layout unit: the picture is twice the box it is drawn in.
                Assert.Equal(new Vector2(sprite.Width, sprite.Height) / 2f, image.GetComponent<RectangleTransform>()!.SizeDelta);
            }
        }

        // A line box is as high as the font size the words had as text.
        Assert.Equal([("Sprites/GameWord.png", 170f), ("Sprites/StudioWord.png", 210f)], words.OrderBy(w => w.Sprite));
        Assert.DoesNotContain(SceneObject.FindComponents<UIText>(includeInactive: true), text => text.Text is "Plumo" or "CRUDEMONT");
        Assert.Empty(log.Problems);
    }
}
