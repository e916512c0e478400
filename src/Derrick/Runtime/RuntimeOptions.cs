namespace Derrick;

public sealed class RuntimeOptions
{
    /// <summary>Where saves, the settings store and logs go; created if missing.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Root folder of the data assets; null when the run loads none.</summary>
    public string? ContentRoot { get; init; }

    public IReadOnlyList<SceneDefinition> BuildList { get; init; } = [];

    public bool Headless { get; init; }

    /// <summary>Seed of <see cref="RandomNumbers"/>; null seeds from the clock.</summary>
    public int? RandomSeed { get; init; }

    public float PhysicsStep { get; init; } = Clock.DefaultPhysicsStep;

    /// <summary>Writes log lines to the console as well as to the log file.</summary>
    public bool LogToConsole { get; init; } = true;

    public string SettingsFileName { get; init; } = "settings.json";

    public string LogFileName { get; init; } = "log.txt";
}
