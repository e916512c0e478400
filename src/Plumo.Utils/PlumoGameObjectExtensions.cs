using System.Collections;
using System.Globalization;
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

    /// <summary>
    /// An identifier for one placed object: its path's character codes plus a weighted sum of its world
    /// position, then the path's first and last characters. All in 32-bit floats, so saved keys stay stable.
    /// </summary>
    public static string GetUniqueID(this SceneObject sceneObject)
    {
        string path = sceneObject.GetPath();
        float sum = 0f;
        foreach (char c in path)
        {
            sum += c;
        }
        var position = sceneObject.Transform.Position;
        float weighted = position.X * 100f + position.Y * 1000f;
        weighted += position.Z * 10000f;
        float total = sum + weighted;
        string id = total.ToString("G7", CultureInfo.InvariantCulture);
        return path.Length == 0 ? id : id + path[0] + path[^1];
    }

    public static PlatformId CurrentPlatform() => AppInfo.Platform;

    /// <summary>Waits |<paramref name="seconds"/>| of game time, checked each frame.</summary>
    public static IEnumerator WaitForSecondsLite(this SceneObject obj, float seconds) => GenericCoroutines.WaitForSecondsCoroutine(Math.Abs(seconds));

    /// <inheritdoc cref="WaitForSecondsLite(SceneObject, float)"/>
    public static IEnumerator WaitForSecondsLite(this Component obj, float seconds) => GenericCoroutines.WaitForSecondsCoroutine(Math.Abs(seconds));
}
