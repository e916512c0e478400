namespace Derrick;

public enum SceneLoadMode
{
    /// <summary>Unload every loaded scene first; objects kept across loads survive.</summary>
    Replace,

    /// <summary>Add the scene to the ones already loaded.</summary>
    Additive,
}
