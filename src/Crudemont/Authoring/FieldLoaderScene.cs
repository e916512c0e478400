using Derrick;
using Plumo.Levels;
using Plumo.Levels.Multi;
using Plumo.Upgrades;

namespace Crudemont.Authoring;

/// <summary>
/// The scene the splash leads to: it loads the current field's scene (the field upgrade's level names it), so a
/// player who moved on to a later field starts there.
/// </summary>
public static class FieldLoaderScene
{
    public const string Name = "Field Loader";

    public static SceneDefinition Definition { get; } = new(Name, _ => Build());

    private static void Build()
    {
        // A damaged level must not name a field past the last.
        Assets.Load<Upgrade>(FieldContent.FieldUpgrade)?.HoldStoredLevelInRange();
        var loader = new SceneObject("Field Loader");
        loader.SetActive(false);
        loader.AddComponent<LevelSceneMainLoad>().levelSceneChanger = Assets.Load<LevelSceneChanger>(FieldContent.FieldSceneChanger);
        loader.SetActive(true);
    }
}
