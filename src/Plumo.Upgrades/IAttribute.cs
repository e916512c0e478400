namespace Plumo.Upgrades;

/// <summary>Per-level values from a list, a calculator, or both.</summary>
public interface IAttribute<T>
{
    string Name { get; }

    bool HasStaticValues { get; }

    IReadOnlyList<T> StaticAttributeValue { get; }

    bool HasCalculatedValues { get; }

    CalculateAttributeValue<T>? CalculatedAttributeValue { get; }

    T? Value { get; }
}
