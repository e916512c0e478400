using System.Diagnostics;

namespace Derrick.Raylib.Tests.Support;

/// <summary>Real key presses and mouse actions sent to the display the test's window is on.</summary>
internal static class Xdotool
{
    /// <summary>The calling test is skipped where xdotool is not installed.</summary>
    public static void SkipUnlessInstalled()
    {
        if (!DisplayAccess.IsOnPath("xdotool"))
        {
            Assert.Skip("xdotool is not installed: there is no way to press real keys on the virtual screen");
        }
    }

    public static void Send(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', arguments)} failed: {errors}");
    }
}
