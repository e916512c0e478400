namespace Plumo.Levels.Multi;

/// <summary>Marks a string field as a scene name for content tools; play does not read it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneAttribute : System.Attribute
{
}
