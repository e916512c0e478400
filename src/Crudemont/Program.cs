namespace Crudemont;

internal static class Program
{
    private static int Main(string[] args) => App.Execute(args, Console.Out, Console.Error);
}
