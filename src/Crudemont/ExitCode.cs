namespace Crudemont;

/// <summary>The process exit codes, as the usage text lists them.</summary>
public static class ExitCode
{
    public const int Success = 0;

    /// <summary>The game could not start (data directory, window) or failed while running.</summary>
    public const int Failure = 1;

    /// <summary>The command line could not be understood.</summary>
    public const int Usage = 2;
}
