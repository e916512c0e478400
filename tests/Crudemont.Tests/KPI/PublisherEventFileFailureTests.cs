/*
 * Puts the publisher's events file into states where writing, opening or rotating it goes wrong,
 * then sends events through a PublisherSdk component. Each test prepares the disk or file, runs
 * the SDK inside an inner using block, and checks the log or the file once that block has closed
 * the runtime, so messages and writes made on closing count too.
 */
using System.Text.Json;
using Derrick;
using Derrick.Testing;
using Plumo.Crudemont.Publisher;

namespace Crudemont.Tests.KPI;

/// <summary>The events file can be full, cut off or blocked; the game keeps running and says what happened.</summary>
public sealed class PublisherEventFileFailureTests
{
    [Fact]
    public void A_full_disk_stops_the_recording_with_one_warning_and_never_crashes_the_game()
    {
        using var data = new TempDirectory();
        // The data directory lies on a small disk of its own, so filling it affects only this
        // test's files.
        using var disk = SmallDisk.Mount(data.File("disk"));
        string directory = Path.Combine(disk.Path, "data");
        using var log = new LogCapture();

        using (var host = new HeadlessHost(new RuntimeOptions { DataDirectory = directory, LogToConsole = false }))
        {
            var sdk = new SceneObject("Publisher SDK").AddComponent<PublisherSdk>();
            // Filled only after the SDK is in place, so the first write to fail is that of
            // 'First'.
            disk.Fill();
            sdk.DesignEvent("First", 1f);
            sdk.DesignEvent("Second", 2f);
            host.RunFrames(2);
            sdk.ProgressionEvent(PublisherProgressionStatus.Start, "1", 0);
        }

        // Three events were sent, but the one warning names 'First': after that failure the later
        // ones are dropped quietly.
        string warning = Assert.Single(log.Problems);
        Assert.StartsWith("Warning: [PublisherSdk] Writing 'First' to '" + Path.Combine(directory, PublisherSdk.EventsFileName) + "' failed (", warning);
        Assert.EndsWith("); later events are not recorded.", warning);
    }

    [Fact]
    public void An_events_file_that_is_a_device_is_left_alone_with_one_error_and_the_game_plays_on()
    {
        // The device exists only on some systems; elsewhere the test is skipped, not failed.
        Assert.SkipUnless(File.Exists("/dev/full"), "Needs the always-full device.");
        using var data = new TempDirectory();
        string path = data.File(PublisherSdk.EventsFileName);
        File.CreateSymbolicLink(path, "/dev/full");
        using var log = new LogCapture();

        using (var host = new HeadlessHost(new RuntimeOptions { DataDirectory = data.Path, LogToConsole = false }))
        {
            var sdk = new SceneObject("Publisher SDK").AddComponent<PublisherSdk>();
            sdk.DesignEvent("First", 1f);
            host.RunFrames(2);
        }

        Assert.Equal($"Error: [PublisherSdk] The event file '{path}' is a character device, not a regular file, so it was left alone; events are not recorded.", Assert.Single(log.Problems));
        // The link still points to the device, so it was neither replaced nor deleted.
        Assert.Equal("/dev/full", new FileInfo(path).LinkTarget);
    }

    [Fact]
    public void A_line_cut_off_by_an_earlier_run_is_left_as_it_was_and_the_new_events_start_on_a_line_of_their_own()
    {
        using var data = new TempDirectory();
        string path = data.File(PublisherSdk.EventsFileName);
        // The second entry stops in the middle of a property name, and Join puts no line break
        // after it. An event simply appended would run on from that fragment and make both
        // unreadable.
        string[] earlier = ["""{"type":"design","name":"Old"}""", """{"type":"design","na"""];
        File.WriteAllText(path, string.Join('\n', earlier));

        using (var runtime = TestRuntime.Open(data))
        {
            var sdk = new SceneObject("Publisher SDK").AddComponent<PublisherSdk>();
            sdk.DesignEvent("New", 0f);
            sdk.DesignEvent("Newer", 0f);
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(earlier, lines[..2]);
        // Only the lines after the first two are parsed, since the cut-off one is not valid JSON.
        Assert.Equal(["New", "Newer"], lines[2..].Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
    }

    [Fact]
    public void A_full_file_that_cannot_be_moved_aside_is_reported_as_such_and_the_events_still_go_into_it()
    {
        using var data = new TempDirectory();
        string path = data.File(PublisherSdk.EventsFileName);
        string previousPath = data.File(PublisherSdk.PreviousEventsFileName);
        string oldLine = """{"type":"design","name":"Old"}""";
        // The text alone is as many bytes as the rotation limit, so the whole file exceeds it. Its
        // type is not "design", so DesignNames passes over it.
        string filler = $$"""{"type":"filler","text":"{{new string('x', (int)PublisherSdk.EventsFileRotationBytes)}}"}""";
        File.WriteAllText(path, oldLine + "\n" + filler + "\n");
        // A directory under the previous file's name blocks the move.
        Directory.CreateDirectory(previousPath);
        using var log = new LogCapture();

        using (var runtime = TestRuntime.Open(data))
        {
            new SceneObject("Publisher SDK").AddComponent<PublisherSdk>().DesignEvent("New", 0f);
        }

        string warning = Assert.Single(log.Problems);
        Assert.StartsWith($"Warning: [PublisherSdk] Cannot move the full event file aside to '{previousPath}' (", warning);
        Assert.EndsWith($"); events are still recorded in '{path}'.", warning);
        // Old is still there ahead of New, so the file was appended to, not emptied.
        Assert.Equal(["Old", "New"], EventsFile.DesignNames(path));
        Assert.True(Directory.Exists(previousPath));
    }
}
