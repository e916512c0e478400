using Derrick;

namespace Plumo.Utils;

/// <summary>
/// Parameter checks by id that let callers drive animators whose controllers may lack a parameter, without warnings.
/// The check by name is the animator's own.
/// </summary>
public static class PlumoAnimatorExtensions
{
    /// <param name="nameHash">The parameter's id, from <see cref="Animator.ParameterId"/>.</param>
    public static bool HasParameter(this Animator? animator, int nameHash) => TryFindKind(animator, nameHash, out _);

    /// <summary>Sets the trigger when the animator has a trigger with that id; tells whether it did.</summary>
    public static bool SafeSetParameter(this Animator? animator, int nameHash)
    {
        if (!HasParameterOfKind(animator, nameHash, ControllerParameterKind.Trigger))
        {
            return false;
        }
        animator!.SetTrigger(nameHash);
        return true;
    }

    public static bool SafeSetParameter(this Animator? animator, int nameHash, bool value)
    {
        if (!HasParameterOfKind(animator, nameHash, ControllerParameterKind.Bool))
        {
            return false;
        }
        animator!.SetBool(nameHash, value);
        return true;
    }

    public static bool SafeSetParameter(this Animator? animator, int nameHash, int value)
    {
        if (!HasParameterOfKind(animator, nameHash, ControllerParameterKind.Int))
        {
            return false;
        }
        animator!.SetInteger(nameHash, value);
        return true;
    }

    public static bool SafeSetParameter(this Animator? animator, int nameHash, float value)
    {
        if (!HasParameterOfKind(animator, nameHash, ControllerParameterKind.Float))
        {
            return false;
        }
        animator!.SetFloat(nameHash, value);
        return true;
    }

    private static bool HasParameterOfKind(Animator? animator, int nameHash, ControllerParameterKind kind) =>
        TryFindKind(animator, nameHash, out var found) && found == kind;

    private static bool TryFindKind(Animator? animator, int nameHash, out ControllerParameterKind kind)
    {
        kind = default;
        var parameters = animator?.Controller?.Parameters;
        if (parameters == null)
        {
            return false;
        }
        for (int i = 0; i < parameters.Count; i++)
        {
            if (Animator.ParameterId(parameters[i].Name) == nameHash)
            {
                kind = parameters[i].Kind;
                return true;
            }
        }
        return false;
    }
}
