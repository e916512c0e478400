using Derrick;

namespace Plumo.Crudemont;

/// <summary>One group of tween animations that a <see cref="TweenGroupPlayer"/> plays together.</summary>
public sealed class ListDots
{
    public List<TweenAnimation?> tweensAnimation = new();
}
