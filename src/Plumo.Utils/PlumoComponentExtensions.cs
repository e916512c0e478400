/*
 * Wraps the nullable parent and child lookups so that one expression both stores the result and
 * tests it.
 */
using Derrick;

namespace Plumo.Utils;

/// <summary>Parent and child lookups in the try-get form.</summary>
public static class PlumoComponentExtensions
{
    /// <summary>
    /// The assignment runs before the comparison, so found is set on either outcome and is null
    /// exactly when this returns false.
    /// </summary>
    public static bool TryGetComponentInParent<T>(this Component component, out T? found) where T : class =>
        (found = component.GetComponentInParent<T>()) != null;

    public static bool TryGetComponentInChildren<T>(this Component component, out T? found) where T : class =>
        (found = component.GetComponentInChildren<T>()) != null;

    public static bool TryGetComponentInParent<T>(this SceneObject sceneObject, out T? found) where T : class =>
        (found = sceneObject.GetComponentInParent<T>()) != null;

    public static bool TryGetComponentInChildren<T>(this SceneObject sceneObject, out T? found) where T : class =>
        (found = sceneObject.GetComponentInChildren<T>()) != null;
}
