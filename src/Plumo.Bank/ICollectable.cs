namespace Plumo.Bank;

/// <summary>Something that gives currency when touched.</summary>
public interface ICollectable
{
    /// <summary>The amount collected now; 0 or less means nothing.</summary>
    int Gain();

    Currency Currency { get; }
}
