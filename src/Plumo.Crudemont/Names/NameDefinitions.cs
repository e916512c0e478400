namespace Plumo.Crudemont;

/// <summary>First names typical of one country.</summary>
public sealed class NameDefinitions
{
    public Country country;
    public string[] names = [];
}
