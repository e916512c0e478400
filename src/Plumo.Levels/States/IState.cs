namespace Plumo.Utils.States;

/// <summary>Something that can be made the current state of its machine.</summary>
public interface IState
{
    bool IsActive { get; }

    void Active();
}
