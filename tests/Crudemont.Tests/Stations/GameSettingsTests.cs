using Crudemont.Tests.Support;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Stations;

public sealed class GameSettingsTests
{
    [Fact]
    public void The_settings_are_looked_for_until_they_exist_then_kept_and_a_new_runtime_reads_its_own()
    {
        using var data = new TempDirectory();
        using var content = new TempDirectory();
        using (TestRuntime.Open(data, content.Path))
        {
            Assert.Null(GameSettings.Instance);
            SettingsContent.Write(content.Path, "\"playerSpeed\": 8.5");
            var loaded = GameSettings.Instance;
            Assert.Equal(8.5f, loaded!.PlayerSpeed);
            Assert.Same(loaded, GameSettings.Instance);
        }

        using var otherContent = new TempDirectory();
        SettingsContent.Write(otherContent.Path, "\"playerSpeed\": 3");
        using (TestRuntime.Open(data, otherContent.Path))
        {
            Assert.Equal(3f, GameSettings.Instance!.PlayerSpeed);
        }
    }

    [Fact]
    public void An_asset_of_another_type_at_the_path_is_not_taken()
    {
        using var data = new TempDirectory();
        using var content = new TempDirectory();
        Directory.CreateDirectory(Path.Combine(content.Path, "Scriptables"));
        File.WriteAllText(Path.Combine(content.Path, "Scriptables", "GameSettingsSO.json"), """{ "type": "Plumo.Utils.PlumoLogging", "fields": {} }""");
        using var runtime = TestRuntime.Open(data, content.Path);

        Assert.Null(GameSettings.Instance);
    }
}
