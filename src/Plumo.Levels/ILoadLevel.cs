namespace Plumo.Levels;

/// <summary>Loads what belongs to the current level; the two-value form fits an upgrade's level-change event.</summary>
public interface ILoadLevel
{
    void LoadLevel(int oldValue, int newValue);

    void LoadLevel();
}
