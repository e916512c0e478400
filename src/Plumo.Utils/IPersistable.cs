using Derrick;

namespace Plumo.Utils;

/// <summary>Something that keeps a value per scene object, and says how that value is saved.</summary>
public interface IPersistable
{
    PersistencyType GetPersistencyType();

    /// <summary>The scene object whose name or unique identifier forms the save key.</summary>
    SceneObject GetGameObject();
}
