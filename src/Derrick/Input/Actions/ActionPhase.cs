namespace Derrick;

/// <summary>Where an action is; during a notification, the phase being announced.</summary>
public enum ActionPhase
{
    /// <summary>Its map is not enabled: it is not evaluated and reads zero.</summary>
    Disabled,

    /// <summary>Enabled and at rest.</summary>
    Waiting,

    Started,

    /// <summary>Performed and still in progress (a button held, a value away from zero).</summary>
    Performed,

    Canceled,
}
