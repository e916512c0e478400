/*
 * Passes the arguments and both console streams to App.Execute, whose result becomes the exit
 * code.
 */
namespace Crudemont;

internal static class Program
{
#pragma warning disable RS0030 // The command line's own output: usage and start-up errors.
    private static int Main(string[] args) => App.Execute(args, Console.Out, Console.Error);
#pragma warning restore RS0030
}
