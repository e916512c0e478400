namespace Plumo.Crudemont;

/// <summary>A barrel's kind; stored as its integer.</summary>
public enum TypeOfBarrel
{
    UNDEFINED = 0,
    PETROL = 1,
    GAS = 2,
}
