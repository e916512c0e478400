using System.Collections;
using Derrick;

namespace Plumo.Upgrades;

/// <summary>
/// Places the object templates its attributes give for the current level of <see cref="levelUpgrade"/>, one frame
/// after it is created, and places them again one frame after each level change (destroying the old ones or
/// reloading the scene first, as set).
/// </summary>
public class PrefabChanger : Component
{
    public bool reloadCurrentScene;

    public bool destroyCurrentLevelGameObjects;

    public Upgrade? levelUpgrade;

    public List<PrefabAttribute> prefabAttributes = new();

    public bool instantiatePrefabsAsChildOfThisGameObject = true;

    public bool useAttributeForOffsetSpawn;

    public Vector3Attribute? attributeForOffsetSpawn;

    [RuntimeOnly] public List<SceneObject> actualGameObjects = new();

    // Set until the objects for the latest level are placed, so a change heard while disabled is placed on enable.
    private bool placementPending = true;

    public Upgrade? LevelUpgrade => levelUpgrade;

    public List<PrefabAttribute> PrefabAttributes => prefabAttributes;

    public bool ReloadActualScene => reloadCurrentScene;

    public bool DestroyActualLevelGameObjects => destroyCurrentLevelGameObjects;

    public List<SceneObject> ActualGameObjects => actualGameObjects;

    /// <summary>Loads the active scene again by its name.</summary>
    public static void CallReloadActualScene()
    {
        var scene = Scenes.ActiveScene;
        if (scene == null)
        {
            Log.Warning("[PrefabChanger] There is no active scene to reload.");
            return;
        }
        Scenes.Load(scene.Name);
    }

    public void LoadLevel(int oldValue, int newValue) => LoadLevel();

    public void LoadLevel()
    {
        if (reloadCurrentScene)
        {
            CallReloadActualScene();
            actualGameObjects.Clear();
        }
        else if (destroyCurrentLevelGameObjects)
        {
            DestroyLevelGameObjects();
        }
        placementPending = true;
        if (IsActiveAndEnabled)
        {
            StartRoutine(InstantiatePrefabs());
        }
    }

    public virtual IEnumerator InstantiatePrefabs()
    {
        yield return null;
        placementPending = false;
        InstantiateLevelPrefab();
    }

    public virtual void InstantiateLevelPrefab()
    {
        var parent = instantiatePrefabsAsChildOfThisGameObject ? Transform : null;
        foreach (var attribute in prefabAttributes)
        {
            var template = attribute?.Value;
            if (template == null)
            {
                Log.Warning($"[PrefabChanger] '{Name}' has no object template for the current level from '{attribute?.Name}'.");
                continue;
            }
            var copy = SceneObject.Copy(template, parent);
            if (useAttributeForOffsetSpawn && attributeForOffsetSpawn != null)
            {
                copy.Transform.LocalPosition = attributeForOffsetSpawn.Value;
            }
            actualGameObjects.Add(copy);
        }
    }

    /// <summary>Destroys the objects it placed and forgets them.</summary>
    public virtual void DestroyLevelGameObjects()
    {
        foreach (var placed in actualGameObjects)
        {
            SceneObject.Destroy(placed);
        }
        actualGameObjects.Clear();
    }

    protected override void OnCreated()
    {
        if (levelUpgrade == null)
        {
            Log.Error($"[PrefabChanger] '{Name}' names no level upgrade, so it never changes its objects.");
            return;
        }
        levelUpgrade.OnUpdateLevel += LoadLevel;
    }

    // A routine needs a live component: placing waits for the first enable after creation, or after a change.
    protected override void OnEnabled()
    {
        if (placementPending)
        {
            StartRoutine(InstantiatePrefabs());
        }
    }

    protected override void OnDestroyed()
    {
        if (levelUpgrade != null)
        {
            levelUpgrade.OnUpdateLevel -= LoadLevel;
        }
    }
}
