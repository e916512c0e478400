namespace Plumo.Utils.States;

/// <summary>A machine switched from <paramref name="oldState"/> to <paramref name="newState"/>; either may be none.</summary>
public delegate void LevelStateEvent(State? oldState, State? newState);
