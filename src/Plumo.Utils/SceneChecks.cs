using Derrick;

namespace Plumo.Utils;

internal static class SceneChecks
{
    /// <summary>False for null and for transforms whose scene object has been destroyed.</summary>
    public static bool Exists(Transform? transform) => transform != null && SceneObject.Exists(transform.SceneObject);
}
