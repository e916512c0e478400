namespace Plumo.Inputs;

/// <summary>What binds to input on behalf of an <see cref="InputBehaviour"/>.</summary>
public interface IInput
{
    void Initialize(InputBehaviour inputBehaviour);

    void SubscribeToBindings();

    void UnsubscribeToBindings();

    void Enable();

    void Disable();
}
