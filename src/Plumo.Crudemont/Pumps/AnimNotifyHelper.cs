using Derrick;

namespace Plumo.Crudemont;

/// <summary>Lets an animation clip's event reach whatever the content wired to <see cref="OnNotify"/>.</summary>
public sealed class AnimNotifyHelper : Component
{
    public BoundEvent OnNotify = new();

    /// <summary>Called by clip events.</summary>
    public void Notify() => OnNotify.Invoke();
}
