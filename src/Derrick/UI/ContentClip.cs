namespace Derrick;

/// <summary>
/// Keeps what the children of this element draw, and where they can be hit, inside this element's rectangle.
/// A scroll view puts one on its viewport.
/// </summary>
public sealed class ContentClip : Component
{
}
