namespace Plumo.Crudemont.DebugOptions;

/// <summary>The debug options' own name for a draggable panel; it drags exactly as <see cref="Plumo.Utils.Draggable"/>.</summary>
public sealed class Draggable : Plumo.Utils.Draggable
{
}
