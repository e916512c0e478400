namespace Plumo.Upgrades;

/// <summary>A string per level, such as the scene of a game level.</summary>
public sealed class StringAttribute : ListAttribute<string>
{
    /// <summary>Marks the strings as scene names for content tools; play does not read it.</summary>
    public bool isSceneAttribute;

    public bool IsSceneAttribute => isSceneAttribute;
}
