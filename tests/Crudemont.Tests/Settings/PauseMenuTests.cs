/*
 * Plays the real field through FieldPlayer and works the pause menu with key presses and clicks,
 * checking the menu, the clock, the sound mixer, the canvas scale, the screen and the settings
 * store. A restart is imitated by disposing one FieldPlayer and creating another on the same data
 * directory, so only what was stored carries over. The helpers at the end look up the menu and its
 * buttons in the running scene at each call, and Press sends a key and runs the frames that handle
 * it. Much of the state touched is static, so Dispose also lets go of the keys.
 */
using System.Numerics;
using Crudemont.Authoring;
using Crudemont.Tests.Field;
using Derrick;
using Derrick.Backend;
using Plumo.Crudemont;

namespace Crudemont.Tests.Settings;

/// <summary>The pause menu on the real field, used by mouse and keys as a player would.</summary>
public sealed class PauseMenuTests : IDisposable
{
    /// <summary>
    /// One directory for a whole test: this is what a second FieldPlayer finds its stored settings
    /// in.
    /// </summary>
    private readonly TempDirectory data = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // A failed assertion can leave a key held, such as the arrow in the first test, and the
        // input feed is static.
        InputFeed.ReleaseAllKeys();
        log.Dispose();
        data.Dispose();
    }

    [Fact]
    public void Esc_stops_time_and_the_keys_and_a_second_Esc_lets_both_go_as_they_were()
    {
        using var game = new FieldPlayer(data.Path);
        game.TapToPlay();
        var menu = Menu();
        Assert.False(menu.IsOpen);
        // Half speed rather than 1, so that a menu that simply set the scale to 1 on closing would
        // be caught.
        Clock.TimeScale = 0.5f;

        Press(game, Key.Escape);
        Assert.True(menu.IsOpen);
        Assert.Equal(0f, Clock.TimeScale);
        var from = game.Position;
        InputFeed.SetKey(Key.UpArrow, true);
        // The arrow is held for a whole second while the menu is open, and the player must not
        // move at all.
        game.Host.RunSeconds(1f);
        Assert.Equal(from, game.Position);
        InputFeed.SetKey(Key.UpArrow, false);

        Press(game, Key.Escape);
        Assert.False(menu.IsOpen);
        Assert.Equal(0.5f, Clock.TimeScale);
        // The menu gave back the half speed, so normal speed is set by hand before the walk that
        // shows the keys work again.
        Clock.TimeScale = 1f;
        game.WalkTo(from + new Vector3(0f, 0f, 1f), within: 0.3f);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void Losing_focus_opens_the_menu_and_getting_it_back_leaves_it_open_until_resumed()
    {
        using var game = new FieldPlayer(data.Path);
        var menu = Menu();

        // Pausing the runtime plays the part of losing focus. Unpausing it alone must not start
        // the clock again.
        game.Host.Runtime.SetPaused(true);
        game.Host.RunFrame();
        game.Host.Runtime.SetPaused(false);
        game.Host.RunFrames(2);
        Assert.True(menu.IsOpen);
        Assert.Equal(0f, Clock.TimeScale);

        // Row 1 is Resume. The rows used below are 2 for volume, 3 for interface scale, 4 for full
        // screen and 5 for resetting progress.
        game.Click(ButtonAt("Row 1", "Button"));
        Assert.False(menu.IsOpen);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void While_the_prompt_waits_the_menu_takes_Enter_and_Space_and_the_prompt_still_waits_after()
    {
        using var game = new FieldPlayer(data.Path);
        var prompt = SceneObject.FindComponent<TapToPlay>()!;
        var menu = Menu();
        Press(game, Key.Escape);

        Press(game, Key.Space);
        Assert.False(menu.IsOpen, "Space on Resume did not resume");
        // Two more frames give the prompt a chance to react to the same Space, which it must not
        // do.
        game.Host.RunFrames(2);
        Assert.True(prompt.waitingForTap, "the key that closed the menu tapped the prompt too");

        // With the menu closed the same kind of key must reach the prompt, so it was held off only
        // for as long as needed.
        Press(game, Key.Enter);
        Assert.False(prompt.waitingForTap, "the prompt does not take its keys again once the menu is closed");
    }

    [Fact]
    public void The_keys_move_between_rows_and_change_the_row_they_are_on()
    {
        using var game = new FieldPlayer(data.Path);
        var menu = Menu();
        Press(game, Key.Escape);
        Assert.Equal(PauseMenuUI.Row.Resume, menu.FocusedRow);

        // Resume is the top row, and moving up from it stays there instead of wrapping round to
        // the bottom.
        Press(game, Key.UpArrow);
        Assert.Equal(PauseMenuUI.Row.Resume, menu.FocusedRow);
        Press(game, Key.DownArrow);
        // Each press takes a tenth off the volume: 1 to 0.9 to 0.8.
        Press(game, Key.LeftArrow);
        Press(game, Key.LeftArrow);
        Assert.Equal(0.8f, SoundMixer.MasterVolume, 0.001f);
        Assert.Equal("80%", Text(menu.volumeText));

        // S and D do the work of the down and right arrows: one row on to the interface scale,
        // then one step from 1 to 1.1.
        Press(game, Key.S);
        Press(game, Key.D);
        Assert.Equal(1.1f, Canvas.InterfaceScale);
        Assert.Equal("110%", Text(menu.interfaceScaleText));

        Press(game, Key.DownArrow);
        Press(game, Key.Enter);
        Assert.True(Screen.FullScreen);
        Assert.Equal("Full screen: On", Text(menu.fullScreenText));

        for (int i = 0; i < 4; i++)
        {
            Press(game, Key.DownArrow);
        }
        // Checked before Enter, so that the press is known to act on Quit and not on another row.
        Assert.Equal(PauseMenuUI.Row.Quit, menu.FocusedRow);
        Press(game, Key.Enter);
        Assert.True(game.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void Volume_scale_and_full_screen_set_by_clicks_come_back_after_a_restart_and_the_interface_follows_the_scale()
    {
        float baseScale;
        using (var game = new FieldPlayer(data.Path))
        {
            // Measured before any change, at an interface scale of 1, as the yardstick for the
            // later comparisons.
            baseScale = Hud().ScaleFactor;
            Press(game, Key.Escape);
            // One step down takes the volume to 0.9; the two steps up on the next row take the
            // scale from 1 through 1.1 to 1.25.
            game.Click(ButtonAt("Row 2", "Back", "Down"));
            game.Click(ButtonAt("Row 3", "Back", "Up"));
            game.Click(ButtonAt("Row 3", "Back", "Up"));
            game.Click(ButtonAt("Row 4", "Button"));
            Assert.Equal(1.25f * baseScale, Hud().ScaleFactor, 0.001f);
            // The menu grows with the scale, as far as it still fits whole to put the scale back.
            var menuCanvas = Menu().GetComponent<Canvas>()!;
            // Layout units times the scale factor gives pixels, which can be compared with the
            // screen. The half pixel below allows for rounding.
            var kept = menuCanvas.KeptWholeSize * menuCanvas.ScaleFactor;
            Assert.InRange(menuCanvas.ScaleFactor, baseScale * 1.1f, 1.25f * baseScale + 0.001f);
            Assert.True(kept.X <= Screen.Width + 0.5f && kept.Y <= Screen.Height + 0.5f, $"the menu's {kept} does not fit {Screen.Width}x{Screen.Height}");
        }
        // The volume is back at full once the runtime has ended, so the 0.9 found after the
        // restart can only come from the store.
        Assert.Equal(1f, SoundMixer.MasterVolume);

        Assert.Empty(log.Problems);
        // A new capture, because the end of a runtime drops the log listeners; the first log is
        // therefore checked before this point.
        using var restartLog = new LogCapture();
        using (var game = new FieldPlayer(data.Path))
        {
            Assert.Equal(0.9f, SoundMixer.MasterVolume, 0.001f);
            Assert.Equal(1.25f, Canvas.InterfaceScale);
            Assert.True(Screen.FullScreen);
            Assert.Equal(1.25f * baseScale, Hud().ScaleFactor, 0.001f);
            Press(game, Key.Escape);
            Assert.Equal("90%", Text(Menu().volumeText));
            Assert.Equal("125%", Text(Menu().interfaceScaleText));
        }
        Assert.Empty(restartLog.Problems);
    }

    [Fact]
    public void Reset_progress_asks_first_and_then_starts_over_keeping_the_settings()
    {
        using var game = new FieldPlayer(data.Path);
        game.TapToPlay();
        // Walking stores the first-input key, which serves as the piece of progress the reset has
        // to wipe.
        game.WalkTo(game.Position + new Vector3(0f, 0f, 1f), within: 0.3f);
        Assert.True(SettingsStore.HasKey(PlayerController.FirstInputKey));
        var menu = Menu();
        Press(game, Key.Escape);
        // One step down to 0.9 leaves a setting that differs from its default, so that keeping it
        // can be told from resetting it.
        game.Click(ButtonAt("Row 2", "Back", "Down"));

        game.Click(ButtonAt("Row 5", "Button"));
        Assert.True(menu.IsAskingToReset);
        // Asking alone must not delete anything, and neither must Cancel below.
        Assert.True(SettingsStore.HasKey(PlayerController.FirstInputKey));
        game.Click(ConfirmationButton("Cancel"));
        Assert.True(menu.IsOpen);
        Assert.False(menu.IsAskingToReset);
        Assert.True(SettingsStore.HasKey(PlayerController.FirstInputKey));

        // By keys this time: Esc first backs out of the question only.
        Press(game, Key.Escape);
        Press(game, Key.Enter);
        Press(game, Key.Escape);
        Assert.True(menu.IsOpen);
        game.Click(ButtonAt("Row 5", "Button"));
        game.Click(ConfirmationButton("Reset"));

        // The field is already the active scene before the reset, so its name alone would pass at
        // once. The prompt was tapped at the start, so one that waits again shows that the field
        // was loaded anew.
        game.WaitFor(() => Scenes.ActiveScene?.Name == FieldScene.Name && SceneObject.FindComponent<TapToPlay>()?.waitingForTap == true, 20f, "the field did not come back after the reset");
        // The open menu had stopped the clock, and the reloaded field must not inherit that.
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(SettingsStore.HasKey(PlayerController.FirstInputKey));
        // The fallback of 1 differs from the expected 0.9, so a wiped volume key would fail here.
        Assert.Equal(0.9f, SettingsStore.GetFloat(PlayerSettings.VolumeKey, 1f), 0.001f);
        Assert.False(Menu().IsOpen);
    }

    /// <summary>
    /// Values beyond an end go to that end, infinities included: 7 becomes 1 and 0.33 becomes 0.75.
    /// Scales between two steps go to the nearer one: 1.2 is 0.05 from 1.25 but 0.1 from 1.1. NaN
    /// is near to nothing, and both settings take 1 for it.
    /// </summary>
    [Theory]
    [InlineData(PlayerSettings.VolumeKey, 7f, 1f)]
    [InlineData(PlayerSettings.VolumeKey, float.NaN, 1f)]
    [InlineData(PlayerSettings.VolumeKey, float.NegativeInfinity, 0f)]
    [InlineData(PlayerSettings.InterfaceScaleKey, 0.33f, 0.75f)]
    [InlineData(PlayerSettings.InterfaceScaleKey, 1.2f, 1.25f)]
    [InlineData(PlayerSettings.InterfaceScaleKey, float.PositiveInfinity, 1.5f)]
    [InlineData(PlayerSettings.InterfaceScaleKey, float.NaN, 1f)]
    public void A_stored_setting_the_menu_could_not_have_set_is_held_to_the_nearest_it_could_with_a_warning_and_stored_so(string key, float stored, float held)
    {
        using (var game = new FieldPlayer(data.Path))
        {
            // Written straight to the store, past the menu's own limits; the value is met when the
            // second player starts.
            SettingsStore.SetFloat(key, stored);
        }
        // The first runtime's end let go of every log listener.
        using var restartLog = new LogCapture();
        using var again = new FieldPlayer(data.Path);
        Assert.Equal(held, key == PlayerSettings.VolumeKey ? SoundMixer.MasterVolume : Canvas.InterfaceScale);
        // The corrected value replaces the bad one in the store, rather than being applied to the
        // running game only.
        Assert.Equal(held, SettingsStore.GetFloat(key));
        Assert.Contains(restartLog.Warnings, warning => warning.Contains($"'{key}'", StringComparison.Ordinal));
    }

    /// <summary>
    /// A flag has two legal values, so anything above them becomes 1 and anything below becomes 0.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1)]
    [InlineData(-4, 0)]
    public void A_stored_full_screen_flag_other_than_0_or_1_is_held_to_the_nearest_with_a_warning(int stored, int held)
    {
        using (var game = new FieldPlayer(data.Path))
        {
            SettingsStore.SetInt(PlayerSettings.FullScreenKey, stored);
        }
        using var restartLog = new LogCapture();
        using var again = new FieldPlayer(data.Path);
        Assert.Equal(held == 1, Screen.FullScreen);
        Assert.Equal(held, SettingsStore.GetInt(PlayerSettings.FullScreenKey));
        Assert.Contains(restartLog.Warnings, warning => warning.Contains($"'{PlayerSettings.FullScreenKey}'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_steps_stop_at_silent_and_full_and_at_the_ends_of_the_offered_scales()
    {
        using var game = new FieldPlayer(data.Path);
        // The volume starts at full, so three steps up have nowhere to go. The 30 steps down are
        // far more than the ten from full to silent, and must stop at 0.
        PlayerSettings.StepVolume(3);
        Assert.Equal(1f, SoundMixer.MasterVolume);
        PlayerSettings.StepVolume(-30);
        Assert.Equal(0f, SoundMixer.MasterVolume);
        // Steps count along the offered scales, and a count past either end stops there: 0.75 at
        // the bottom and 1.5 at the top.
        PlayerSettings.StepInterfaceScale(-9);
        Assert.Equal(0.75f, Canvas.InterfaceScale);
        PlayerSettings.StepInterfaceScale(99);
        Assert.Equal(1.5f, Canvas.InterfaceScale);
    }

    [Fact]
    public void F11_switches_full_screen_over_the_splash_too_and_remembers_it()
    {
        // With no scene name the game starts where its build list does, as the next assertion
        // confirms.
        using var game = new FieldPlayer(data.Path, sceneName: null);
        Assert.Equal(App.BuildList[0].Name, Scenes.ActiveScene?.Name);
        Press(game, FullScreenKey.ToggleKey);
        Assert.True(Screen.FullScreen);
        Assert.Equal(1, SettingsStore.GetInt(PlayerSettings.FullScreenKey));
        Press(game, Key.Escape);
        // Esc has nothing to open here, as there is no pause menu in this scene, while the
        // full-screen key works without one.
        Assert.Null(SceneObject.FindComponent<PauseMenuUI>());
        Press(game, FullScreenKey.ToggleKey);
        Assert.False(Screen.FullScreen);
    }

    [Fact]
    public void Esc_closes_an_open_merchant_or_city_panel_first_and_only_the_next_Esc_opens_the_menu()
    {
        using var game = new FieldPlayer(data.Path, () => SettingsStore.SetInt(Plumo.Tutorials.Tutorial.TutorialDoneKey, 6));
        game.TapToPlay();
        var menu = Menu();
        var merchant = SceneObject.FindComponent<MerchantUI>(includeInactive: true)!;
        var city = SceneObject.FindComponent<CityUpgradeUI>(includeInactive: true)!;
        var cameras = SceneObject.FindComponent<CameraRig>()!;
        var playerView = cameras.LiveCamera;

        // Both panels go through the same three presses of Esc; only the way they are opened
        // differs.
        foreach (IClosesOnEscape panel in new IClosesOnEscape[] { merchant, city })
        {
            if (panel == city)
            {
                // The city panel is opened by going to its portal, which also swings the camera
                // away. The merchant's is switched on directly.
                game.Go(SceneObject.FindComponent<CityPortal>()!.Transform.Position);
                game.Host.RunSeconds(1f);
                Assert.NotSame(playerView, cameras.LiveCamera);
            }
            else
            {
                merchant.ToggleVisiblity(true);
            }
            Assert.True(panel.IsOpen);

            Press(game, Key.Escape);
            Assert.False(panel.IsOpen);
            Assert.False(menu.IsOpen);
            Press(game, Key.Escape);
            Assert.True(menu.IsOpen);
            // Closes the menu again, so that the clock runs and the player can move when the next
            // panel's turn comes.
            Press(game, Key.Escape);
        }
        // Closing the city's panel swings the view back to the player, as its close button does.
        Assert.Same(playerView, cameras.LiveCamera);
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// Looked up at each call and not kept, because a restart or a reset puts another menu in the
    /// scene.
    /// </summary>
    private static PauseMenuUI Menu() => SceneObject.FindComponent<PauseMenuUI>() ?? throw new InvalidOperationException("the field has no pause menu");

    private static Canvas Hud() => SceneObject.FindByName("Interface")!.GetComponent<Canvas>()!;

    private static string Text(UIText? text) => text?.Text ?? throw new InvalidOperationException("the menu has no such text");

    // Down and up between the same two frames: the shortest press there is.
    private static void Press(FieldPlayer game, Key key)
    {
        // Both changes come before a frame is run, so the press must be noticed although the key
        // is already up when the frame starts.
        InputFeed.SetKey(key, true);
        InputFeed.SetKey(key, false);
        game.Host.RunFrames(2);
    }

    /// <summary>
    /// The path starts below the menu's panel and ends at the child that carries the Button, for
    /// example Row 2, Back, Down.
    /// </summary>
    private static Button ButtonAt(params string[] path) => Under(["Menu", "Panel", .. path]);

    private static Button ConfirmationButton(string caption) => Under(["Menu", "Confirmation", "Dialog", caption, "Button"]);

    /// <summary>
    /// Goes down one name at a time, so a failure tells which step of the path is missing and not
    /// just that the button was not found.
    /// </summary>
    private static Button Under(string[] path)
    {
        var at = Menu().Transform;
        foreach (string name in path)
        {
            at = at.Find(name) ?? throw new InvalidOperationException($"the pause menu has no '{name}' on the way to {string.Join("/", path)}");
        }
        return at.SceneObject.GetComponent<Button>() ?? throw new InvalidOperationException($"{string.Join("/", path)} is not a button");
    }
}
