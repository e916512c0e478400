using System.Numerics;
using Derrick;

namespace Plumo.Utils;

/// <summary>The framework's logging settings. Its logging operations are kept for their callers and do nothing in this build.</summary>
public class PlumoLogging : DataAsset
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public const string ResourcePath = "Plumo/PlumoLogging";

    public static readonly Color defaultColor = Color.White;

    public bool showLogs = true;
    public bool showDraws = true;

    /// <summary>
    /// The settings asset (the content store keeps it loaded, and a reload of the content is picked up). Null,
    /// reported once, when it is missing.
    /// </summary>
    public static PlumoLogging? Instance
    {
        get
        {
            var loaded = Assets.Load<PlumoLogging>(ResourcePath);
            if (loaded == null && !S.missingReported)
            {
                Derrick.Log.Warning($"The logging settings '{ResourcePath}' are missing; logs are off.");
                S.missingReported = true;
            }
            S.missingReported = loaded == null;
            return loaded;
        }
    }

    public static bool ShowLogs
    {
        get => Instance?.showLogs ?? false;
        set
        {
            if (Instance is { } settings)
            {
                settings.showLogs = value;
            }
        }
    }

    public static void Log(string message)
    {
    }

    public static void DrawLine(Vector3 startPosition, Vector3 endPosition)
    {
    }

    public static void DrawLine(Vector3 startPosition, Vector3 endPosition, Color color)
    {
    }

    public static void ClearLogConsole()
    {
    }

    private sealed class PerRuntime
    {
        public bool missingReported;
    }
}
