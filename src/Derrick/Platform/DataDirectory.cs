namespace Derrick;

/// <summary>Finds the user's data directory, where saves, settings and logs live.</summary>
public static class DataDirectory
{
    /// <summary>
    /// The data directory for this machine, created if missing: <paramref name="overrideDir"/> when given,
    /// otherwise the platform's per-user data location in a folder named <paramref name="applicationName"/>.
    /// </summary>
    /// <exception cref="DataDirectoryException">No location can be found or the directory cannot be created.</exception>
    public static string Resolve(string applicationName, string? overrideDir) =>
        Resolve(applicationName, overrideDir, AppInfo.Platform, ReadEnvironment);

    /// <summary>
    /// As <see cref="Resolve(string, string?)"/>, for <paramref name="platform"/>'s conventions, reading environment
    /// variables ("HOME", "XDG_DATA_HOME", "LOCALAPPDATA") through <paramref name="environment"/>.
    /// </summary>
    public static string Resolve(string applicationName, string? overrideDir, PlatformId platform, Func<string, string?> environment)
    {
        string directory = Locate(applicationName, overrideDir, platform, environment);
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException
                                              or ArgumentException or NotSupportedException)
        {
            throw new DataDirectoryException(
                $"Cannot create the data directory '{directory}': {exception.Message}", exception);
        }
        return directory;
    }

    /// <summary>Where <see cref="Resolve(string, string?)"/> would put the data directory, without creating it.</summary>
    /// <exception cref="DataDirectoryException">No location can be found.</exception>
    public static string Locate(string applicationName, string? overrideDir) =>
        Locate(applicationName, overrideDir, AppInfo.Platform, ReadEnvironment);

    private static string Locate(string applicationName, string? overrideDir, PlatformId platform, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        RequireFolderName(applicationName);
        if (overrideDir is null)
        {
            return Path.Combine(PlatformBase(platform, environment), applicationName);
        }
        if (string.IsNullOrWhiteSpace(overrideDir))
            throw new DataDirectoryException("The data directory given is empty.");
        return Path.GetFullPath(overrideDir);
    }

    // The name becomes one folder under the user's data location: never a path that could climb out of it.
    private static void RequireFolderName(string applicationName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationName);
        if (applicationName is "." or ".." || applicationName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 ||
            applicationName.IndexOfAny(['/', '\\']) >= 0)
        {
            throw new ArgumentException($"'{applicationName}' cannot be a folder name.", nameof(applicationName));
        }
    }

    private static string PlatformBase(PlatformId platform, Func<string, string?> environment)
    {
        switch (platform)
        {
            case PlatformId.WindowsDesktop:
                return RequireAbsolute(environment, "LOCALAPPDATA");

            case PlatformId.MacDesktop:
                return Path.Combine(RequireAbsolute(environment, "HOME"), "Library", "Application Support");

            default:
                // XDG says a relative value is invalid and must be ignored.
                string? xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return xdg;
                return Path.Combine(RequireAbsolute(environment, "HOME"), ".local", "share");
        }
    }

    private static string RequireAbsolute(Func<string, string?> environment, string variable)
    {
        string? value = environment(variable);
        if (string.IsNullOrEmpty(value))
        {
            throw new DataDirectoryException(
                $"Cannot find the data directory: {variable} is not set. Give one with --data-dir.");
        }
        if (!Path.IsPathFullyQualified(value))
        {
            throw new DataDirectoryException(
                $"Cannot find the data directory: {variable} is '{value}', not an absolute path. Give one with --data-dir.");
        }
        return value;
    }

    private static string? ReadEnvironment(string variable)
    {
        string? value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value)) return value;
        // Services and some launchers start the game without these; the runtime still knows the folders.
        var folder = variable switch
        {
            "HOME" => Environment.SpecialFolder.UserProfile,
            "LOCALAPPDATA" => Environment.SpecialFolder.LocalApplicationData,
            _ => (Environment.SpecialFolder?)null,
        };
        if (folder is null) return null;
        string path = Environment.GetFolderPath(folder.Value);
        return path.Length > 0 ? path : null;
    }
}

/// <summary>The data directory cannot be found or created; the message is meant for the player.</summary>
public sealed class DataDirectoryException : IOException
{
    public DataDirectoryException(string message)
        : base(message)
    {
    }

    public DataDirectoryException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
