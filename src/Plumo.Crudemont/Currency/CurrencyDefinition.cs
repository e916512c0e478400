namespace Plumo.Crudemont;

/// <summary>One named currency of the <see cref="CurrencyManager"/>: its value and the value before its last change.</summary>
public sealed class CurrencyDefinition
{
    public string name = "";

    /// <summary>The value before the last change.</summary>
    public int oldValue;

    public int value;

    public CurrencyDefinition()
    {
    }

    public CurrencyDefinition(string name, int value)
    {
        this.name = name;
        this.value = value;
    }

    /// <summary>Takes the current value as the old one.</summary>
    public void SetOldValue() => oldValue = value;

    public CurrencyDefinition Clone() => new(name, value) { oldValue = oldValue };
}
