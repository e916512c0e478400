/*
 * Checks that changing levels leaves the right scenes loaded. Changer builds a scene changer whose
 * level scene follows an upgrade's level, and Start gives a headless host with a fixed set of
 * scene names. LoadLevel queues its work and the loads complete as frames run, so the tests step
 * frames and then compare the loaded names through Loaded.
 */
using Derrick;
using Plumo.Levels;
using Plumo.Levels.Multi;
using Plumo.Levels.Utils;
using Plumo.Tests.Upgrades;
using Plumo.Tests.Utils;
using Plumo.Upgrades;

namespace Plumo.Tests.Levels;

public sealed class LevelSceneLoadingTests
{
    private static readonly string[] SceneNames = ["Field", "Hud", "Loading", "Level1", "Level2"];

    /// <summary>
    /// The builder applies to Field alone; the other scenes get a bare root object.
    /// </summary>
    private static HeadlessHost Start(Action<Scene>? buildField = null) =>
        new(SceneNames.Select(name => new SceneDefinition(name, name == "Field" && buildField != null ? buildField : _ => new SceneObject(name + " root"))).ToList());

    private static (LevelSceneChanger Changer, Upgrade Levels) Changer(bool isAsyncLoad, bool useStaticScenes)
    {
        var levels = UpgradeFixture.Upgrade("Levels", maxLevel: 100, hasMaxLevel: false);
        var scenes = new StringAttribute { Name = "LevelScenes", hasStaticValues = true, staticAttributeValues = ["Level1", "Level2"] };
        // Ties the scene name to the upgrade: level 0 gives Level1 and level 1 gives Level2.
        scenes.Initialize(levels);
        var changer = new LevelSceneChanger
        {
            Name = "Changer",
            isAsyncLoad = isAsyncLoad,
            loadingScene = "Loading",
            useStaticScenes = useStaticScenes,
            staticScenes = ["Field", "Hud"],
        };
        changer.SetStringLevelAttribute(scenes);
        return (changer, levels);
    }

    private static string Loaded() => string.Join(" + ", Scenes.LoadedScenes.Select(s => s.Name));

    /// <summary>
    /// One entry per frame that had an operation pending. With static scenes the level is added
    /// beside Field and Hud, and Loading goes last, once the level is in; without them each load
    /// replaces what was there.
    /// </summary>
    public static TheoryData<bool, bool, string[]> Sequences => new()
    {
        { false, false, ["Level1"] },
        { true, false, ["Loading", "Level1"] },
        { true, true, ["Field + Hud + Loading", "Field + Hud + Loading + Level1", "Field + Hud + Level1"] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Each_completed_load_leaves_the_scenes_the_mode_asks_for(bool isAsyncLoad, bool useStaticScenes, string[] expected)
    {
        using var host = Start();
        host.LoadSceneNow("Field");
        host.LoadSceneNow("Hud", SceneLoadMode.Additive);
        var (changer, _) = Changer(isAsyncLoad, useStaticScenes);
        var afterEachFrame = new List<string>();

        changer.LoadLevel();
        while (Scenes.HasPendingOperations)
        {
            host.RunFrame();
            afterEachFrame.Add(Loaded());
        }

        Assert.Equal(expected, afterEachFrame);
    }

    [Fact]
    public void The_main_load_asks_for_the_level_scene_before_its_first_frame_and_a_level_change_loads_the_next()
    {
        var (changer, levels) = Changer(isAsyncLoad: false, useStaticScenes: false);
        // Raising the level now triggers the load by itself, which is how the test gets from
        // Level1 to Level2.
        levels.OnUpdateLevel += changer.LoadLevel;
        using var host = Start(_ => Spawn.Component<LevelSceneMainLoad>("main load", m => m.levelSceneChanger = changer));

        host.LoadSceneNow("Field");
        host.RunFrames(2);
        Assert.Equal("Level1", Loaded());

        levels.IncreaseLevel();
        host.RunFrame();
        Assert.Equal("Level2", Loaded());
    }

    [Fact]
    public void Reload_replaces_every_loaded_scene_with_a_fresh_copy_of_the_active_one()
    {
        using var host = Start();
        var field = host.LoadSceneNow("Field");
        host.LoadSceneNow("Hud", SceneLoadMode.Additive);

        SceneManagerUtils.Reload();
        host.RunFrame();

        Assert.Equal("Field", Loaded());
        // The name is unchanged, so comparing the objects is what proves that the scene was
        // rebuilt.
        Assert.NotSame(field, Scenes.ActiveScene);
    }

    [Fact]
    public void Missing_scene_names_are_reported_and_leave_the_loaded_scenes_alone()
    {
        using var host = Start();
        using var log = new LogCapture();
        host.LoadSceneNow("Field");
        var (changer, _) = Changer(isAsyncLoad: true, useStaticScenes: false);
        changer.loadingScene = "Nowhere";

        changer.LoadLevel();
        // The first call fails on a loading scene absent from the host's names. This attribute has
        // no values, so the second call has no level name to load. Both log an error and Field
        // stays.
        changer.SetStringLevelAttribute(new StringAttribute { Name = "Empty" });
        changer.LoadLevel();
        host.RunFrames(2);

        Assert.Equal("Field", Loaded());
        Assert.Contains(log.Errors, e => e.Contains("'Nowhere'"));
        Assert.Contains(log.Errors, e => e.Contains("'Changer' has no scene name"));
    }
}
