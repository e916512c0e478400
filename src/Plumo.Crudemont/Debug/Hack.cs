namespace Plumo.Crudemont;

/// <summary>A named cheat a developer key can ask for.</summary>
public enum Hack
{
    MoreLives = 0,
    MoreCurrency = 1,
    SkipLevel = 2,
    Win = 3,
    Lose = 4,
    StartTutorial = 5,
}
