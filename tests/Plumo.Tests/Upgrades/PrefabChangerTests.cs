/*
 * Follows the scene objects that a PrefabChanger places for the level of an upgrade. Templates
 * builds one prefab list per attribute, indexed by level, and Place spawns a changer listening to
 * the shared town upgrade. Placement waits for a frame, so tests alternate level changes with
 * host.RunFrame and inspect the changer's list in between. They cover replacing or keeping old
 * objects, and a changer that is disabled or destroyed.
 */
using System.Numerics;
using Derrick;
using Plumo.Tests.Utils;
using Plumo.Upgrades;

namespace Plumo.Tests.Upgrades;

public sealed class PrefabChangerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Upgrade town = UpgradeFixture.Upgrade("Town");

    public void Dispose() => host.Dispose();

    private PrefabAttribute Templates(string name, params string[] templateNames)
    {
        var attribute = new PrefabAttribute { Name = name, hasStaticValues = true };
        // The position in the list is the level: the first name is placed at level 0, the second
        // at level 1.
        attribute.staticAttributeValues.AddRange(templateNames.Select(SceneObject.CreateTemplate));
        attribute.Initialize(town);
        return attribute;
    }

    private PrefabChanger Place(Action<PrefabChanger> setUp) => Spawn.Component<PrefabChanger>("Plot", changer =>
    {
        changer.levelUpgrade = town;
        changer.prefabAttributes = [Templates("House", "Hut", "Hall"), Templates("Roof", "Straw", "Tiles")];
        // Runs last, so a test can override the defaults set above.
        setUp(changer);
    });

    private static string[] Names(IEnumerable<SceneObject> objects) => objects.Select(o => o.Name).ToArray();

    [Fact]
    public void The_objects_of_the_current_level_appear_one_frame_after_creation_and_are_replaced_one_frame_after_each_level_change()
    {
        // Offsets are picked by level as well: (1, 0, 0) for the first objects and (0, 0, 2) after
        // one increase.
        var offset = new Vector3Attribute { Name = "Offset", hasStaticValues = true, staticAttributeValues = [new Vector3(1, 0, 0), new Vector3(0, 0, 2)] };
        offset.Initialize(town);
        var changer = Place(c =>
        {
            c.destroyCurrentLevelGameObjects = true;
            c.useAttributeForOffsetSpawn = true;
            c.attributeForOffsetSpawn = offset;
        });
        Assert.Empty(changer.ActualGameObjects);

        host.RunFrame();
        // Copied because the changer's list is emptied on the level change, while the old objects
        // must still be checked afterwards.
        var first = changer.ActualGameObjects.ToArray();
        Assert.Equal(["Hut", "Straw"], Names(first));
        Assert.All(first, o => Assert.Same(changer.Transform, o.Transform.Parent));
        Assert.All(first, o => Assert.Equal(new Vector3(1, 0, 0), o.Transform.LocalPosition));

        town.IncreaseLevel();
        // Old objects leave the list at once but are only marked for destruction; they cease to
        // exist during the next frame, when the new ones arrive.
        Assert.Empty(changer.ActualGameObjects);
        Assert.All(first, o => Assert.True(o.IsDestroyPending));
        host.RunFrame();

        Assert.All(first, o => Assert.False(SceneObject.Exists(o)));
        Assert.Equal(["Hall", "Tiles"], Names(changer.ActualGameObjects));
        Assert.All(changer.ActualGameObjects, o => Assert.Equal(new Vector3(0, 0, 2), o.Transform.LocalPosition));
        // Looks at the real children in the scene, so an old object dropped from the list but
        // still alive under the changer would be noticed.
        Assert.Equal(["Hall", "Tiles"], Names(changer.Transform.Children.Select(t => t.SceneObject).Where(SceneObject.Exists)));
    }

    [Fact]
    public void Without_destroying_the_old_objects_stay_and_the_new_ones_join_them_at_the_scene_root()
    {
        // Destroying is left unset, so the list grows by one object per attribute at each change:
        // two, then four.
        var changer = Place(c => c.instantiatePrefabsAsChildOfThisGameObject = false);
        host.RunFrame();

        town.IncreaseLevel();
        host.RunFrame();

        Assert.Equal(["Hut", "Straw", "Hall", "Tiles"], Names(changer.ActualGameObjects));
        Assert.All(changer.ActualGameObjects, o => Assert.True(SceneObject.Exists(o) && o.Transform.Parent == null));
    }

    [Fact]
    public void A_level_change_heard_while_disabled_is_placed_one_frame_after_the_changer_is_enabled_again()
    {
        using var log = new LogCapture();
        var changer = Place(c => c.destroyCurrentLevelGameObjects = true);
        host.RunFrame();
        changer.Enabled = false;

        // The change is still heard while disabled, which clears the old objects, but the frame
        // that follows places nothing.
        town.IncreaseLevel();
        host.RunFrame();
        Assert.Empty(changer.ActualGameObjects);

        changer.Enabled = true;
        host.RunFrame();
        Assert.Equal(["Hall", "Tiles"], Names(changer.ActualGameObjects));
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_destroyed_changer_stops_listening_to_its_level_upgrade()
    {
        var changer = Place(c => c.destroyCurrentLevelGameObjects = true);
        host.RunFrame();
        SceneObject.Destroy(changer.SceneObject);
        // Lets the destruction complete before the level changes.
        host.RunFrame();

        town.IncreaseLevel();
        host.RunFrame();

        // "Hall" is the house for level 1, so finding it would mean the destroyed changer had
        // still reacted.
        Assert.Null(SceneObject.FindByName("Hall"));
    }
}
