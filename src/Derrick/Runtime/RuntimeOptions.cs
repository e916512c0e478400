namespace Derrick;

public sealed class RuntimeOptions
{
    /// <summary>
    /// The application's name, given by the executable: the window's title, and the folder name it resolves its
    /// <see cref="DataDirectory"/> with (<see cref="Derrick.DataDirectory.Resolve(string, string?)"/>).
    /// Without one, the running program's name.
    /// </summary>
    public string ApplicationName { get; init; } = AppDomain.CurrentDomain.FriendlyName;

    /// <summary>Where saves, the settings store and logs go; created if missing.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Root folder of the data assets; null when the run loads none.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>
    /// Checks the content once <see cref="ContentRoot"/> is set and before anything in the data directory is
    /// touched (the log rotated, the stores opened); errors stop the start with a <see cref="ContentException"/>,
    /// so a broken installation never writes over the player's files. Null skips the check.
    /// </summary>
    public Func<IReadOnlyList<ContentError>>? ContentCheck { get; init; }

    public IReadOnlyList<SceneDefinition> BuildList { get; init; } = [];

    public bool Headless { get; init; }

    /// <summary>Seed of <see cref="RandomNumbers"/>; null seeds from the clock.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>The wall clock (UTC) the run starts at; null reads the system's. A replay's recorded one wins.</summary>
    public DateTime? WallClock { get; init; }

    /// <summary>
    /// Writes the run's frame times and input, with its seed and day, to this file for <see cref="Replay"/> to play
    /// back; null records nothing.
    /// </summary>
    public string? RecordPath { get; init; }

    /// <summary>What the application needs to start a replay of this recording as this run started; kept in the file.</summary>
    public IReadOnlyList<string> RecordedLaunchArguments { get; init; } = [];

    /// <summary>
    /// Plays this recording: its seed, day and wall clock replace <see cref="RandomSeed"/>, the calendar's and <see cref="WallClock"/>, its frame times
    /// and input replace the host's until its last frame has run.
    /// </summary>
    public Replay? Replay { get; init; }

    public float PhysicsStep { get; init; } = Clock.DefaultPhysicsStep;

    /// <summary>Writes log lines to the console as well as to the log file.</summary>
    public bool LogToConsole { get; init; } = true;

    public string SettingsFileName { get; init; } = "settings.json";

    public string LogFileName { get; init; } = "log.txt";

    /// <summary>The file in the data directory whose lock keeps a second game off it (see <see cref="Derrick.DataDirectoryLock"/>).</summary>
    public string LockFileName { get; init; } = "game.lock";
}
