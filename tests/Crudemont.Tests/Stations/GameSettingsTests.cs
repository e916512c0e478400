/*
 * Checks how long GameSettings.Instance keeps what it loaded, by writing the settings asset into a
 * temporary content folder while runtimes open and close on it.
 */
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Stations;

public sealed class GameSettingsTests : IDisposable
{
    private readonly TempDirectory data = new();
    private readonly ContentFolder content = new();

    public void Dispose()
    {
        content.Dispose();
        data.Dispose();
    }

    [Fact]
    public void The_settings_are_loaded_once_per_runtime_and_looked_for_again_while_missing()
    {
        using (TestRuntime.Open(data, content.Root))
        {
            // Reading it before the asset exists must not fix the answer at null; the next read
            // after the write finds the file.
            Assert.Null(GameSettings.Instance);
            WriteSettings(playerSpeed: 4f);
            var loaded = GameSettings.Instance;
            Assert.Equal(4f, loaded!.PlayerSpeed);
            Assert.Same(loaded, GameSettings.Instance);
        }

        // A later runtime on other content must not be handed the first one's settings.
        WriteSettings(playerSpeed: 9f);
        // The same folder now holds 9 instead of 4, so a settings object kept from the first
        // runtime would show.
        using (TestRuntime.Open(data, content.Root))
        {
            Assert.Equal(9f, GameSettings.Instance!.PlayerSpeed);
        }
    }

    private void WriteSettings(float playerSpeed) =>
        content.WriteAsset(GameSettings.ResourcePath, "Plumo.Crudemont.GameSettings", $$"""{ "playerSpeed": {{playerSpeed}} }""");
}
