namespace Plumo.Utils;

public static class PlumoStringExtensions
{
    /// <summary>Whether every character of <paramref name="b"/> occurs somewhere in <paramref name="a"/>, in any order.</summary>
    public static bool ContainsExt(this string a, string b)
    {
        foreach (char c in b)
        {
            if (!a.Contains(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether the text has a character other than a space.</summary>
    public static bool HasCharacter(this string? text)
    {
        foreach (char c in text ?? "")
        {
            if (c != ' ')
            {
                return true;
            }
        }
        return false;
    }
}
