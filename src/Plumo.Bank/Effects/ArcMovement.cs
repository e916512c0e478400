using System.Collections;
using System.Numerics;
using Derrick;
using Plumo.Utils;

namespace Plumo.Bank.Effects;

/// <summary>
/// Flies its object straight to a target while its first child rises and falls along a curve (or an animator
/// plays the arc); at arrival it calls back and deactivates the object, which returns a pooled one to its pool.
/// </summary>
public sealed class ArcMovement : Component
{
    public void StartMovement(Vector3 origin, Curve curve, Transform target, Vector3 offset, float moveDuration, Action callback, string animationBool)
    {
        Transform.Position = origin;
        StartRoutine(GenericCoroutines.MoveToCoroutine(Transform, moveDuration, target, offset, () =>
        {
            callback();
            SceneObject.SetActive(false);
        }));
        if (Transform.ChildCount == 0)
        {
            return;
        }
        var child = Transform.GetChild(0);
        var animator = child.SceneObject.GetComponent<Animator>();
        if (animator != null && !string.IsNullOrEmpty(animationBool))
        {
            animator.SetBool(animationBool, true);
        }
        else
        {
            StartRoutine(Arc(child, curve, moveDuration));
        }
    }

    // A reused object gets a fresh component at its next launch.
    protected override void OnDisabled() => Destroy(this);

    private IEnumerator Arc(Transform child, Curve curve, float moveDuration)
    {
        var up = Transform.InverseTransformDirection(Vector3.UnitY);
        float scale = 2f * curve.EndTime;
        curve.PostWrap = CurveWrap.PingPong;
        float start = Clock.Time;
        while (Clock.Time - start < moveDuration && SceneObject.Exists(child.SceneObject))
        {
            child.LocalPosition = up * curve.Evaluate((Clock.Time - start) * scale / moveDuration);
            yield return null;
        }
    }
}
