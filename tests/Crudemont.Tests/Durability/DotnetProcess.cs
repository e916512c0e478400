using System.Diagnostics;

namespace Crudemont.Tests.Durability;

/// <summary>How the durability tests start a program of the build in a child process, with every stream redirected.</summary>
internal static class DotnetProcess
{
    /// <summary>The .NET host running <paramref name="assembly"/> with <paramref name="arguments"/>.</summary>
    public static ProcessStartInfo StartInfo(string assembly, params string[] arguments)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(assembly);
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        return start;
    }
}
