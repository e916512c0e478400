using Derrick;

namespace Plumo.Crudemont;

/// <summary>A stretch of field revealed by a buyable object; it only surges into view.</summary>
public sealed class LandArea : Component, BuyableObjectInterface
{
    /// <summary>The surging clip's player.</summary>
    public ClipPlayer? anim;

    public void PlaySurgingAnimation() => anim?.Play();
}
