namespace Crudemont;

/// <summary>One option of the command line: its spellings, the value it takes, its lines in the usage and how it is read.</summary>
internal sealed class CommandLineOption
{
    private readonly Action<GivenOptions>? set;
    private readonly Func<GivenOptions, string, string?>? read;

    private CommandLineOption(string[] names, string? argument, string[] help, Action<GivenOptions>? set = null, Func<GivenOptions, string, string?>? read = null)
    {
        Names = names;
        Argument = argument;
        Help = help;
        this.set = set;
        this.read = read;
    }

    /// <summary>The spellings, in the order the usage lists them.</summary>
    public string[] Names { get; }

    /// <summary>The value's placeholder in the usage ("FILE"); null for an option that takes no value.</summary>
    public string? Argument { get; }

    /// <summary>What the error says the option needs when its value is missing ("a directory").</summary>
    public string? Needs { get; private init; }

    /// <summary>
    /// Whether the next argument is the value whatever it looks like, so that "--frames -1" or "--frames ' '"
    /// is reported as a bad number rather than a missing one.
    /// </summary>
    public bool TakesAnyValue { get; private init; }

    /// <summary>The mode the command line ends in as soon as this option is read (help, version); null for the others.</summary>
    public RunMode? Ends { get; private init; }

    /// <summary>The option's help in the usage, one entry a line.</summary>
    public string[] Help { get; }

    /// <summary>The option's first line in the usage, before its help: its spellings and its value's placeholder.</summary>
    public string Label => Argument is null ? string.Join(", ", Names) : $"{string.Join(", ", Names)} {Argument}";

    /// <summary>An option without a value that stops reading and asks for <paramref name="mode"/>.</summary>
    public static CommandLineOption Ending(RunMode mode, string[] names, params string[] help) =>
        new(names, null, help) { Ends = mode };

    /// <summary>An option without a value.</summary>
    public static CommandLineOption Flag(string name, Action<GivenOptions> set, params string[] help) =>
        new([name], null, help, set: set);

    /// <summary>An option with a value, missing when it is blank or when the next argument is another option.</summary>
    public static CommandLineOption Valued(string name, string argument, string needs, Action<GivenOptions, string> keep, params string[] help) =>
        Checked(name, argument, needs, (given, value) =>
        {
            keep(given, value);
            return null;
        }, help);

    /// <summary>
    /// An option with a value, as <see cref="Valued"/>, that <paramref name="read"/> checks: it keeps the value
    /// and returns null, or returns why the value is refused.
    /// </summary>
    public static CommandLineOption Checked(string name, string argument, string needs, Func<GivenOptions, string, string?> read, params string[] help) =>
        new([name], argument, help, read: read) { Needs = needs };

    /// <summary>An option with a value that takes the next argument whatever it is (see <see cref="TakesAnyValue"/>).</summary>
    public static CommandLineOption Number(string name, string argument, string needs, Func<GivenOptions, string, string?> read, params string[] help) =>
        new([name], argument, help, read: read) { Needs = needs, TakesAnyValue = true };

    /// <summary>Takes the option, with its value when it has one, into <paramref name="given"/>; why it is refused, or null.</summary>
    public string? Take(GivenOptions given, string? value)
    {
        if (read is null)
        {
            set?.Invoke(given);
            return null;
        }
        return read(given, value!);
    }
}
