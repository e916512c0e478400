namespace Plumo.Upgrades;

/// <summary>A level went from <paramref name="oldValue"/> to <paramref name="newValue"/>.</summary>
public delegate void UpdateValueEvent(int oldValue, int newValue);

/// <summary>A level was put back to 0.</summary>
public delegate void ResetValueEvent();

/// <summary>A level reached its maximum; <paramref name="overflowValue"/> is how far past it the level went.</summary>
public delegate void ReachMaxValueEvent(int overflowValue);
