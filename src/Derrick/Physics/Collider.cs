namespace Derrick;

/// <summary>Base of the collider shapes; the physics world registers every live one.</summary>
public abstract class Collider : Component
{
}
