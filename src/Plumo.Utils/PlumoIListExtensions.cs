using Derrick;

namespace Plumo.Utils;

/// <summary>List helpers; the random ones all draw from the game's one seedable sequence.</summary>
public static class PlumoIListExtensions
{
    /// <summary>Shuffles in place (Fisher–Yates, from the last index down).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = RandomNumbers.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>An entry at a uniform random index; the default value for an empty list.</summary>
    public static T? GetRandom<T>(this IList<T> list) => list.Count == 0 ? default : list[RandomNumbers.Range(0, list.Count)];

    /// <summary>Up to <paramref name="amount"/> distinct entries in random order; one entry for an amount below 2.</summary>
    public static List<T> GetRandom<T>(this IList<T> list, int amount)
    {
        if (list.Count == 0)
        {
            return new List<T>();
        }
        if (amount < 2)
        {
            return [list.GetRandom()!];
        }
        var copy = new List<T>(list);
        copy.Shuffle();
        if (copy.Count > amount)
        {
            copy.RemoveRange(amount, copy.Count - amount);
        }
        return copy;
    }

    /// <summary>The last entry; the default value for an empty list.</summary>
    public static T? GetLast<T>(this IList<T> list) => list.Count == 0 ? default : list[^1];

    /// <summary>Removes the empty entries (null, or scene objects and components already destroyed), keeping the others in order.</summary>
    public static void Sanitize<T>(this IList<T?> list) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (IsEmpty(list[i]))
            {
                list.RemoveAt(i);
            }
        }
    }

    private static bool IsEmpty(object? entry) => entry switch
    {
        null => true,
        SceneObject sceneObject => !SceneObject.Exists(sceneObject),
        Component component => !Component.Exists(component),
        _ => false,
    };
}
