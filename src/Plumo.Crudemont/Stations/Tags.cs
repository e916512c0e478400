namespace Plumo.Crudemont;

/// <summary>The scene-object tags the field's trigger handlers compare.</summary>
public static class Tags
{
    /// <summary>The player's collider.</summary>
    public const string Player = "Player";

    /// <summary>The collider of a worker that follows the player.</summary>
    public const string Worker = "Worker";

    /// <summary>The contact zone of a hauler, which the stations' pads serve as they serve the player.</summary>
    public const string Hauler = "Hauler";
}
