using Derrick;

namespace Plumo.Utils;

/// <summary>The complement of the mask's own <see cref="LayerMask.Contains"/>.</summary>
public static class PlumoLayerMaskExtensions
{
    public static bool DoesNotContain(this LayerMask mask, int layer) => !mask.Contains(layer);
}
