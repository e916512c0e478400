using Derrick;

namespace Plumo.Crudemont;

/// <summary>Which key asks for which cheat.</summary>
public sealed class HackKeyMapping
{
    public Hack Hack;
    public Key InputKeyCode;
}
