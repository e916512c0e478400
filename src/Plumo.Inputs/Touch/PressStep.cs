namespace Plumo.Inputs;

/// <summary>What the first finger or the left mouse button did this frame, seen from a press in progress or not.</summary>
internal enum PressStep
{
    None,
    Start,
    Move,
    End,
}
