namespace Plumo.Upgrades;

/// <summary>A level that can be raised, lowered, set and reset, by a number or by an attribute's current value.</summary>
public interface IUpgradeable : ILevel
{
    string CustomName { get; }

    string UpgradeName { get; }

    void IncreaseLevel(int amount);

    void DecreaseLevel(int amount);

    void IncreaseLevel();

    void DecreaseLevel();

    void IncreaseLevelWithAttribute(IntAttribute value);

    void DecreaseLevelWithAttribute(IntAttribute value);

    void ResetLevel();

    void SetLevel(int value, int max);

    void SetLevel(int value);

    void SetLevelWithAttribute(IntAttribute value);

    void SetLevelWithAttribute(IntAttribute value, IntAttribute max);

    void SetMax(int maxLevel);

    void SetMaxWithAttribute(IntAttribute maxLevel);
}
