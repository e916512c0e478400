namespace Crudemont.Tests.Durability;

/// <summary>When a round of the crash test kills the game.</summary>
internal enum KillMoment
{
    /// <summary>At a random point of the start, while the stores open and the field restores.</summary>
    DuringRestore,

    /// <summary>Within a few milliseconds of a city level or a tag being bought.</summary>
    AfterPurchase,

    /// <summary>At a random point of play.</summary>
    DuringPlay,

    /// <summary>
    /// By the rig itself, in the middle of a commit: the settings file renamed to its backup, the new one not yet
    /// renamed in.
    /// </summary>
    BetweenRenames,

    /// <summary>Soon after the whole field is open, once the player has played the game out.</summary>
    AfterTheEnd,
}
