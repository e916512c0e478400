using System.Collections;
using Derrick;

namespace Plumo.Utils;

public static class PlumoGameObjectExtensions
{
    /// <summary>The names of the object and its parents from the root down, joined by "/".</summary>
    public static string GetPath(this SceneObject sceneObject)
    {
        var names = new List<string>();
        for (var current = sceneObject.Transform; current != null; current = current.Parent)
        {
            names.Add(current.SceneObject.Name);
        }
        names.Reverse();
        return string.Join("/", names);
    }

    public static PlatformId CurrentPlatform() => AppInfo.Platform;

    /// <summary>Waits |<paramref name="seconds"/>| of game time, checked each frame.</summary>
    public static IEnumerator WaitForSecondsLite(this SceneObject obj, float seconds) => GenericCoroutines.WaitForSecondsCoroutine(Math.Abs(seconds));

    /// <inheritdoc cref="WaitForSecondsLite(SceneObject, float)"/>
    public static IEnumerator WaitForSecondsLite(this Component obj, float seconds) => GenericCoroutines.WaitForSecondsCoroutine(Math.Abs(seconds));
}
