/*
 * Checks that saved values survive a restart by running the game twice over one data directory.
 * The first session writes through Save and PersistentBool, and disposing its host ends it; the
 * file is then inspected, and a second session reads the values back.
 */
using System.Formats.Nrbf;
using Derrick;
using Plumo.SaveSystem;

namespace Crudemont.Tests;

public sealed class SaveStoreRestartTests
{
    private static HeadlessHost OpenGame(TempDirectory data)
    {
        // Uses the options the game builds for its own headless run, so the store is the one it
        // would choose for this directory.
        var host = new HeadlessHost(App.CreateRuntimeOptions(new CommandLineOptions(RunMode.Headless, 0, null, data.Path), logToConsole: false));
        App.Start(host.Runtime);
        host.RunFrame();
        return host;
    }

    [Fact]
    public void Values_set_through_the_store_come_back_from_its_binary_file_after_a_restart()
    {
        using var data = new TempDirectory();
        using var log = new LogCapture();

        using (OpenGame(data))
        {
            Assert.IsType<JsonBinarySaveSystem>(Save.Instance);
            // The directory is new, so a value found here would have come from somewhere else.
            Assert.False(Save.HasKey("SampleDays"));
            Save.SetInt("SampleDays", 3);
            Save.SetFloat("Volume", 0.75f);
            Save.SetString("FirstDay", "2024-05-01");
            _ = new PersistentBool("TutorialDone", true);
        }

        string file = data.File(JsonBinarySaveSystem.FileName);
        Assert.True(NrbfDecoder.StartsWithPayloadHeader(File.ReadAllBytes(file)), "the game writes the binary encoding");

        using (OpenGame(data))
        {
            Assert.Equal(3, Save.GetInt("SampleDays"));
            Assert.Equal(0.75f, Save.GetFloat("Volume"));
            Assert.Equal("2024-05-01", Save.GetString("FirstDay"));
            // The default is now false, so true can only come from the store. Creating the
            // PersistentBool in the first session must therefore have written its value.
            Assert.True(new PersistentBool("TutorialDone", false).Value);
        }
        Assert.Empty(log.Problems);
    }
}
