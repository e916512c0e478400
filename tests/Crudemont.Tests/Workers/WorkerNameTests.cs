/*
 * Plays the field twice over one data directory and compares the name labels over the workers. The
 * first player is disposed before the second opens, so the second run has only what was stored to
 * go by. One test expects the same labels back; the other replaces the stored record with one that
 * has a worker count but no names. The data directory and log come from the base class.
 */
using Crudemont.Authoring;
using Crudemont.Tests.Field;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Workers;

/// <summary>The names over the following workers, across restarts of the real field.</summary>
public sealed class WorkerNameTests : DataDirectoryTest
{
    [Fact]
    public void The_workers_following_the_player_keep_their_names_and_flags_after_a_restart()
    {
        string[] before;
        using (var first = new FieldPlayer(data.Path))
        {
            first.TapToPlay();
            first.Host.RunFrames(10);
            before = Labels();
        }

        using var second = new FieldPlayer(data.Path);
        second.Host.RunFrames(10);

        // Guards the checks below, which would pass on an empty array.
        Assert.Equal(FieldScene.WaitingWorkerPlaces.Length, before.Length);
        // A label is a sprite tag with two capital letters, a space and then some visible text.
        Assert.All(before, label => Assert.Matches("^<sprite name=\"[A-Z]{2}\"> \\S", label));
        Assert.Equal(before, Labels());
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_record_from_before_names_were_kept_still_brings_its_workers_back_named()
    {
        string key;
        using (var first = new FieldPlayer(data.Path))
        {
            first.TapToPlay();
            // The key is made from the live player object, so it must be read before this run is
            // disposed.
            key = StationRecord.KeyOf(first.Player.SceneObject);
        }

        // The callback goes to the second player, so this record replaces whatever the first run
        // stored.
        using var second = new FieldPlayer(data.Path, () => SettingsStore.SetString(key, """{"barrels":[],"workers":2}"""));
        second.Host.RunFrames(10);

        var labels = Labels();
        Assert.Equal(2, labels.Length);
        Assert.All(labels, label => Assert.Matches("^<sprite name=\"[A-Z]{2}\"> \\S", label));
        Assert.Empty(log.Problems);
    }

    /// <summary>The name labels over the workers on the field, in order.</summary>
    private static string[] Labels()
    {
        var workers = SceneObject.FindComponents<OilWorker>();
        var labels = new string[workers.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            labels[i] = workers[i].GetComponentInChildren<WorldLabel>()!.Text;
        }
        // Sorted by character code, so two runs compare equal even if their workers are found in a
        // different order.
        Array.Sort(labels, StringComparer.Ordinal);
        return labels;
    }
}
