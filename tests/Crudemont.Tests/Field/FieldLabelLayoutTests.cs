/*
 * Loads the field at a given window size, runs a fresh WorldLabelLayout once over it and checks
 * the labels it placed. The start prompt must still be waiting for its tap, since the test is
 * about labels seen beneath it.
 */
using Derrick;
using Derrick.Backend;
using Plumo.Crudemont;

namespace Crudemont.Tests.Field;

/// <summary>The real field's world labels as the layout places them in windows of three shapes.</summary>
public sealed class FieldLabelLayoutTests : DataDirectoryTest
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Under_the_start_prompt_the_first_pump_shows_both_its_labels_and_none_is_below_its_minimum_size(int width, int height)
    {
        using var game = new FieldPlayer(data.Path, beforeStart: () => Screen.SetSize(width, height), frames: 10);
        Assert.Equal((width, height), (Screen.Width, Screen.Height));
        Assert.True(SceneObject.FindComponent<TapToPlay>()!.waitingForTap);
        var pump = Array.Find(SceneObject.FindComponents<OilMachine>(), machine => machine.SceneObject.Name == "First Pump")!;
        var layout = new WorldLabelLayout();

        CanvasRegistry.Update();
        layout.Update(Camera.Main!, 1f / 60f);

        var placed = layout.Placed.ToArray();
        // The prompt's shade lets the labels through; its title and button do not.
        Assert.Contains(placed, p => p.Label == pump.workersText);
        Assert.Contains(placed, p => p.Label == pump.barrelsText);
        float shorter = Math.Min(width, height);
        // Labels on a surface are exempt. The others must reach the larger of the fixed pixel
        // minimum and their own share of the shorter side, which is 720 for 1280 x 720 and 540 for
        // 540 x 960; 0.01 absorbs rounding.
        Assert.All(placed, p => Assert.True(
            p.OnSurface || p.Label.FontSize * p.Scale >= Math.Max(WorldLabelLayout.SmallestLinePixels, p.Label.MinimumScreenSize * shorter) - 0.01f,
            $"'{p.Label.Text}' is {p.Label.FontSize * p.Scale} pixels high"));
    }
}
