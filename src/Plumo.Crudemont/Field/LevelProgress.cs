using Derrick;
using Plumo.Levels;
using Plumo.Utils.States;

namespace Plumo.Crudemont;

/// <summary>
/// In this game a level is won by paying off a price tag: each purchase enters the win state (the level bar
/// plays its step) and then the next-level state, which raises the level upgrade. So the level in play is the
/// number of tags bought, counted from 1.
/// </summary>
public sealed class LevelProgress : Component
{
    protected override void OnCreated() => BuyableObject.OnTileBought += WinLevel;

    protected override void OnDestroyed() => BuyableObject.OnTileBought -= WinLevel;

    private static void WinLevel(int _)
    {
        StateMachineAnchor.Active<WinState>();
        StateMachineAnchor.Active<NextLevelState>();
    }
}
