namespace Plumo.Utils;

/// <summary>How a value kept per scene object is saved.</summary>
public enum PersistencyType
{
    /// <summary>Under a key made from the object's name: shared by every object of that name, in any scene.</summary>
    FullPersistent = 0,

    /// <summary>Under a key made from the object's unique identifier: one value per placed object.</summary>
    ScenePersistent = 1,

    /// <summary>Not saved; kept in memory while the game runs.</summary>
    NonPersistent = 2,
}
