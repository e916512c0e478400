using System.Collections;
using Derrick;

namespace Plumo.Utils;

public static class PlumoGameObjectExtensions
{
    /// <summary>Waits |<paramref name="seconds"/>| of game time, checked each frame.</summary>
    public static IEnumerator WaitForSecondsLite(this SceneObject obj, float seconds) => GenericCoroutines.WaitForSecondsCoroutine(Math.Abs(seconds));

    /// <inheritdoc cref="WaitForSecondsLite(SceneObject, float)"/>
    public static IEnumerator WaitForSecondsLite(this Component obj, float seconds) => GenericCoroutines.WaitForSecondsCoroutine(Math.Abs(seconds));
}
