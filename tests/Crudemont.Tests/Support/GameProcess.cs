using System.Diagnostics;

namespace Crudemont.Tests.Support;

/// <summary>Runs the built game as its own process, as a player or CI would.</summary>
internal static class GameProcess
{
    /// <summary>The game's assembly as built beside the tests, with its runtime configuration and native libraries.</summary>
    public static string GameAssembly => typeof(App).Assembly.Location;

    public sealed record Result(int ExitCode, string StandardOutput, string StandardError);

    /// <param name="wrapper">Command and arguments that start the game (e.g. a virtual screen); null runs it directly.</param>
    /// <param name="removeVariables">Environment variables the game must not see.</param>
    /// <param name="gameAssembly">Another copy of the game to run (an installation a test changed); null runs <see cref="GameAssembly"/>.</param>
    public static Result Run(IEnumerable<string> arguments, IReadOnlyList<string>? wrapper = null,
        IEnumerable<string>? removeVariables = null, TimeSpan? timeout = null, string? gameAssembly = null)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var command = new List<string>();
        if (wrapper != null)
        {
            command.AddRange(wrapper);
        }
        command.Add(dotnet);
        command.Add(gameAssembly ?? GameAssembly);
        command.AddRange(arguments);

        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var argument in command.Skip(1))
        {
            start.ArgumentList.Add(argument);
        }
        foreach (var variable in removeVariables ?? [])
        {
            start.Environment.Remove(variable);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {command[0]}.");
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"'{string.Join(' ', command)}' did not finish in time.");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}
