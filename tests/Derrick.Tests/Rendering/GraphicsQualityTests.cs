/*
 * Takes the static GraphicsQuality through choices, window openings and closings, and frame times,
 * and reads its answers after each step. The order of calls within a test matters, since the
 * result of a choice depends on the window opened last and on what earlier windows stored. The
 * tests that change this state create a HeadlessHost first and count on it for a fresh starting
 * state; the parsing test works without one.
 */
namespace Derrick.Tests.Rendering;

/// <summary>The quality setting, the level it draws at, and when edge smoothing follows a change.</summary>
public sealed class GraphicsQualityTests
{
    [Fact]
    public void High_and_low_draw_at_their_level_and_auto_starts_from_what_the_renderer_allows()
    {
        using var host = new HeadlessHost();
        GraphicsQuality.WindowOpened(smoothing: false, softwareRenderer: true);

        GraphicsQuality.Choose(QualitySetting.Auto);
        Assert.Equal(QualityLevel.Low, GraphicsQuality.Level);
        GraphicsQuality.Choose(QualitySetting.High);
        Assert.Equal(QualityLevel.High, GraphicsQuality.Level);

        // The second window replaces what the first one reported, so Auto now starts at High where
        // it started at Low before.
        GraphicsQuality.WindowOpened(smoothing: true, softwareRenderer: false);
        GraphicsQuality.Choose(QualitySetting.Auto);
        Assert.Equal(QualityLevel.High, GraphicsQuality.Level);
        GraphicsQuality.Choose(QualitySetting.Low);
        Assert.Equal(QualityLevel.Low, GraphicsQuality.Level);
    }

    [Fact]
    public void Smoothing_waits_for_the_next_start_only_when_the_choice_changes_it()
    {
        using var host = new HeadlessHost();
        GraphicsQuality.Choose(QualitySetting.Low);
        Assert.False(GraphicsQuality.SmoothingChangesAtNextStart);

        // Auto on a software renderer opened without smoothing.
        GraphicsQuality.WindowOpened(smoothing: false, softwareRenderer: true);
        GraphicsQuality.Choose(QualitySetting.Auto);
        Assert.False(GraphicsQuality.SmoothingChangesAtNextStart);
        GraphicsQuality.Choose(QualitySetting.High);
        Assert.True(GraphicsQuality.SmoothingChangesAtNextStart);

        // With no window open there is nothing for the choice to differ from, so the flag drops
        // while the choice itself stays.
        GraphicsQuality.WindowClosed();
        Assert.False(GraphicsQuality.SmoothingChangesAtNextStart);
        Assert.Equal(QualitySetting.High, GraphicsQuality.Setting);
    }

    [Fact]
    public void Auto_opens_without_smoothing_once_a_window_has_shown_a_software_renderer()
    {
        using var host = new HeadlessHost();
        // Nothing has been chosen yet, so this rests on a fresh host starting at Auto with no
        // software renderer recorded: Low would fail here, and High would fail the check after the
        // window closes.
        Assert.True(GraphicsQuality.SmoothsEdgesAtOpen);

        GraphicsQuality.WindowOpened(smoothing: true, softwareRenderer: true);
        Assert.True(GraphicsQuality.SmoothingChangesAtNextStart);
        GraphicsQuality.WindowClosed();

        // The finding is kept in the settings store, so it outlives the window. High and Low
        // ignore it, as the choices below show.
        Assert.Equal(1, SettingsStore.GetInt(GraphicsQuality.SoftwareRendererKey));
        Assert.False(GraphicsQuality.SmoothsEdgesAtOpen);
        GraphicsQuality.Choose(QualitySetting.High);
        Assert.True(GraphicsQuality.SmoothsEdgesAtOpen);
        GraphicsQuality.Choose(QualitySetting.Low);
        Assert.False(GraphicsQuality.SmoothsEdgesAtOpen);
    }

    [Fact]
    public void Only_auto_follows_the_frame_time()
    {
        using var host = new HeadlessHost();
        GraphicsQuality.WindowOpened(smoothing: true, softwareRenderer: false);
        GraphicsQuality.Choose(QualitySetting.High);
        SlowFrames();
        Assert.Equal(QualityLevel.High, GraphicsQuality.Level);

        GraphicsQuality.Choose(QualitySetting.Auto);
        SlowFrames();
        Assert.Equal(QualityLevel.Low, GraphicsQuality.Level);
    }

    /// <summary>
    /// Case is ignored, but numerals are refused, although a plain Enum.TryParse would accept them.
    /// A failed parse hands back Auto.
    /// </summary>
    [Theory]
    [InlineData("Auto", true, QualitySetting.Auto)]
    [InlineData("high", true, QualitySetting.High)]
    [InlineData("LOW", true, QualitySetting.Low)]
    [InlineData("2", false, QualitySetting.Auto)]
    [InlineData("Medium", false, QualitySetting.Auto)]
    [InlineData("", false, QualitySetting.Auto)]
    [InlineData(null, false, QualitySetting.Auto)]
    public void A_setting_is_read_by_its_name_alone(string? text, bool valid, QualitySetting expected)
    {
        Assert.Equal(valid, GraphicsQuality.TryParse(text, out var setting));
        Assert.Equal(expected, setting);
    }

    /// <summary>
    /// 300 frames of 1/30 s make 10 s at twice the 1/60 s budget, which must outlast the time Auto
    /// waits before it steps down.
    /// </summary>
    private static void SlowFrames()
    {
        for (int i = 0; i < 300; i++)
        {
            GraphicsQuality.ObserveFrame(1f / 30f, 1f / 60f);
        }
    }
}
