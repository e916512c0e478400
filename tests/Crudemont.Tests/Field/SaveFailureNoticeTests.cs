using System.Reflection;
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
        var field = typeof(SettingsStore).GetField(nameof(SettingsStore.SaveFailed), BindingFlags.NonPublic | BindingFlags.Static)!;
        var listeners = (Action<string>?)field.GetValue(null);
        Task.Run(() => listeners?.Invoke(reason)).Wait();
    }

    private static int ListenerCount() =>
        ((Action<string>?)typeof(SettingsStore).GetField(nameof(SettingsStore.SaveFailed), BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null))
            ?.GetInvocationList().Length ?? 0;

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
        screen.Host.RunSeconds(1.5f);
        Assert.True(banner.ActiveSelf);
        Assert.Equal("Your progress cannot be saved: No space left on device", notice.messageText.Text);

        screen.Host.RunSeconds(0.6f);
        Assert.False(banner.ActiveSelf);
        ReportSaveFailure("No space left on device");
        screen.Host.RunSeconds(1f);
        Assert.False(banner.ActiveSelf);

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

        ReportSaveFailure("");
        game.Host.RunFrame();

        Assert.True(notice.panel.ActiveInHierarchy);
        Assert.Equal("Your progress cannot be saved.", notice.messageText!.Text);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_save_file_its_owner_made_read_only_brings_up_the_notice_with_that_reason()
    {
        using var data = new TempDirectory();
        string save = data.File(JsonBinarySaveSystem.FileName);
        File.WriteAllText(save, "{}");
        File.SetUnixFileMode(save, UnixFileMode.UserRead);
        using var game = new FieldPlayer(data.Path);
        var notice = Assert.Single(SceneObject.FindComponents<SaveFailureNotice>());

        Assert.True(notice.panel!.ActiveInHierarchy);
        Assert.Equal($"Your progress cannot be saved: The save file '{save}' is read-only, so nothing is saved over it this session.",
            notice.messageText!.Text);
        File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
