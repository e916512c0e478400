namespace Derrick;

/// <summary>When, in a runtime's disposal, a process-wide service is put back to its starting state.</summary>
public enum ResetStage
{
    /// <summary>Before the stores are written: destroying scene objects writes their last records, which the save keeps.</summary>
    Scenes,

    /// <summary>After the stores are written: everything else.</summary>
    Services,

    /// <summary>Last, so every earlier reset can still report a failure.</summary>
    Log,
}
