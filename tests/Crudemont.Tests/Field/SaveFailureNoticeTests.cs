/*
 * Covers the on-screen notice raised when saving fails, from a bare canvas up to the real field.
 * The first test builds the banner alone and drives its timing by hand; the other two start the
 * game and look for the notice that the field itself holds. Reports go straight to the settings
 * store's listeners or come from a store file that cannot be written. A report arrives between
 * frames, so each test runs at least one frame before it reads the panel or its text.
 */
using Crudemont.Authoring;
using Derrick;
using Plumo.Crudemont;
using Plumo.SaveSystem;

namespace Crudemont.Tests.Field;

public sealed class SaveFailureNoticeTests
{
    /// <summary>Raises the settings store's failure report as its writer would, from outside the frame.</summary>
    private static void ReportSaveFailure(string reason)
    {
        // The listeners are read from the store's state as one delegate; with nobody subscribed it
        // is null and the report goes nowhere.
        var listeners = (Action<string>?)ServiceState.Get(typeof(SettingsStore), nameof(SettingsStore.SaveFailed));
        // The thread pool runs the listeners, and the wait makes sure they have returned before
        // the test runs its next frame. An exception thrown in a listener surfaces here and fails
        // the test.
        Task.Run(() => listeners?.Invoke(reason)).Wait();
    }

    private static int ListenerCount() =>
        ((Action<string>?)ServiceState.Get(typeof(SettingsStore), nameof(SettingsStore.SaveFailed)))?.GetInvocationList().Length ?? 0;

    [Fact]
    public void The_first_failure_shows_its_reason_for_a_while_and_later_failures_never_bring_it_back()
    {
        using var screen = new ScreenCanvas();
        var notice = SaveFailureBanner.Build(screen.Canvas);
        notice.secondsShown = 2f;
        screen.Host.RunFrame();
        var banner = notice.panel!;
        Assert.False(banner.ActiveSelf);

        ReportSaveFailure("No space left on device");
        screen.Host.RunFrame();
        Assert.True(banner.ActiveSelf);
        Assert.Equal("Your progress cannot be saved: No space left on device", notice.messageText!.Text);

        ReportSaveFailure("Read-only file system");
        // 1.5 s is still within the 2 s set above, so the banner must be up, and with the first
        // reason: the second report may not replace the text. The next 0.6 s brings the total to
        // 2.1 s, past the limit.
        screen.Host.RunSeconds(1.5f);
        Assert.True(banner.ActiveSelf);
        Assert.Equal("Your progress cannot be saved: No space left on device", notice.messageText.Text);

        screen.Host.RunSeconds(0.6f);
        Assert.False(banner.ActiveSelf);
        ReportSaveFailure("No space left on device");
        screen.Host.RunSeconds(1f);
        Assert.False(banner.ActiveSelf);

        // Once the notice is destroyed and a frame has run, the store's event must hold no
        // listener, or later reports would still reach a dead object.
        SceneObject.Destroy(notice.SceneObject);
        screen.Host.RunFrame();
        Assert.Equal(0, ListenerCount());
    }

    [Fact]
    public void The_field_places_the_notice_hidden_on_its_interface_and_shows_it_when_saving_fails()
    {
        using var data = new TempDirectory();
        using var game = new FieldPlayer(data.Path);
        var notice = Assert.Single(SceneObject.FindComponents<SaveFailureNotice>());
        Assert.NotNull(notice.panel!.GetComponentInParent<Canvas>());
        Assert.False(notice.panel.ActiveSelf);

        // An empty reason must give a whole sentence ending in a full stop, with no dangling
        // colon.
        ReportSaveFailure("");
        game.Host.RunFrame();

        Assert.True(notice.panel.ActiveInHierarchy);
        Assert.Equal("Your progress cannot be saved.", notice.messageText!.Text);
    }

    // The stores open, and report, while the splash shows: the field's notice comes later and must still tell.
    [Theory]
    [InlineData("settings.json", "{\"entries\":[]}", "settings")]
    [InlineData(JsonBinarySaveSystem.FileName, "{}", "save")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_store_file_its_owner_made_read_only_brings_up_the_notice_in_the_field_with_that_reason(string file, string contents, string store)
    {
        using var data = new TempDirectory();
        string path = data.File(file);
        File.WriteAllText(path, contents);
        // The mode is changed only after the contents are written, and before the game starts and
        // opens its stores.
        File.SetUnixFileMode(path, UnixFileMode.UserRead);
        // With no scene named the game starts on its splash, so the store's report is made before
        // the field's notice exists.
        using var game = new FieldPlayer(data.Path, frames: 1, sceneName: null);
        game.WaitFor(() => ThePlayer.Instance != null, 30f, "the splash never gave way to the field");
        game.Host.RunFrame();
        var notice = Assert.Single(SceneObject.FindComponents<SaveFailureNotice>());

        Assert.True(notice.panel!.ActiveInHierarchy);
        Assert.Equal($"Your progress cannot be saved: The {store} file '{path}' is read-only, so nothing is saved over it this session.",
            notice.messageText!.Text);
        // Unchanged contents show that the session really wrote nothing over the file, as the
        // message promises.
        Assert.Equal(contents, File.ReadAllText(path));
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
