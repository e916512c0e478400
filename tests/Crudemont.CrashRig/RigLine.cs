using System.Globalization;

namespace Crudemont.CrashRig;

/// <summary>
/// The rig's lines on standard output, one per happening, written as it happens so a kill loses none that
/// came before it:
/// <code>
/// starting                          the process is up; the runtime and its stores open next
/// field SCENE                       the field SCENE loaded this frame; its entries are tracked from now on
/// keys ROLE=int:KEY ROLE=text:KEY   the entries that hold progress, each time a field is loaded
/// state MADE SOLD DIGEST            after a frame whose digest, barrels made or barrels sold changed
/// restored                          the field's restore is over and play begins
/// purchase WHAT                     a city level or a tag was bought this frame
/// open                              every tag is bought and the city hires no more: the game is played out
/// note TEXT                         anything else worth reading in a failure
/// between-renames                   the settings file is renamed to its backup and the rig kills itself now
/// killing                           the rig kills itself now, at the moment of the field change it was told
/// </code>
/// MADE and SOLD count the barrels the pumps made and the trucks took away since this process started.
/// </summary>
public static class RigLine
{
    public const string Starting = "starting";
    public const string Field = "field";
    public const string Keys = "keys";
    public const string State = "state";
    public const string Restored = "restored";
    public const string Purchase = "purchase";
    public const string Open = "open";
    public const string Note = "note";
    public const string BetweenRenames = "between-renames";
    public const string Killing = "killing";

    public static string FormatState(int made, int sold, string digest) =>
        string.Create(CultureInfo.InvariantCulture, $"{State} {made} {sold} {digest}");

    public static bool TryParseState(string line, out int made, out int sold, out string digest)
    {
        made = sold = 0;
        digest = "";
        var parts = line.Split(' ', 4);
        if (parts.Length < 4 || parts[0] != State
            || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out made)
            || !int.TryParse(parts[2], CultureInfo.InvariantCulture, out sold))
        {
            return false;
        }
        digest = parts[3];
        return true;
    }

    public static string FormatKeys(IEnumerable<TrackedKey> keys) => Keys + " " + string.Join(' ', keys);

    public static bool TryParseKeys(string line, out List<TrackedKey> keys)
    {
        keys = [];
        if (!line.StartsWith(Keys + " ", StringComparison.Ordinal))
        {
            return false;
        }
        foreach (string part in line[(Keys.Length + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            keys.Add(TrackedKey.Parse(part));
        }
        return true;
    }
}
